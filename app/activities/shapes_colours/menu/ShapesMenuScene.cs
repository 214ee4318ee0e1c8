/*
 * Builds the whole shapes menu in code when its scene loads. Register ties Build to the scene
 * name; Build creates the string table first, then the backdrop, the shared download manager, a
 * row of cards from the Cards table, the blocks button, the splash panels and last the menu
 * controller. Card makes one card's visuals and veil, and Build adds the click handler that leads
 * to the shapes scene. The cards, handlers and controller share one ButtonProgressDownloadManager,
 * so it has to exist before the first card is made.
 */
using System.Numerics;
using Velk.Core.ActivityIDs;
using Velk.Core.UI;
using Wumblet.App.Startup.Packaging;
using Wumblet.App.Shell;
using Velk.ShapesColors;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>
    /// The shapes menu "SCN_Shapes_Menu": its string table, a short welcome of splash panels, and one card per section
    /// whose levels this build plays; a card's launcher checks the shapes bundle and opens "SCN_Shapes" with the
    /// section as its payload. Back returns to the main menu.
    /// </summary>
    public static class ShapesMenuScene
    {
        public const string SceneName = "SCN_Shapes_Menu";
        public const string StringsPath = "Data/ShapesColours/Strings";

        /// <summary>A section the menu offers: its id, the string key of its name, its colour.</summary>
        public readonly record struct SectionCard(ActivityID Section, string LabelKey, string Label, Color Color);

        /// <summary>The sections whose levels are built here (the others need level kinds this build lacks).</summary>
        public static readonly SectionCard[] Cards =
        {
            new(ActivityID.BASIC_SHAPES, "section_basic", "Shapes", Palette.SunnyYellow),
            new(ActivityID.SHADE, "section_shade", "Buckets", Palette.SkyBlue),
            new(ActivityID.SCALE, "section_scale", "Sizes", Palette.LeafGreen),
            new(ActivityID.ADVANCED_SHAPES, "section_advanced", "More shapes", Palette.BerryPink),
            new(ActivityID.PATTERNS, "section_patterns", "Patterns", Palette.WarmOrange),
            new(ActivityID.TANGRAMS, "section_tangrams", "Pictures", Palette.Purple),
        };

        /// <summary>
        /// Distance between card centres. Cards are 320 wide, which leaves a gap of 40 between
        /// neighbours.
        /// </summary>
        private const float CardSpacing = 360f;
        /// <summary>
        /// Greatest width for the row before it shrinks. Six cards span 6 * 360 - 40 = 2120, so
        /// their scale is 1180 / 2120, about 0.56; three span 1040 and keep scale 1.
        /// </summary>
        private const float CardRowWidth = 1180f;

        public static void Register(SceneManager scenes) => scenes.Register(SceneName, _ => Build());

        /// <summary>The menu; returns the cards' launchers in card order.</summary>
        public static List<ShapesAndColorsClickHandler> Build()
        {
            // The table must come before any label: LocalizedText gives up in OnEnable when its
            // app has no Localization.
            var tableGo = new GameObject("Localization");
            // The object stays inactive until its document is assigned, so that Localization's
            // Start, which begins the load, finds the text in place. Activating it earlier could
            // parse an empty document.
            tableGo.SetActive(false);
            var table = tableGo.AddComponent<Localization>();
            table.localizationDoc = AppData.LoadText(StringsPath) ?? "";
            tableGo.SetActive(true);

            var canvas = ShellUi.MenuCanvas("ShapesMenuCanvas", 0);
            var root = canvas.Transform;
            var sky = new Painter(Painter.NewTexture(4, 128, "ShapesMenuSky")).Gradient(Color.Hex("#FFE7A8"), Color.Hex("#FFF8E6")).Done();
            var background = UIFactory.CreateRect("Sky", root, Vector2.Zero).Stretch().GameObject.AddComponent<RawImage>();
            background.Texture = sky;
            background.RaycastTarget = false;
            var hill = UIFactory.CreateImage(root, "Hill", new Vector2(1800, 500), Color.Hex("#9ADB6E"), UiSprites.Disc(256));
            hill.RectTransform.AnchoredPosition = new Vector2(0, -480);
            hill.RaycastTarget = false;
            var heading = UIFactory.CreateText(root, "Title", "Shapes and colours", 70, Palette.DeepOrange, new Vector2(1000, 110));
            heading.Bold = true;
            heading.RaycastTarget = false;
            heading.RectTransform.AnchoredPosition = new Vector2(0, 250);
            heading.GameObject.AddComponent<LocalizedText>().key = "menu_title";

            // One manager serves the whole menu: each card adds its overlay to it, and the
            // handlers and the controller keep a reference to it.
            var downloads = new GameObject("ButtonProgressDownloadManager").AddComponent<ButtonProgressDownloadManager>();
            downloads.assetBundle = ShapesContent.BundleName;
            var handlers = new List<ShapesAndColorsClickHandler>();
            // The row of cards shrinks to stay within the screen's width as sections are added.
            float cardScale = MathF.Min(1f, CardRowWidth / (Cards.Length * CardSpacing - 40f));
            var row = UIFactory.CreateRect("CardRow", root, new Vector2(Cards.Length * CardSpacing, 360));
            row.AnchoredPosition = new Vector2(0, -10);
            // Scaling the row shrinks the cards and the gaps together, so card positions below
            // stay in unscaled units.
            row.Transform.LocalScale = new Vector3(cardScale, cardScale, 1f);
            for (int i = 0; i < Cards.Length; i++)
            {
                var card = Cards[i];
                // Centres the row on zero for any number of cards: with six, the first lies at
                // -2.5 * 360 = -900 and the last at 900.
                float x = (i - (Cards.Length - 1) / 2f) * CardSpacing;
                var button = Card(row.Transform, card, new Vector2(x, 0), i, downloads);
                var handler = button.GameObject.AddComponent<ShapesAndColorsClickHandler>();
                // The section travels with the handler, so all cards open the same scene and
                // differ by targetLevel.
                handler.targetLevel = card.Section;
                handler.sceneName = ShapesScene.SceneName;
                handler.buttonProgressDownloadManager = downloads;
                button.OnClick.AddListener(handler.InvokeItemAction);
                handlers.Add(handler);
            }
            ShapesMenuBlocksButton.Build(root);
            BuildSplash(root);
            var controller = new GameObject("ShapesColorsMenuController").AddComponent<ShapesColorsMenuController>();
            controller.buttonProgressDownloadManager = downloads;
            return handlers;
        }

        private static Button Card(Transform root, SectionCard row, Vector2 at, int index, ButtonProgressDownloadManager downloads)
        {
            var size = new Vector2(320, 340);
            // The holder takes the position, the shadow and the pop-in; the face stretched inside
            // it is what the button reacts to.
            var holder = UIFactory.CreateRect("Card_" + row.Section, root, size);
            holder.AnchoredPosition = at;
            ShellUi.Shadow(holder.Transform, size, 44, new Vector2(0, -10));
            var face = UIFactory.CreateImage(holder.Transform, "Face", size, Palette.White, WidgetSprites.Pill((int)size.X, (int)size.Y, 44, shaded: false, sliced: true), Image.ImageType.Sliced);
            face.RectTransform.Stretch();
            var button = face.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            var disc = UIFactory.CreateImage(face.Transform, "Disc", new Vector2(220, 220), row.Color, UiSprites.Disc(256));
            disc.RectTransform.AnchoredPosition = new Vector2(0, 40);
            // Picks three outline types and hues by section. The default arm serves
            // ADVANCED_SHAPES, and would also serve a section added to Cards without an arm of its
            // own. SCALE repeats one shape and hue at three sizes, so size is the sole difference.
            var picture = UIFactory.CreateImage(disc.Transform, "Picture", new Vector2(170, 170), Color.White, row.Section switch
            {
                ActivityID.BASIC_SHAPES => ShapesArt.Picture(new[] { 0, 1, 2 }, new[] { Palette.BerryPink, Palette.SkyBlue, Palette.LeafGreen }),
                ActivityID.SHADE => ShapesArt.Picture(new[] { 0, 0, 0 }, new[] { Palette.WarmOrange, Palette.BerryPink, Palette.Purple }),
                ActivityID.SCALE => ShapesArt.Picture(new[] { 1, 1, 1 }, new[] { Palette.SkyBlue, Palette.SkyBlue, Palette.SkyBlue }, new[] { 0.55f, 0.8f, 1.05f }),
                ActivityID.PATTERNS => ShapesArt.Picture(new[] { 0, 0, 0 }, new[] { Palette.BerryPink, Palette.SunnyYellow, Palette.BerryPink }),
                ActivityID.TANGRAMS => ShapesArt.Picture(new[] { 2, 1, 7 }, new[] { Palette.WarmOrange, Palette.SkyBlue, Palette.SunnyYellow }),
                _ => ShapesArt.Picture(new[] { 3, 4, 5 }, new[] { Palette.SunnyYellow, Palette.SkyBlue, Palette.LeafGreen }),
            });
            // The card is built with its English label; LabelKey is the id under which the string
            // table holds the translated one.
            var label = UIFactory.CreateText(face.Transform, "Label", row.Label, 42, Palette.Ink, new Vector2(300, 70), TextAnchor.MiddleCenter);
            label.Bold = true;
            label.RectTransform.AnchoredPosition = new Vector2(0, -125);
            label.GameObject.AddComponent<LocalizedText>().key = row.LabelKey;
            // While the shapes are not on the device a soft veil lies over the picture; it draws back as they download.
            var veil = UIFactory.CreateImage(disc.Transform, "DownloadVeil", new Vector2(220, 220), new Color(1f, 1f, 1f, 0.72f), UiSprites.Disc(256));
            // FillAmount matters only for a Filled image. Starting at 1 covers the whole disc.
            veil.Type = Image.ImageType.Filled;
            veil.FillMethod = Image.FillMethodKind.Vertical;
            veil.FillAmount = 1f;
            veil.RaycastTarget = false;
            veil.GameObject.AddComponent<ImageFillView>();
            var overlay = veil.GameObject.AddComponent<DownloadProgressOverlay>();
            // Registers this card's overlay with the shared manager, whose list holds one per
            // card.
            downloads.buttonOverlays.Add(overlay);
            // DownloadVeil checks the bundle on each update and switches this object off once it
            // is available; nothing in it switches the veil on again.
            veil.GameObject.AddComponent<DownloadVeil>().bundle = ShapesContent.BundleName;
            // Comparing with true makes a missing manager count as not available, so the veil then
            // shows. When the bundle is already there, the veil starts hidden.
            veil.GameObject.SetActive(ShapesContent.Manager?.IsAssetBundleAvailable(ShapesContent.BundleName) != true);
            // With the veil, disc, picture and label all ignoring raycasts, a tap anywhere on the
            // card falls through to the face and its button.
            foreach (var g in new Graphic[] { disc, picture, label }) g.RaycastTarget = false;
            // Each card takes 0.08 s longer than the one before: 0.3 s for the first, 0.7 s for
            // the sixth.
            holder.GameObject.AddComponent<Velk.ShapesColors.AnimateIn>().duration = 0.3f + 0.08f * index;
            return button;
        }

        /// <summary>Two welcome panels over the menu; a tap skips one, and when both have gone the menu stays.</summary>
        private static void BuildSplash(Transform root)
        {
            var go = new GameObject("Splash");
            go.Transform.SetParent(root, false);
            // Kept inactive until splashGroups is filled, because Splash's Start reads the array
            // to show the first panel and hide the others. With an empty array it would start no
            // fade, and Finished would already be true.
            go.SetActive(false);
            var splash = go.AddComponent<Splash>();
            // Off because these panels lie over the menu; left on, Splash would load the next
            // scene in the build after the last panel.
            splash.loadNextSceneAtEnd = false;
            splash.durationInterval = 2.5f;
            var groups = new List<CanvasGroup>();
            // The order here is the order shown, since Splash walks the array from its first
            // entry.
            foreach (var (key, text) in new[] { ("splash_hello", "Let's sort some shapes!"), ("splash_drag", "Drag each shape into its hole") })
            {
                var panel = ShellUi.Panel(root, "SplashPanel_" + key, new Vector2(760, 150), Palette.White, 48);
                // Position and fade go on the panel's parent, so whatever else lies under that
                // parent moves and fades with the panel.
                var holder = panel.Transform.Parent!;
                holder.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -270);
                var label = UIFactory.CreateText(panel.Transform, "Text", text, 46, Palette.DeepBlue, new Vector2(720, 120));
                label.Bold = true;
                label.RaycastTarget = false;
                label.GameObject.AddComponent<LocalizedText>().key = key;
                // Panel and label let touches through to the menu below. Splash reads input
                // directly, so one tap can both skip a panel and press a card.
                panel.RaycastTarget = false;
                groups.Add(holder.GameObject.AddComponent<CanvasGroup>());
            }
            splash.splashGroups = groups.ToArray();
            go.SetActive(true);
        }
    }
}
