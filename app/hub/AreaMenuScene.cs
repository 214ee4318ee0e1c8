using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Velk.RUR123;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;
using Velk;
using Velk.Main;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Hub
{
    /// <summary>
    /// An area menu of the hub (nature and science, the media library): a card for each row of its table whose scene
    /// is in this build; a tap opens the row's scene through the activity menu, and back returns to the main menu.
    /// </summary>
    public static class AreaMenuScene
    {
        public static void Register(SceneManager scenes)
        {
            scenes.Register(HubSigns.NatureScienceMenuScene, _ => Build(scenes, HubSigns.NatureScienceMenuScene, "Nature and science", HubSigns.NatureScience, Color.Hex("#C9F0B0")));
            scenes.Register(HubSigns.MediaLibraryMenuScene, _ => Build(scenes, HubSigns.MediaLibraryMenuScene, "Stories and books", HubSigns.MediaLibrary, Color.Hex("#CDEBFF")));
        }

        /// <summary>The menu with its cards; the controller is on the object named "Menu".</summary>
        public static AreaMenu Build(SceneManager scenes, string sceneName, string title, IEnumerable<HubSign> table, Color skyBottom)
        {
            var canvas = ShellUi.MenuCanvas(sceneName + "Canvas", 0);
            var root = canvas.Transform;
            var sky = new Painter(Painter.NewTexture(4, 128, "AreaSky")).Gradient(skyBottom, Color.Hex("#FFF8E6")).Done();
            var background = UIFactory.CreateRect("Sky", root, Vector2.Zero).Stretch().GameObject.AddComponent<RawImage>();
            background.Texture = sky;
            background.RaycastTarget = false;
            var hill = UIFactory.CreateImage(root, "Hill", new Vector2(1800, 500), Color.Hex("#8ED462"), UiSprites.Disc(256));
            hill.RectTransform.AnchoredPosition = new Vector2(0, -480);
            hill.RaycastTarget = false;
            var heading = UIFactory.CreateText(root, "Title", title, 70, Palette.DeepBlue, new Vector2(1000, 110));
            heading.Bold = true;
            heading.RaycastTarget = false;
            heading.RectTransform.AnchoredPosition = new Vector2(0, 250);

            var menuGo = new GameObject("Menu");
            menuGo.SetActive(false);
            var menu = menuGo.AddComponent<AreaMenu>();
            var rows = HubSigns.Available(table, scenes);
            menu.Rows = rows;
            // The canvas always shows its whole reference width, so cards spaced to fit it are whole at every window shape.
            float step = CardStep(rows.Count), cardScale = step / FullStep;
            for (int i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                float x = (i - (rows.Count - 1) / 2f) * step;
                var card = Card(root, row, new Vector2(x, -10));
                card.Transform.Parent!.LocalScale = new Vector3(cardScale, cardScale, 1f);
                // The area's scenes are built into the app: their cards have no content to download.
                card.GameObject.AddComponent<MenuEntity>();
                var go = card.GameObject;
                card.OnClick.AddListener(() => menu.Open(go, row.Scene));
            }
            if (rows.Count == 0)
            {
                var soon = UIFactory.CreateText(root, "ComingSoon", "More to discover soon!", 52, Palette.DeepGreen, new Vector2(1000, 100));
                soon.RaycastTarget = false;
                soon.RectTransform.AnchoredPosition = new Vector2(0, -170);
                var sticker = Wumblet.App.Startup.Packaging.PackagingArt.Create("generated:sticker:0", 256, "AreaWumblet");
                if (sticker is not null)
                {
                    var wumblet = UIFactory.CreateImage(root, "Wumblet", new Vector2(300, 300), Color.White, Sprite.Create(sticker));
                    wumblet.RaycastTarget = false;
                    wumblet.RectTransform.AnchoredPosition = new Vector2(0, 20);
                }
            }
            LoadSceneContextSetup.Add(new GameObject("ContextSetup"), HubSigns.MainMenuScene, null, staticDotsVisible: true);
            menuGo.SetActive(true);
            return menu;
        }

        /// <summary>The distance between the centres of neighbouring cards at full size.</summary>
        public const float FullStep = 340f;
        /// <summary>The width the row of cards may take on the menu's canvas (its reference width less a margin at each side).</summary>
        public const float RowWidth = 1220f;

        /// <summary>The distance between neighbouring cards' centres when <paramref name="count"/> cards share the row: full size while they fit, smaller when more.</summary>
        public static float CardStep(int count) => count <= 0 ? FullStep : MathF.Min(FullStep, RowWidth / count);

        /// <summary>A white card with the row's picture on a coloured disc and its label; the face is the button.</summary>
        public static Button Card(Transform root, HubSign row, Vector2 at)
        {
            var size = new Vector2(300, 330);
            var holder = UIFactory.CreateRect("Card_" + row.Id, root, size);
            holder.AnchoredPosition = at;
            ShellUi.Shadow(holder.Transform, size, 44, new Vector2(0, -10));
            var face = UIFactory.CreateImage(holder.Transform, "Face", size, Palette.White, WidgetSprites.Pill((int)size.X, (int)size.Y, 44, shaded: false, sliced: true), Image.ImageType.Sliced);
            face.RectTransform.Stretch();
            var button = face.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            var disc = UIFactory.CreateImage(face.Transform, "Disc", new Vector2(220, 220), row.Color, UiSprites.Disc(256));
            disc.RectTransform.AnchoredPosition = new Vector2(0, 40);
            var picture = UIFactory.CreateImage(disc.Transform, "Picture", new Vector2(170, 170), Color.White, SignArt.Picture(disc.GameObject.App(), row.Picture, row.Color));
            var label = UIFactory.CreateText(face.Transform, "Label", row.Label, 42, Palette.Readable(row.Color, Palette.White), new Vector2(280, 70), TextAnchor.MiddleCenter);
            label.Bold = true;
            label.RectTransform.AnchoredPosition = new Vector2(0, -120);
            foreach (var g in new Graphic[] { disc, picture, label }) g.RaycastTarget = false;
            return button;
        }
    }
}
