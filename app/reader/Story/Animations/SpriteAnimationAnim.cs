/*
 * Shows one sprite at a time by switching Enabled, driven by the Frames coroutine instead of a
 * tween sequence. Fire counts the run and starts Frames, which waits, takes the latch, steps
 * through the cycles and then completes the run or, when looping, fires again. currentFrame
 * follows the visible sprite, so the end of a run and OnDisable know which one to hide.
 */
using System.Collections;
using Wumblet.Engine;

namespace Tallowick.TweenAnimations;

/// <summary>A flip book: shows its frames one after another on the real-time clock.</summary>
public sealed class SpriteAnimationAnim : StoryAnimations
{
    public List<SpriteRenderer> Targets = new();
    public int currentFrame;
    public float duration = 1f;
    public bool perCycle = true;
    public int totalCycles = 1;
    public bool reboundToStart;
    public bool resetOnFinish = true;
    public float delay;

    protected override void Awake()
    {
        for (int i = 0; i < Targets.Count; i++) Targets[i].Enabled = i == 0;
        currentFrame = 0;
    }

    public override void Fire()
    {
        CountRun();
        // Only delays above 1.5 are varied, so the result stays positive: 2 becomes something from
        // 1 to 3.
        float start = delay > 1.5f ? delay + Rng.Range(-1f, 1f) : delay;
        StartCoroutine(Frames(start));
    }

    public void FireImmediate() => StartCoroutine(Frames(0f));

    private void Show(int i, bool on) => Targets[i].Enabled = on;

    private IEnumerator Frames(float startDelay)
    {
        if (startDelay > 0) yield return new WaitForUnscaledSeconds(startDelay);
        int n = Targets.Count;
        if (n >= 2 && !runningLatch)
        {
            runningLatch = true;
            // Four frames, duration 1 and two cycles give 0.25 per frame with perCycle, 0.125
            // without. Frames of the way back take this time as well, on top of duration.
            float frameTime = perCycle ? duration / n : duration / (n * Math.Max(1, totalCycles));
            for (int c = 0; c < Math.Max(1, totalCycles); c++)
            {
                for (int i = 0; i < n; i++)
                {
                    Show(i > 0 ? i - 1 : n - 1, false);
                    Show(i, true);
                    currentFrame = i;
                    yield return new WaitForUnscaledSeconds(frameTime);
                }
                if (reboundToStart)
                    for (int i = n - 2; i >= 0; i--)
                    {
                        Show(i + 1, false);
                        Show(i, true);
                        currentFrame = i;
                        yield return new WaitForUnscaledSeconds(frameTime);
                    }
            }
            if (resetOnFinish && currentFrame != 0)
            {
                Show(currentFrame, false);
                Show(0, true);
                currentFrame = 0;
            }
        }
        if (looping)
        {
            // Latch and count are given back before Fire, which counts anew; with the latch still
            // set, the next Frames would skip its frames.
            runningLatch = false;
            DropRun();
            Fire();
        }
        else CompleteRun();
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        if (Targets.Count > 0)
        {
            if (currentFrame < Targets.Count) Show(currentFrame, false);
            Show(0, true);
        }
        currentFrame = 0;
        ResetCount();
    }
}
