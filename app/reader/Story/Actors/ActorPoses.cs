/*
 * Runs the fades, blinking and expression changes of one pose as coroutines on its object.
 * CrossFade swaps two sets of poses by calling FadeOut and FadeIn on them. Blinking is a chain of
 * BlinkRoutine rounds whose current one is held in blinkHandle, so that an expression change can
 * stop it before moving the eyes itself. Expression changes prepare the mouth first and then play
 * it, and activeTasks stays raised until the mouth calls back. Public entry points do nothing but
 * log when the object is inactive or disabled.
 */
using System.Collections;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>
/// One pose of a character actor: fades its sprites in and out, keeps the eyes blinking and changes the face's
/// expression. <see cref="activeTasks"/> counts expression changes still running; an actor's animator waits on it.
/// </summary>
public sealed class ActorPoses : Behaviour
{
    /// <summary>
    /// Changes pose: the objects of <paramref name="from"/> fade out over half of <paramref name="transitionTime"/>;
    /// after all of it those of <paramref name="to"/> are shown fading in and the old ones hidden.
    /// </summary>
    public static IEnumerator CrossFade(GameObject[] from, GameObject[] to, float transitionTime)
    {
        float half = transitionTime / 2f;
        foreach (var go in from) go.GetComponent<ActorPoses>()?.FadeOut(half);
        // The wait is twice the fade-out: with a transitionTime of 1 the old pose is gone after
        // 0.5 and the new one appears at 1. The routine ends without waiting for the fade-in.
        yield return new WaitForSeconds(transitionTime);
        foreach (var go in to)
        {
            // Activation comes first because FadeIn refuses to run on an inactive object.
            go.SetActive(true);
            go.GetComponent<ActorPoses>()?.FadeIn(half);
        }
        foreach (var go in from) go.SetActive(false);
    }

    public SpriteRenderer[] poseSprites = Array.Empty<SpriteRenderer>();
    public SpriteRenderer? fadeSprite;
    public Eyes eyes = new();
    public Mouth mouth = new();
    public Coroutine? blinkHandle;
    public int activeTasks { get; private set; }
    public ExpressionProfile[] expressionProfiles = Array.Empty<ExpressionProfile>();

    public sealed class ExpressionProfile
    {
        public enum EyeAction { Blink, Nothing, Open, Close }

        public string expression = "";
        public EyeAction eyeResponse;
        public int mouthExpression = -1;
    }

    private const string Disabled = "Gameobject was disabled, skipping the method.";

    protected override void Awake()
    {
        eyes.Setup();
        mouth.Setup();
    }

    protected override void OnEnable() => Blink(false);

    protected override void OnDisable()
    {
        if (blinkHandle is not null) StopCoroutine(blinkHandle);
        blinkHandle = null;
        // A close or open cut off midway would leave the latch set, and both routines refuse to
        // start while it is.
        eyes.runningLatch = false;
        eyes.ResetEyeState();
        activeTasks = 0;
    }

    private bool Usable()
    {
        if (GameObject.ActiveInHierarchy && IsActiveAndEnabled) return true;
        Log.Warning(Disabled);
        return false;
    }

    public void FadeIn(float time)
    {
        if (Usable()) StartCoroutine(Fade(0f, 1f, time));
    }

    public void FadeOut(float time)
    {
        if (Usable()) StartCoroutine(Fade(1f, 0f, time));
    }

    private static void Set(SpriteRenderer? s, float a)
    {
        if (s is not null) s.Color = new Color(1, 1, 1, a);
    }

    private IEnumerator Fade(float from, float to, float fadeTime)
    {
        // A zero or negative time jumps to the end value, which also keeps the division below from
        // seeing zero.
        if (fadeTime <= 0)
        {
            foreach (var s in poseSprites) Set(s, to);
            yield break;
        }
        // With a fadeSprite, that single sprite is faded in place of the pose's sprites, which
        // stay transparent until the end.
        if (fadeSprite is not null)
        {
            foreach (var s in poseSprites) Set(s, 0);
            Set(fadeSprite, from);
        }
        float progress = 0;
        while (true)
        {
            progress += Time.DeltaTime / fadeTime;
            // The last step is not drawn from the formula; the lines after the loop set the exact
            // end value.
            if (progress > 1f) break;
            float a = from + (to - from) * progress;
            if (fadeSprite is not null) Set(fadeSprite, a);
            else foreach (var s in poseSprites) Set(s, a);
            yield return null;
        }
        if (fadeSprite is not null) Set(fadeSprite, 0);
        foreach (var s in poseSprites) Set(s, to);
    }

    public void Blink(bool blinkImmediate)
    {
        if (!Usable()) return;
        if (blinkHandle is not null) StopCoroutine(blinkHandle);
        blinkHandle = StartCoroutine(BlinkRoutine(blinkImmediate));
    }

    private IEnumerator BlinkRoutine(bool immediate)
    {
        if (!eyes.usableFlag) yield break;
        // Longer intervals vary by up to 1 either way, so 5 waits between 4 and 6. Those of 1.5 or
        // less are used as they are, which keeps the wait from being pushed towards zero.
        float wait = immediate ? 0f : eyes._blinkInterval > 1.5f ? eyes._blinkInterval + Rng.Range(-1f, 1f) : eyes._blinkInterval;
        if (wait > 0) yield return new WaitForSeconds(wait);
        if (eyes.GetEyeState() == Eyes.EyeState.Closed)
        {
            StartCoroutine(eyes.OpenEyes());
        }
        else
        {
            StartCoroutine(eyes.CloseEyes());
            // Outlasts the closing: four frames at a blinkSpeed of 0.2 close in three steps of
            // 0.05, so the latch should be free when OpenEyes starts.
            yield return new WaitForUnscaledSeconds(eyes._blinkSpeed);
            StartCoroutine(eyes.OpenEyes());
        }
        // Storing the next round's handle lets Blink and OnDisable stop the chain at whichever
        // round it has reached.
        blinkHandle = StartCoroutine(BlinkRoutine(false));
    }

    public void ChangeFacialExpression(int newExpression)
    {
        if (!Usable()) return;
        if (newExpression < 0 || newExpression >= expressionProfiles.Length) return;
        var profile = expressionProfiles[newExpression];
        activeTasks++;
        // Must come before ChangeExpression, which plays the frames this call lays out.
        mouth.PrepareExpression(profile.mouthExpression);
        if (eyes.usableFlag)
        {
            if (blinkHandle is not null) StopCoroutine(blinkHandle);
            blinkHandle = null;
            switch (profile.eyeResponse)
            {
                case ExpressionProfile.EyeAction.Close: StartCoroutine(eyes.CloseEyes()); break;
                case ExpressionProfile.EyeAction.Open: StartCoroutine(eyes.OpenEyes()); break;
                case ExpressionProfile.EyeAction.Blink: blinkHandle = StartCoroutine(BlinkRoutine(true)); break;
            }
        }
        StartCoroutine(mouth.ChangeExpression(0f, Mouth.Direction.Forwards, () => activeTasks--));
        // A blinking expression blinks now; regular blinking takes over after that blink.
        if (profile.eyeResponse != ExpressionProfile.EyeAction.Blink || !eyes.usableFlag) Blink(false);
    }

    public void PreviousFacialExpression(float delay)
    {
        if (!Usable()) return;
        // Raised before the delay, so an animator waiting on this pose also waits through it.
        activeTasks++;
        StartCoroutine(Previous(delay));
    }

    private IEnumerator Previous(float delay)
    {
        if (delay > 0) yield return new WaitForUnscaledSeconds(delay);
        Blink(true);
        // Stepped by hand, so the mouth's waits pass through this coroutine and the callback
        // lowers activeTasks at its end.
        var change = mouth.ChangeExpression(0f, Mouth.Direction.Reverse, () => activeTasks--);
        while (change.MoveNext()) yield return change.Current;
    }
}
