/*
 * Changes the mouth in two steps: PrepareExpression lays out the row of sprites from the current
 * frame to the target, and ChangeExpression plays that row forwards, or backwards to return. Setup
 * must come first to establish the default frame. mouthFrames carries the row between the two
 * steps, and currentFrame follows the sprite last shown, so the next row starts from there.
 */
using System.Collections;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Book;

/// <summary>A flip-book mouth: from the frame it shows through in-between frames to an expression, on the real-time clock.</summary>
public sealed class Mouth
{
    public enum Direction { Forwards, Reverse }

    public sealed class MouthExpressionProfile
    {
        public string expression = "";
        public bool useDefaultTransition = true;
        public SpriteRenderer[] transitionSprites = Array.Empty<SpriteRenderer>();
        public SpriteRenderer? expressionSprite;
    }

    public bool hideDefaultOnChange = true;
    public SpriteRenderer? defaultFrame;
    public SpriteRenderer[] transitionFrames = Array.Empty<SpriteRenderer>();
    public MouthExpressionProfile[] expressionFrames = Array.Empty<MouthExpressionProfile>();
    public SpriteRenderer[] mouthFrames = Array.Empty<SpriteRenderer>();
    public SpriteRenderer? currentFrame;
    public float changeSpeed = 0.2f;
    public float expressionFramerate;
    public bool runningLatch;
    private bool usable = true;

    public SpriteRenderer? currentExpression { get; private set; }
    public SpriteRenderer? lastExpression { get; private set; }
    public bool usableFlag => usable;

    public void Setup()
    {
        if (defaultFrame is null) { usable = false; return; }
        currentExpression = lastExpression = currentFrame = defaultFrame;
        defaultFrame.Enabled = true;
    }

    public void PrepareExpression(int expressionIndex)
    {
        // An index of -1 asks for the default frame; other indexes outside the array are ignored,
        // leaving the prepared row as it was.
        if (expressionIndex != -1 && (expressionIndex < 0 || expressionIndex >= expressionFrames.Length)) return;
        MouthExpressionProfile? profile = expressionIndex == -1 ? null : expressionFrames[expressionIndex];
        if (profile is not null && (profile.expressionSprite is null || !usable))
        {
            Log.Error("Mouth: Invalid expression setup.");
            return;
        }
        if (!usable || currentFrame is null) return;
        lastExpression = currentFrame;
        var target = profile is null ? defaultFrame! : profile.expressionSprite!;
        if (target == currentFrame)
        {
            Log.Warning("New expression is the same as the current one, aborting");
            // Both ends equal the current frame, so ChangeExpression finds nothing to do in either
            // direction and only runs its callback.
            if (profile is null) mouthFrames = new[] { currentFrame, currentFrame };
            return;
        }
        // The default frame uses the shared in-between frames. An expression uses its own, falling
        // back to the shared ones only if it has none and allows it; otherwise it switches
        // directly.
        var between = profile is null ? transitionFrames
            : profile.transitionSprites.Length == 0 && profile.useDefaultTransition ? transitionFrames
            : profile.transitionSprites;
        currentExpression = target;
        mouthFrames = new[] { currentFrame }.Concat(between).Append(target).ToArray();
        // Two in-between frames make a row of four, so a changeSpeed of 0.2 gives 0.05 for each.
        expressionFramerate = changeSpeed / mouthFrames.Length;
    }

    public IEnumerator ChangeExpression(float startDelay, Direction direction, Action? callback)
    {
        int n = mouthFrames.Length;
        // Nothing plays if the mouth already shows the end it would move to, or if no row has been
        // prepared.
        bool todo = usable && n >= 2 &&
                    (direction == Direction.Forwards ? currentFrame != mouthFrames[n - 1] : currentFrame != mouthFrames[0]);
        if (todo)
        {
            if (startDelay > 0) yield return new WaitForUnscaledSeconds(startDelay);
            if (!runningLatch)
            {
                runningLatch = true;
                if (direction == Direction.Forwards)
                    for (int i = 1; i < n; i++)
                    {
                        if (i == 1) mouthFrames[0].Enabled = !hideDefaultOnChange;
                        else mouthFrames[i - 1].Enabled = false;
                        mouthFrames[i].Enabled = true;
                        // Updated at each step, not at the end, so a row prepared midway starts
                        // from the visible sprite.
                        currentFrame = mouthFrames[i];
                        yield return new WaitForUnscaledSeconds(expressionFramerate);
                    }
                else
                    for (int j = n - 1; j >= 1; j--)
                    {
                        mouthFrames[j].Enabled = false;
                        mouthFrames[j - 1].Enabled = true;
                        currentFrame = mouthFrames[j - 1];
                        yield return new WaitForUnscaledSeconds(expressionFramerate);
                    }
                runningLatch = false;
            }
        }
        // Reached even when no frames were played, because ActorPoses lowers activeTasks here and
        // would otherwise stay busy.
        callback?.Invoke();
    }
}
