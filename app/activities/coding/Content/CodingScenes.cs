/*
 * Registers the coding game's scenes with the scene manager and builds the level menu and the
 * challenge scene's loader object in code; the play scene is left to PlaytimeStage. Register hands
 * over templates and builder lambdas, so it has to run before these scenes are loaded by name.
 * BuildMenu turns the pages of CodingMenuData into carousel pages and calls LevelCard once for
 * each level. It then hands the collected pages, cards and hint to a controller whose object stays
 * inactive until that wiring is complete.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Coding.Activity;
using Velk.Coding.Menu;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Wumblet.App.Shell;
using Velk.RUR123;
using Wumblet.App.Content;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Coding
{
    /// <summary>
    /// The coding game's scenes: the level menu ("SCN_Coding_MainMenu"), the challenge scene ("SCN_CodeScene", reloaded
    /// for every challenge) and the free-play scene ("SCN_Playscene"), with the templates they are made of.
    /// </summary>
    public static class CodingScenes
    {
        /// <summary>
        /// These names are taken from the classes that use them, so the registered name and the
        /// requested name cannot drift apart.
        /// </summary>
        public const string MenuScene = CodingMenuController.SceneName;
        public const string CodeScene = CodingManager._codingSceneName;
        public const string PlayScene = CodingManager._playingSceneName;
        /// <summary>
        /// A plain literal, unlike the names above: if the hub scene is renamed, this has to be
        /// changed by hand.
        /// </summary>
        public const string HubScene = "SCN_MainMenu";

        public static void Register(SceneManager scenes)
        {
            // Templates go in first, because the scene builders may need them; the lambdas below
            // build nothing at this point.
            CodingTemplates.Register();
            PlaytimeTemplates.Register();
            scenes.Register(MenuScene, _ => BuildMenu());
            scenes.Register(CodeScene, _ => BuildCodeScene());
            scenes.Register(PlayScene, _ => PlaytimeStage.BuildScene());
        }

        public static void BuildCodeScene()
        {
            // Only the loader object is made here; the board, camera and canvas are not part of
            // this method.
            var go = new GameObject("CodingLoader");
            go.AddComponent<CodingLoader>();
            CodingDemo.AddIfAsked(go);
        }

        /// <summary>The level menu: a sky, a title and a paged carousel ("MainMenu") of level cards; the controller is on "Manager".</summary>
        public static CodingMenuController BuildMenu()
        {
            var data = CodingMenuData.Load();
            var canvas = ShellUi.Canvas("CodingMenuCanvas", 0);
            var root = canvas.Transform;
            var sky = new Painter(Painter.NewTexture(4, 128, "CodingMenuSky")).Gradient(Color.Hex("#BDE6FB"), Color.Hex("#FFF8E6")).Done();
            var background = UIFactory.CreateRect("Sky", root, Vector2.Zero).Stretch().GameObject.AddComponent<RawImage>();
            background.Texture = sky;
            background.RaycastTarget = false;
            // With its centre at -500 and a half height of 260, the top of the disc reaches -240,
            // so it shows as a low curved hill.
            var hill = UIFactory.CreateImage(root, "Hill", new Vector2(1900, 520), Color.Hex("#8ED462"), UiSprites.Disc(256));
            hill.RectTransform.AnchoredPosition = new Vector2(0, -500);
            hill.RaycastTarget = false;
            var heading = UIFactory.CreateText(root, "Title", "Coding", 72, Palette.DeepBlue, new Vector2(900, 110));
            heading.Bold = true;
            heading.RaycastTarget = false;
            heading.RectTransform.AnchoredPosition = new Vector2(0, 265);

            // The manager stays inactive while pages, cards, carousel and hint are collected, so
            // the controller does not start with empty fields. Switching it on is therefore the
            // last step before the return.
            var managerGo = new GameObject("Manager");
            managerGo.SetActive(false);
            var menu = managerGo.AddComponent<CodingMenuController>();
            // A height of 470 centred on -40 spans -275 to 195, which leaves 15 units below the
            // title's lower edge at 210.
            var view = UIFactory.CreatePagedScrollView(root, CodingMenuController.CarouselName, new Vector2(1200, 470));
            view.RectTransform.AnchoredPosition = new Vector2(0, -40);
            var entities = new List<MenuEntity>();
            // Counts across all pages and never restarts: if the first page holds three levels,
            // the second page's first card shows 4.
            int number = 0;
            for (int p = 0; p < data.Pages.Count; p++)
            {
                var page = UIFactory.CreateRect("Page" + p, null, new Vector2(1200, 470));
                view.AddChild(page.GameObject);
                var layout = page.GameObject.AddComponent<MenuLayoutController>();
                layout.layouts = data.Pages[p].Layouts;
                foreach (var entry in data.Pages[p].Levels)
                {
                    number++;
                    var card = LevelCard(page.Transform, entry, number, out var overlay);
                    // The menu components sit on the card's outer object, while the Button sits on
                    // its "Face" child; the listener below joins the two.
                    var me = card.AddComponent<MenuEntity>();
                    me.assetLabelReference = entry.Label;
                    me.DownloadOverlayImage = overlay;
                    entities.Add(me);
                    var ce = card.AddComponent<CodingMenuEntity>();
                    ce._level = entry.Level;
                    // A level with an empty requirement gets no hider at all.
                    if (entry.Requires.Length > 0)
                    {
                        // The requirement is scene data: set it while the card is inactive, so that the hider's first look sees it.
                        card.SetActive(false);
                        card.AddComponent<CodingMenuLevelHider>().levelRequirement = entry.Requires;
                        card.SetActive(true);
                    }
                    // The lookup relies on the child name "Face" given in LevelCard; renaming it
                    // there would make this fail on null. The variable ce is declared inside the
                    // loop, so each listener keeps its own card and not the last one.
                    card.Transform.Find("Face")!.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => menu.CheckClickedElement(ce));
                }
                menu.pages.Add(page.Transform);
            }
            menu.menuEntities = entities.ToArray();
            menu.carousel = view;
            // The hint hangs on the canvas and not on a page, so one object serves whichever page
            // is locked. It is hidden here and handed to the controller.
            var hint = UIFactory.CreateRect("LockedPageHint", root, new Vector2(760, 300));
            hint.AnchoredPosition = new Vector2(0, -30);
            // Card numbers start at 1, so picture 0 is not requested by any card.
            var lockArt = UIFactory.CreateImage(hint.Transform, "Picture", new Vector2(170, 170), Color.White, CodingArt.LevelPicture(0, Palette.Purple));
            lockArt.RectTransform.AnchoredPosition = new Vector2(0, 50);
            lockArt.RaycastTarget = false;
            var hintText = UIFactory.CreateText(hint.Transform, "Text", "Finish the levels before to open these!", 40, Palette.DeepPurple, new Vector2(760, 80));
            hintText.Bold = true;
            hintText.RaycastTarget = false;
            hintText.RectTransform.AnchoredPosition = new Vector2(0, -90);
            hint.GameObject.SetActive(false);
            menu.lockedPageHint = hint.GameObject;
            LoadSceneContextSetup.Add(new GameObject("ContextSetup"), HubScene, null, staticDotsVisible: true);
            managerGo.SetActive(true);
            return menu;
        }

        /// <summary>
        /// Builds one card under the page and returns its outer object, with the download overlay
        /// as a second result for the caller's MenuEntity. The caller supplies the number, since a
        /// card cannot know how many came before it.
        /// </summary>
        private static GameObject LevelCard(Transform page, CodingMenuData.Entry entry, int number, out Image overlay)
        {
            // A colour name the palette does not know falls back to sky blue, so the card is still
            // built.
            var color = Palette.TryGet(entry.Color, out var c) ? c : Palette.SkyBlue;
            var size = new Vector2(300, 340);
            var holder = UIFactory.CreateRect(entry.Level, page, size);
            ShellUi.Shadow(holder.Transform, size, 44, new Vector2(0, -10));
            var face = UIFactory.CreateImage(holder.Transform, "Face", size, Palette.White, WidgetSprites.Pill((int)size.X, (int)size.Y, 44, shaded: false, sliced: true), Image.ImageType.Sliced);
            face.RectTransform.Stretch();
            face.GameObject.AddComponent<Button>().TargetGraphic = face;
            var disc = UIFactory.CreateImage(face.Transform, "Disc", new Vector2(210, 210), Palette.Lighter(color, 0.55f), UiSprites.Disc(256));
            disc.RectTransform.AnchoredPosition = new Vector2(0, 45);
            var picture = UIFactory.CreateImage(disc.Transform, "Picture", new Vector2(170, 170), Color.White, CodingArt.LevelPicture(number, color));
            var badge = UIFactory.CreateImage(face.Transform, "Number", new Vector2(70, 70), color, UiSprites.Disc(128));
            badge.RectTransform.AnchoredPosition = new Vector2(-105, 130);
            var digits = UIFactory.CreateText(badge.Transform, "Digit", number.ToString(System.Globalization.CultureInfo.InvariantCulture), 42, Palette.White, new Vector2(70, 70));
            digits.Bold = true;
            ShellUi.ReadableOn(digits, color);
            var label = UIFactory.CreateText(face.Transform, "Label", entry.Title, 34, Palette.Readable(Palette.Darker(color, 0.15f), Palette.White), new Vector2(280, 70), TextAnchor.MiddleCenter);
            label.Bold = true;
            label.RectTransform.AnchoredPosition = new Vector2(0, -122);
            var star = UIFactory.CreateImage(face.Transform, "Done", new Vector2(64, 64), Color.White, CodingArt.Star());
            star.RectTransform.AnchoredPosition = new Vector2(108, 132);
            // The star is created for every level and only shown for a completed one. Completion
            // is read once, here, so a later change shows when the menu is built again.
            star.GameObject.SetActive(ChallengeUnlockController.GetLevelComplete(entry.Level));
            // Filled, so that a part of the card can be covered by changing the fill amount; the
            // sprite is drawn at the full card size because it is not sliced.
            overlay = UIFactory.CreateImage(face.Transform, "DownloadOverlay", size, new Color(1f, 1f, 1f, 0.7f), WidgetSprites.Pill((int)size.X, (int)size.Y, 44, shaded: false), Image.ImageType.Filled);
            overlay.RectTransform.Stretch();
            overlay.FillMethod = Image.FillMethodKind.Vertical;
            overlay.RaycastTarget = false;
            // These lie on top of the face, so they let touches through to the graphic that
            // carries the Button.
            foreach (var g in new Graphic[] { disc, picture, badge, digits, label, star }) g.RaycastTarget = false;
            return holder.GameObject;
        }
    }
}
