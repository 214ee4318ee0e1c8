/*
 * Fades all its sprites together, one sequence per run. Fire and the fade methods lead to
 * FadeRoutine, a coroutine that counts the run, waits out the delay, settles what happens to a
 * fade already playing and hands the joined sequence to Begin. CompleteRun then ends the run and
 * fires the cascade.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;

namespace Tallowick.TweenAnimations;

/// <summary>Fades a set of sprites in or out (or to any alpha), after an optional real-time delay.</summary>
public sealed class FadeObject : StoryAnimations
{
    public enum FadeAction { FadeIn, FadeOut }

    public float duration = 1f;
    public SpriteRenderer[] sprite = Array.Empty<SpriteRenderer>();
    public float startAlpha = 1f;
    public Vector4 tempColour = Vector4.One;
    public FadeAction DefaultRunAction;

    protected override void Awake()
    {
        if (sprite.Length > 0 && sprite[0] is not null) startAlpha = sprite[0].Color.A;
    }

    public override void Fire() => FadeTo(DefaultRunAction == FadeAction.FadeIn ? 1f : 0f, 0f);
    public void FadeIn(float delay) => FadeTo(1f, delay);
    public void FadeOut(float delay) => FadeTo(0f, delay);
    public void FadeTo(float alpha) => FadeTo(alpha, 0f);
    public void FadeTo(float alpha, float delay) => StartCoroutine(FadeRoutine(alpha, delay));

    private IEnumerator FadeRoutine(float alpha, float delay)
    {
        CountRun();
        if (delay > 0) yield return new WaitForUnscaledSeconds(delay);
        // Tested after the delay, so what matters is whether a fade plays now, not when the call
        // came. InterruptSequence clears currentSequence before killing it, so the OnKill handler
        // set in Begin doesn't take the same run off the count twice.
        if (runningLatch)
        {
            if (!interuptable) { DropRun(); yield break; }
            InterruptSequence();
        }
        var s = Tweens.Sequence();
        foreach (var sr in sprite)
            if (sr is not null) s.Join(sr.TweenFade(alpha, duration).SetEase(easingType));
        s.OnComplete(CompleteRun);
        Begin(s);
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        currentSequence?.Kill(false);
        currentSequence = null;
        foreach (var sr in sprite)
            if (sr is not null) sr.Color = new Color(1, 1, 1, startAlpha);
        ResetCount();
    }
}
