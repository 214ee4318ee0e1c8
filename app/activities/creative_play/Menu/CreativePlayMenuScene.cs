using System.Numerics;
using Tallowick.Art;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Wumblet.App.Shell;
using Velk.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// "SCN_CreativePlay_Menu" until the creative-play menus and the template picker arrive: one card per painting
/// template of the menu settings, each a creative-play launcher for its index (it makes sure the content bundle is
/// there, downloading it when needed, and opens "SCN_CreativePlay"); back returns to the main menu.
/// </summary>
public static class CreativePlayMenuScene
{
    public const string SceneName = "SCN_CreativePlay_Menu";
    public const string BackScene = "SCN_MainMenu";
    public const int PerRow = 5;

    public static void Register(SceneManager scenes) => scenes.Register(SceneName, _ => Build());

    /// <summary>The template names as shown: the authored name without its leading number ("01-Apple" shows "Apple").</summary>
    public static string Title(string activityName)
    {
        int dash = activityName.IndexOf('-');
        return dash >= 0 && dash < activityName.Length - 1 && activityName[..dash].All(char.IsDigit) ? activityName[(dash + 1)..] : activityName;
    }

    public static List<Button> Build()
    {
        var canvas = ShellUi.Canvas("CreativePlayMenuCanvas", 0);
        var root = canvas.Transform;
        var sky = new Painter(Painter.NewTexture(4, 128, "CreativeMenuSky")).Gradient(Color.Hex("#FFD9E8"), Palette.PaleLemon).Done();
        var background = UIFactory.CreateRect("Sky", root, Vector2.Zero).Stretch().GameObject.AddComponent<RawImage>();
        background.Texture = sky;
        background.RaycastTarget = false;
        var heading = UIFactory.CreateText(root, "Title", "Pick a picture", 64, Palette.DeepPink, new Vector2(1000, 100));
        heading.Bold = true;
        heading.RaycastTarget = false;
        heading.RectTransform.AnchoredPosition = new Vector2(0, 292);

        // The launchers find the factory of download visuals by type when they are made.
        new GameObject("TemplateFactory").AddComponent<TemplateFactory>();
        var templates = AppData.Load<MenuSetting>(MenuSetting.DataPath)?.PaintingTemplates() ?? new List<VornPaintingContent>();
        var buttons = new List<Button>();
        int rows = (templates.Count + PerRow - 1) / PerRow;
        for (int i = 0; i < templates.Count; i++)
        {
            int row = i / PerRow, inRow = Math.Min(PerRow, templates.Count - row * PerRow);
            float x = (i % PerRow - (inRow - 1) / 2f) * 226f;
            float y = -(row - (rows - 1) / 2f) * 250f - 40f;
            buttons.Add(Card(root, templates[i], i, new Vector2(x, y)));
        }
        LoadSceneContextSetup.Add(new GameObject("ContextSetup"), BackScene, null, staticDotsVisible: true);
        return buttons;
    }

    private static Button Card(Transform root, VornPaintingContent template, int index, Vector2 at)
    {
        var size = new Vector2(200, 226);
        var holder = UIFactory.CreateRect("Template_" + template.activityName, root, size);
        holder.AnchoredPosition = at;
        ShellUi.Shadow(holder.Transform, size, 36, new Vector2(0, -8));
        var face = UIFactory.CreateImage(holder.Transform, "Face", size, Palette.White, WidgetSprites.Pill((int)size.X, (int)size.Y, 36, shaded: false), Image.ImageType.Sliced);
        face.RectTransform.Stretch();
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var colour = Palette.Hue(index);
        var mat = UIFactory.CreateImage(face.Transform, "Mat", new Vector2(170, 150), Color.Lerp(colour, Palette.White, 0.75f), WidgetSprites.Pill(170, 150, 24, shaded: false), Image.ImageType.Sliced);
        mat.RectTransform.AnchoredPosition = new Vector2(0, 22);
        mat.RaycastTarget = false;
        if (AppData.Load<Texture2D>(template.thumbsnail) is { } thumb)
        {
            var picture = UIFactory.CreateRect("Thumbnail", mat.Transform, new Vector2(140, 130)).GameObject.AddComponent<RawImage>();
            picture.Texture = thumb;
            picture.RaycastTarget = false;
        }
        var label = UIFactory.CreateText(face.Transform, "Label", Title(template.activityName), 32, Color.Lerp(colour, Palette.Ink, 0.35f), new Vector2(190, 50));
        label.Bold = true;
        label.RaycastTarget = false;
        label.RectTransform.AnchoredPosition = new Vector2(0, -82);
        var cover = UIFactory.CreateImage(face.Transform, "DownloadOverlay", size, new Color(1f, 1f, 1f, 0.7f), WidgetSprites.Pill((int)size.X, (int)size.Y, 36, shaded: false), Image.ImageType.Filled);
        cover.FillMethod = Image.FillMethodKind.Vertical;
        cover.RaycastTarget = false;
        cover.RectTransform.Stretch();
        var dot = UIFactory.CreateImage(face.Transform, "DownloadDot", new Vector2(56, 56), Palette.SkyBlue, UiSprites.Disc(96));
        dot.RectTransform.AnchoredPosition = new Vector2(64, 76);
        dot.RaycastTarget = false;
        var download = face.GameObject.AddComponent<TemplateCardDownload>();
        (download.cover, download.dot) = (cover, dot);
        var launcher = face.GameObject.AddComponent<CreativePlayClickHandler>();
        launcher.targetLevel = index;
        launcher.targetName = template.activityName;
        button.OnClick.AddListener(launcher.InvokeItemAction);
        return button;
    }
}
