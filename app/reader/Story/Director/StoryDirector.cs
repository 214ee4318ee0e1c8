/*
 * Runs a story scene as a chain of events. Start plays the optional opening and waits, then
 * ResetLevel zeroes storyBeat and NextStoryBeat listens to the event scheduled for that beat,
 * raises actorUpdateTrigger and runs the matching cue calls. When the scheduled event is raised,
 * OnEventRaised adds one to the beat and either starts the next round or resets the level.
 */
using Tallowick.Core;
using System.Collections;
using Tallowick.SOTools;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>
/// Tells a story scene in beats: after the opening (a fade from a colour and a tune) it sets the shared beat to 0
/// and announces every beat with <see cref="actorUpdateTrigger"/>; the beat ends when its scheduled event is raised;
/// after the last beat the story starts again at beat 0.
/// </summary>
public sealed class StoryDirector : Behaviour, IEventListener
{
    public sealed class StartupFade
    {
        public SpriteRenderer? fadeScreen;
        public float fadeTime = 1f;
        public Color startColour = Color.White;

        public IEnumerator FadeIn(Action? onCompleteCallback)
        {
            if (fadeScreen is null) yield break;
            fadeScreen.Enabled = true;
            fadeScreen.Color = startColour;
            float timer = 0;
            while (true)
            {
                timer += Time.DeltaTime;
                // Alpha falls from 1 to 0: fadeTime 2 and timer 0.5 give 0.75. A fadeTime of 0 or
                // less skips the division and ends the fade in its first pass.
                float a = 1f - Math.Clamp(fadeTime <= 0 ? 1f : timer / fadeTime, 0f, 1f);
                fadeScreen.Color = new Color(startColour.R, startColour.G, startColour.B, a);
                if (timer >= fadeTime) break;
                yield return null;
            }
            onCompleteCallback?.Invoke();
        }
    }

    public sealed class StartupTune
    {
        public string tune = "";
        public float tuneDelay;

        public IEnumerator PlayTune(Transform source, Action? onCompleteCallback)
        {
            if (tuneDelay > 0) yield return new WaitForUnscaledSeconds(tuneDelay);
            StorySounds.In(source.App()).Play(tune, source.Position);
            onCompleteCallback?.Invoke();
        }
    }

    public sealed class UpdateEventTriggers
    {
        public int cue;
        public List<StoryCall>? actions;
    }

    public StartupFade fade = new();
    public StartupTune tune = new();
    public float startupDelay = 0.5f;
    public bool startupComplete;
    public IntVariable? storyBeat;
    private GameEvent? _beatUpdateTrigger;
    public GameEvent[] beatUpdateEventSchedule = Array.Empty<GameEvent>();
    public GameEvent? actorUpdateTrigger;
    public List<UpdateEventTriggers> onCueUpdate = new();

    public GameEvent? gameEvent { get => _beatUpdateTrigger; set => _beatUpdateTrigger = value; }

    /// <summary>Raised after each beat has been announced (the beat number), for hosts and tests.</summary>
    public event Action<int>? BeatStarted;

    protected override void Start()
    {
        if (!startupComplete)
        {
            if (fade.fadeScreen is not null) StartCoroutine(fade.FadeIn(null));
            if (!string.IsNullOrEmpty(tune.tune)) StartCoroutine(tune.PlayTune(Transform, null));
            startupComplete = true;
        }
        // Runs beside the fade and the tune without waiting for them; startupDelay alone decides
        // when beat 0 begins.
        StartCoroutine(StartupWait());
    }

    private IEnumerator StartupWait()
    {
        float timer = 0;
        while (timer < startupDelay)
        {
            timer += Time.DeltaTime;
            if (timer >= startupDelay) break;
            yield return null;
        }
        ResetLevel();
    }

    public void ResetLevel()
    {
        storyBeat?.SetValue(0);
        StartCoroutine(NextStoryBeat());
    }

    public IEnumerator NextStoryBeat()
    {
        // The pause lets the Raise that led here finish before the listeners change.
        yield return null;
        if (beatUpdateEventSchedule.Length == 0 || storyBeat is null) yield break;
        // Must come before the field is replaced, because UnregisterListener acts on whatever
        // event the field holds.
        UnregisterListener();
        // A beat outside the schedule listens to the nearest entry: 7 with five entries uses entry
        // 4, while the cue lookup keeps the unclamped 7.
        int beat = Math.Clamp(storyBeat.Value, 0, beatUpdateEventSchedule.Length - 1);
        _beatUpdateTrigger = beatUpdateEventSchedule[beat];
        // Registered before the actors are told, so an actor that raises the beat's event straight
        // away is heard.
        RegisterListener();
        Log.Info("Broadcasting update to cue: " + storyBeat.Value + "\nFrame: " + Time.FrameCount);
        actorUpdateTrigger?.Raise();
        var entry = onCueUpdate.Find(e => e.cue == storyBeat.Value);
        if (entry?.actions is { } calls)
            foreach (var call in calls.ToArray())
            {
                // Caught one by one, so a call that throws doesn't stop the later calls or
                // BeatStarted.
                try { call.Invoke(); }
                catch (Exception e) { Log.Exception(e); }
            }
        BeatStarted?.Invoke(storyBeat.Value);
    }

    public void RegisterListener() => _beatUpdateTrigger?.RegisterListener(this);
    public void UnregisterListener() => _beatUpdateTrigger?.UnregisterListener(this);

    public void OnEventRaised()
    {
        if (storyBeat is null) return;
        storyBeat.ChangeValue(1);
        // With three scheduled events, reaching 2 starts the last beat and reaching 3 resets to 0.
        if (storyBeat.Value <= beatUpdateEventSchedule.Length - 1) StartCoroutine(NextStoryBeat());
        else
        {
            Log.Info("Resetting Level");
            ResetLevel();
        }
    }

    protected override void OnDestroy() => UnregisterListener();
}
