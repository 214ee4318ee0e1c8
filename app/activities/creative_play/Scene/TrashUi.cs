using System.Numerics;
using Velk.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// Builds the trash's UI on creative play's canvas: the bin in the bottom corner (hidden below the edge until a drag
/// wakes it), the undo panel that slides up after a throw, and the border that shows while the glued picture is carried
/// towards the screen's edge.
/// </summary>
public static class TrashUi
{
    public const float BodyWidth = 132f, BodyHeight = 44f;
    public const float LidWidth = 144f, LidHeight = 22f;
    public const float PanelWidth = 220f, PanelHeight = 200f;
    /// <summary>The undo panel's distance from the middle of the bottom edge (mirrored to the side of the throw).</summary>
    public const float PanelX = 130f;

    public static Bin BuildBin(Transform uiRoot)
    {
        var root = UIFactory.CreateRect("Bin", uiRoot, new Vector2(BodyWidth, BodyHeight + LidHeight));
        root.AnchorMin = root.AnchorMax = Vec2.Right;
        root.Pivot = Vec2.Right;
        root.AnchoredPosition = new Vector2(0f, Bin.HiddenY);
        var body = UIFactory.CreateImage(root.Transform, "Body", new Vector2(BodyWidth, BodyHeight), Color.White, Sprite.Create(TrashArt.Body((int)BodyWidth, (int)BodyHeight)));
        body.RaycastTarget = false;
        body.RectTransform.AnchorMin = body.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        body.RectTransform.Pivot = new Vector2(0.5f, 0f);
        body.RectTransform.AnchoredPosition = Vector2.Zero;
        var lid = UIFactory.CreateImage(root.Transform, "Lid", new Vector2(LidWidth, LidHeight), Color.White, Sprite.Create(TrashArt.Lid((int)LidWidth, (int)LidHeight)));
        lid.RaycastTarget = false;
        var lidRect = lid.RectTransform;
        lidRect.AnchorMin = lidRect.AnchorMax = new Vector2(0.5f, 0f);
        // The hinge sits at the lid's outer end, over the screen's corner, so the lid opens towards the picture.
        lidRect.Pivot = new Vector2(0.95f, 0.2f);
        lidRect.AnchoredPosition = new Vector2(-LidWidth / 2f + 0.95f * LidWidth, BodyHeight - 2f + 0.2f * LidHeight);
        lidRect.Transform.LocalEulerAngles = new Vector3(0f, 0f, Bin.ClosedLid);
        var bin = root.GameObject.AddComponent<Bin>();
        bin.rect = root;
        bin.lidRect = lidRect;
        return bin;
    }

    public static TempPanel BuildUndoPanel(Transform uiRoot, Action undo)
    {
        var frame = UiSprites.RoundedRect(64, 26, outline: 4, outlineColor: Wumblet.App.Core.Palette.WarmOrange, fill: Wumblet.App.Core.Palette.PaleLemon, name: "UndoPanel");
        var panel = UIFactory.CreateImage(uiRoot, "UndoTrashPanel", new Vector2(PanelWidth, PanelHeight), Color.White, frame, Image.ImageType.Sliced);
        var rect = panel.RectTransform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(PanelX, -PanelHeight / 2f);
        // Only the upper half rises above the edge: the button sits in it.
        var button = UIFactory.CreateButton(panel.Transform, "UndoTrashButton", "", new Vector2(84f, 84f), Wumblet.App.Core.Palette.WarmOrange, Color.White);
        if (button.TargetGraphic is Image face)
        {
            face.Sprite = UiSprites.Disc(128, "UndoButton");
            face.Type = Image.ImageType.Simple;
        }
        var brt = button.GameObject.GetComponent<RectTransform>()!;
        brt.AnchoredPosition = new Vector2(0f, PanelHeight / 4f);
        var arrow = UIFactory.CreateImage(button.Transform, "UndoArrow", new Vector2(64f, 64f), Color.White, Sprite.Create(TrashArt.UndoArrow(64)));
        arrow.RaycastTarget = false;
        button.OnClick.AddListener(() => undo());
        var temp = panel.GameObject.AddComponent<TempPanel>();
        temp.rect = rect;
        temp.animatingIconRect = brt;
        panel.GameObject.AddComponent<Velk.CreativePlay.AnimateIn>().animateFrom = 0.9f;
        panel.GameObject.SetActive(false);
        return temp;
    }
}
