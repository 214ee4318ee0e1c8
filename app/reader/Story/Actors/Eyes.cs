/*
 * Steps through a row of sprites to close the eyes and walks the same row backwards to open them.
 * Setup must run first, since it builds the row and the time per frame. CloseEyes and OpenEyes are
 * coroutines that share runningLatch, so a call made while one is running ends at once instead of
 * queueing.
 */
using System.Collections;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>A flip-book pair of eyes: open, in-between frames, closed; stepped on the real-time clock.</summary>
public sealed class Eyes
{
    public enum EyeState { Closed, Open }

    public bool hideOpenOnBlink;
    public SpriteRenderer? openFrame;
    public SpriteRenderer[] transitionFrames = Array.Empty<SpriteRenderer>();
    public SpriteRenderer? closedFrame;
    public SpriteRenderer[] eyeFrames = Array.Empty<SpriteRenderer>();
    public float blinkInterval = 5f;
    public float blinkSpeed = 0.2f;
    public float blinkFramerate;
    public bool runningLatch;
    public EyeState eyeState = EyeState.Open;
    private bool usable = true;

    public float _blinkInterval => blinkInterval;
    public float _blinkSpeed => blinkSpeed;
    public bool usableFlag => usable;

    public void Setup()
    {
        // Without both end frames the eyes are marked unusable, and the other methods then leave
        // the sprites alone.
        if (openFrame is null || closedFrame is null) { usable = false; return; }
        eyeFrames = new[] { openFrame }.Concat(transitionFrames).Append(closedFrame).ToArray();
        ResetEyeState();
        // An even share of blinkSpeed: 0.2 over four frames gives 0.05 each.
        blinkFramerate = blinkSpeed / eyeFrames.Length;
    }

    public void ResetEyeState()
    {
        if (!usable || eyeFrames.Length == 0) return;
        foreach (var f in eyeFrames) f.Enabled = false;
        eyeFrames[0].Enabled = true;
        eyeState = EyeState.Open;
    }

    public EyeState GetEyeState() => eyeState;

    public IEnumerator CloseEyes()
    {
        if (!usable || runningLatch || eyeState == EyeState.Closed) yield break;
        runningLatch = true;
        for (int i = 1; i < eyeFrames.Length; i++)
        {
            // When hideOpenOnBlink is false, the open frame stays drawn beneath the others while
            // the eyes close.
            if (i == 1) eyeFrames[0].Enabled = !hideOpenOnBlink;
            else eyeFrames[i - 1].Enabled = false;
            eyeFrames[i].Enabled = true;
            yield return new WaitForUnscaledSeconds(blinkFramerate);
        }
        // The state changes only after the last frame, so GetEyeState reports Open throughout the
        // closing.
        eyeState = EyeState.Closed;
        runningLatch = false;
    }

    public IEnumerator OpenEyes()
    {
        if (!usable || runningLatch || eyeState == EyeState.Open) yield break;
        runningLatch = true;
        for (int i = eyeFrames.Length - 1; i >= 1; i--)
        {
            eyeFrames[i].Enabled = false;
            eyeFrames[i - 1].Enabled = true;
            yield return new WaitForUnscaledSeconds(blinkFramerate);
        }
        eyeState = EyeState.Open;
        runningLatch = false;
    }
}
