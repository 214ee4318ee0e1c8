using System.Numerics;
using Wumblet.Engine;

namespace Tallowick.TweenAnimations;

/// <summary>Tweens a sprite's colour to a preset or a given colour.</summary>
public sealed class ChangeColour : StoryAnimations
{
    public float duration = 1f;
    public SpriteRenderer? sprite;
    public Vector4 startColor = Vector4.One;
    public Vector4[] colourPresets = Array.Empty<Vector4>();

    protected override void Awake()
    {
        if (sprite is not null) startColor = sprite.Color.ToVector4();
    }

    /// <summary>
    /// A plain run asks for no change: it tints to the first preset when there is one, else it completes at once,
    /// so an actor waiting on it is never left waiting.
    /// </summary>
    public override void Fire()
    {
        if (colourPresets.Length > 0) { UpdateColour(colourPresets[0]); return; }
        CountRun();
        if (Refused()) return;
        Begin(Tweens.Sequence());
        CompleteRun();
    }

    public void UpdateColour(int presetIndex)
    {
        if (presetIndex < 0 || presetIndex >= colourPresets.Length)
        {
            Log.Error("Preset index out of range.");
            return;
        }
        UpdateColour(colourPresets[presetIndex]);
    }

    public void UpdateColour(Vector4 colour)
    {
        CountRun();
        if (Refused()) return;
        var s = Tweens.Sequence();
        if (sprite is not null) s.Append(sprite.TweenColor(new Color(colour.X, colour.Y, colour.Z, colour.W), duration).SetEase(easingType));
        s.OnComplete(CompleteRun);
        Begin(s);
    }

    public void ResetColour()
    {
        if (sprite is not null) sprite.Color = new Color(startColor.X, startColor.Y, startColor.Z, startColor.W);
    }

    protected override void OnDisable()
    {
        currentSequence?.Kill(false);
        currentSequence = null;
        ResetColour();
        ResetCount();
    }
}
