using System.Numerics;
using Velk.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// Builds the paint panel ("PaintPanel") that hangs from the top edge: the undo button, the row of paint blobs (a
/// template blob cloned once per colour at <see cref="PaintToolsPallette.Init"/>), the brush and the crayon.
/// </summary>
public static class PaintPanel
{
    public const float Height = 128f;
    public const float Width = 1100f;
    public const float BlobSize = 74f;
    public const float BlobSpacing = 8f;
    /// <summary>
    /// How far below the window's top edge the brush and crayon hang: the raised one (up to 32 units higher) and its
    /// tilted corner stay inside the window.
    /// </summary>
    public const float ToolIconTop = 44f;
    /// <summary>The panel's room on the left for the back button in the window's corner, and on the right edge.</summary>
    public const float LeftRoom = 170f, RightRoom = 16f;

    private static RectTransform Rect(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 position, Vector2? pivot = null)
    {
        var rt = UIFactory.CreateRect(name, parent, size);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = position;
        return rt;
    }

    private static Image Picture(Transform parent, string name, Texture2D texture, Vector2 size, Color colour)
    {
        var image = UIFactory.CreateImage(parent, name, size, colour, Sprite.Create(texture));
        image.RectTransform.AnchorMin = Vector2.Zero;
        image.RectTransform.AnchorMax = Vector2.One;
        image.RectTransform.OffsetMin = image.RectTransform.OffsetMax = Vector2.Zero;
        return image;
    }

    /// <summary>
    /// A tool icon hanging down from the panel: a still tap area with the button, and inside it the icon's rectangle
    /// (moved up and down, tilted) with its pictures.
    /// </summary>
    private static (RectTransform area, RectTransform icon, Button button) ToolIcon(Transform panel, string name, float x, Vector2 size, float tilt)
    {
        var area = Rect(panel, name + "TapArea", new Vector2(size.X + 36f, size.Y), new Vector2(1f, 1f), new Vector2(x, -ToolIconTop), new Vector2(0.5f, 1f));
        var catcher = area.GameObject.AddComponent<Image>();
        catcher.Color = Color.Clear;
        var button = area.GameObject.AddComponent<Button>();
        button.TargetGraphic = catcher;
        button.TransitionMode = Selectable.Transition.None;
        var icon = Rect(area.Transform, name, size, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0.5f, 1f));
        icon.Transform.LocalEulerAngles = new Vector3(0f, 0f, tilt);
        return (area, icon, button);
    }

    /// <summary>Builds the panel under <paramref name="uiRoot"/> and returns its component (initialised later with the palette).</summary>
    public static PaintToolsPallette Build(Transform uiRoot)
    {
        var panel = Rect(uiRoot, "PaintPanel", new Vector2(Width, Height), new Vector2(0.5f, 1f), Vector2.Zero);
        var shadow = UIFactory.CreatePanel(panel.Transform, "Shadow", Vector2.Zero, Wumblet.App.Core.Palette.Shadow);
        shadow.RectTransform.Stretch(4, -10, -4, 30);
        shadow.RaycastTarget = false;
        var shelf = UIFactory.CreatePanel(panel.Transform, "Shelf", Vector2.Zero, Wumblet.App.Core.Palette.Cream with { A = 0.96f });
        shelf.RectTransform.Stretch(0, 0, 0, -30);

        var palette = panel.GameObject.AddComponent<PaintToolsPallette>();
        palette.rect = panel;
        // The panel opens with the brush lowered in the second colour.
        palette.initTool = PaintToolsPallette.PaintTool.Brush;

        // Undo: a round button with a curved arrow, on the left.
        var undoArea = Rect(panel.Transform, "UndoTapArea", new Vector2(110, 110), new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(0.5f, 0.5f));
        var undoBack = UIFactory.CreateImage(undoArea.Transform, "UndoButton", new Vector2(92, 92), Wumblet.App.Core.Palette.SunnyYellow, UiSprites.Disc(96));
        var undo = undoBack.GameObject.AddComponent<Button>();
        undo.TargetGraphic = undoBack;
        undo.Colors = undo.Colors with { DisabledColor = new Color(1f, 1f, 1f, 0.4f) };
        var arrow = UIFactory.CreateImage(undoBack.Transform, "Arrow", new Vector2(72, 72), Wumblet.App.Core.Palette.Ink, Sprite.Create(TrashArt.UndoArrow(48)));
        arrow.RaycastTarget = false;
        undo.OnClick.AddListener(palette.UndoButtonTapped);
        undo.Interactable = false;
        palette.undoButton = undo;
        palette.undoTapAreaRect = undoArea;

        // The row of blobs: one template blob with its gloss, in a toggle group that starts with every blob off.
        int colours = 9;
        float rowWidth = colours * BlobSize + (colours - 1) * BlobSpacing;
        var row = Rect(panel.Transform, "BlobRow", new Vector2(rowWidth, BlobSize + 10), new Vector2(0.5f, 0.5f), new Vector2(-60, 0), new Vector2(0.5f, 0.5f));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = BlobSpacing;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var group = row.GameObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = true;
        var blob = UIFactory.CreateImage(row.Transform, "PaintBlobTemplate", new Vector2(BlobSize, BlobSize), Color.White, UiSprites.Disc(96));
        var gloss = UIFactory.CreateImage(blob.Transform, "Gloss", Vector2.Zero, Color.Clear, UiSprites.Disc(96));
        gloss.RectTransform.Stretch();
        gloss.RaycastTarget = false;
        var toggle = blob.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = blob;
        toggle.TransitionMode = Selectable.Transition.None;
        toggle.Group = group;
        palette.colorSwatchPrefab = blob.GameObject;
        palette.swatchToggleGroup = group;

        // The brush and the crayon hang down on the right; the chosen one is lowered onto the paper.
        var (brushArea, brush, brushButton) = ToolIcon(panel.Transform, "Brush", -160f, new Vector2(PaintArt.BrushWidth, PaintArt.BrushHeight) * 0.7f, -12f);
        Picture(brush.Transform, "Handle", PaintArt.BrushBody(), Vector2.Zero, Color.White).RaycastTarget = false;
        palette.brushColorImage = Picture(brush.Transform, "Tip", PaintArt.BrushTip(), Vector2.Zero, Color.White);
        palette.brushColorImage.RaycastTarget = false;
        brushButton.OnClick.AddListener(palette.BrushTapped);
        palette.brushRect = brush;
        palette.brushButton = brushButton;
        palette.brushTapAreaRect = brushArea;

        var (crayonArea, crayon, crayonButton) = ToolIcon(panel.Transform, "Crayon", -70f, new Vector2(PaintArt.CrayonWidth, PaintArt.CrayonHeight) * 0.72f, 10f);
        palette.crayonColorImage = Picture(crayon.Transform, "Body", PaintArt.CrayonBody(), Vector2.Zero, Color.White);
        palette.crayonColorImage.RaycastTarget = false;
        Picture(crayon.Transform, "Wrapper", PaintArt.CrayonWrapper(), Vector2.Zero, Color.White).RaycastTarget = false;
        crayonButton.OnClick.AddListener(palette.CrayonTapped);
        palette.crayonRect = crayon;
        palette.crayonButton = crayonButton;
        palette.crayonTapAreaRect = crayonArea;
        return palette;
    }

    public const int FingerTextureCount = 3;

    /// <summary>The finger-paint textures of the bundle ("Paint/finger_N.png"), each generated instead when it is missing.</summary>
    public static Texture2D?[] FingerTextures(AssetBundles.IAssetManager? assets, string bundle, string prefix)
    {
        var textures = new Texture2D?[FingerTextureCount];
        for (int i = 0; i < FingerTextureCount; i++)
        {
            var tex = assets?.GetAsset<Texture2D>(bundle, prefix + "Paint/finger_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), true, new[] { ".png" });
            textures[i] = StrokeTexture(tex, Wumblet.App.Core.Painting.BrushTextures.Kind.Finger, 3 + i);
        }
        return textures;
    }

    /// <summary>A stroke texture set to repeat along the stroke; a missing one is generated (and the gap logged).</summary>
    public static Texture2D StrokeTexture(Texture2D? texture, Wumblet.App.Core.Painting.BrushTextures.Kind kind, int seed)
    {
        if (texture is null)
        {
            Log.Warning("Creative play: the " + kind + " stroke texture is missing; using a generated one");
            texture = Wumblet.App.Core.Painting.BrushTextures.Make(kind, seed);
        }
        texture.WrapMode = TextureWrapMode.Repeat;
        return texture;
    }
}
