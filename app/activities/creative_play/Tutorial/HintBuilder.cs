using System.Numerics;
using Velk.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>Builds the tutorial's hand on the creative-play UI canvas: the tap ring under the hand, the open and the pressing hand.</summary>
public static class HintBuilder
{
    public const float HandSize = 190f;
    public const float RingSize = 120f;
    /// <summary>How fast the hand traces an outline, in canvas units per second.</summary>
    public const float TraceSpeed = 420f;

    /// <param name="uiRoot">The UI canvas (canvas units from its bottom-left corner).</param>
    /// <param name="conflictingUI">Menus that cover the activity: while one is open the hand stays away.</param>
    public static Hint Build(Transform uiRoot, params GameObject[] conflictingUI)
    {
        var rt = UIFactory.CreateRect("Hint", uiRoot, Vector2.Zero);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Hint.OffScreen;

        var ring = UIFactory.CreateImage(rt.Transform, "TapRing", new Vector2(RingSize, RingSize), Wumblet.App.Core.Palette.SunnyYellow, Sprite.Create(HintArt.TapRing()));
        var upSprite = Sprite.Create(HintArt.HandUp());
        var up = UIFactory.CreateImage(rt.Transform, "HandUp", new Vector2(HandSize, HandSize), Color.White, upSprite);
        var downSprite = Sprite.Create(HintArt.HandDown());
        var down = UIFactory.CreateImage(rt.Transform, "HandDown", new Vector2(HandSize, HandSize), Color.White, downSprite);
        foreach (var image in new[] { ring, up, down })
        {
            image.RaycastTarget = false;
            image.RectTransform.AnchorMin = image.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        }
        foreach (var image in new[] { up, down }) image.RectTransform.Pivot = HintArt.Fingertip;
        ring.GameObject.SetActive(false);
        down.GameObject.SetActive(false);

        var hint = rt.GameObject.AddComponent<Hint>();
        hint.handUpImage = up;
        hint.hnadDownImage = down;
        hint.tapRingImage = ring;
        hint.handUpSprite = upSprite;
        hint.handDownSprite = downSprite;
        hint.handUpFromAboveSprite = Sprite.Create(HintArt.HandUp(fromAbove: true));
        hint.handDownFromAboveSprite = Sprite.Create(HintArt.HandDown(fromAbove: true));
        hint.fingertip = HintArt.Fingertip;
        hint.traceSpeed = TraceSpeed;
        hint.conflictingUI = conflictingUI;
        return hint;
    }
}
