/*
 * Describes the music levels in one table and builds the two scenes that use it. Register stores
 * each level's builder as a template under its key and gives the scene manager the two scene
 * builders. BuildMenu turns the table into cards whose buttons carry a level's name and version.
 * BuildActivity sets up a camera and the loader, and may first queue a level taken from
 * configuration. Both builders keep their main object inactive until its fields are set, then
 * activate it.
 */
using System.Numerics;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Wumblet.App.Shell;
using Velk.Music;
using Velk.Music.Menu;
using Velk.Music.Messaging;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Music
{
    /// <summary>
    /// The music scenes: the menu ("SCN_MusicMenu", a card per level) and the activity ("SCN_MusicActivity", whose
    /// loader places the chosen level object); the level objects are templates under their addressable keys.
    /// </summary>
    public static class MusicScenes
    {
        /// <summary>The hub, where the menu's back action leads.</summary>
        public const string MainMenuScene = "SCN_MainMenu";

        /// <summary>The label of the music content that every level needs on the device.</summary>
        public const string ContentLabel = "music";

        /// <summary>
        /// Name identifies the level: it goes into the key, the menu button and the switch in
        /// Picture, so a rename has to reach all of them. Title is only shown on the card.
        /// </summary>
        public sealed record LevelInfo(string Name, string Title, Color Color, Func<GameObject> Build)
        {
            /// <summary>
            /// Derived from the name with version v1. The menu buttons and the configured level use
            /// v1 too, and the three must agree for a chosen level to match its template.
            /// </summary>
            public string Key => MusicLevelKeys.KeyFor(Name, MusicLevelButton.Version.v1);
        }

        /// <summary>
        /// The order here is the order of the cards: the first three fill the upper row, the rest
        /// the lower one.
        /// </summary>
        public static readonly LevelInfo[] Levels =
        {
            new("Notes", "Notes", Palette.BerryPink, NotesLevel.Build),
            new("Octaves", "Octaves", Palette.SkyBlue, OctavesLevel.Build),
            new("Chords", "Chords", Palette.LeafGreen, ChordsLevel.Build),
            new("Drums", "Drums", Palette.WarmOrange, DrumsLevel.Build),
            new("FreePlay", "Free play", Palette.Purple, FreeplayLevel.Build),
        };

        /// <summary>
        /// Templates already present are skipped, so a repeated call keeps the first builder. The
        /// scene registrations have no such check and run on each call.
        /// </summary>
        public static void Register(SceneManager scenes)
        {
            foreach (var level in Levels)
                if (!Templates.Contains(level.Key)) Templates.Register(level.Key, level.Build);
            if (!Templates.Contains(HitBurst.TemplateKey)) Templates.Register(HitBurst.TemplateKey, HitBurst.Create);
            // Only the builder is handed over here; the menu's objects are made when the scene
            // manager calls it.
            scenes.Register(MusicMenu.SceneName, _ => BuildMenu());
            scenes.Register(MusicMenu.ActivitySceneName, _ => BuildActivity());
        }

        /// <summary>Configuration value naming a level (e.g. "Drums") that the activity scene opens when no level was chosen.</summary>
        public const string DemoLevelKey = "Debug.MusicLevel";

        /// <summary>
        /// Returns the loader after activating it, with its camera already assigned.
        /// </summary>
        public static MusicActivityLoader BuildActivity()
        {
            var demo = Wumblet.Engine.Hosting.AppOptions.Current.ConfigOverride(DemoLevelKey);
            var channel = Velk.ActivityStringConstants.QUORVEL_MUSIC_CHANNEL;
            // The configured level is queued only when the channel is empty, so a level that is
            // already waiting keeps priority. This comes before the loader is activated, so the
            // message is there when it wakes.
            if (!string.IsNullOrEmpty(demo) && !Tallowick.Messaging.MessagingManager.Instance.HasQueueItems(channel))
                Tallowick.Messaging.MessagingManager.Instance.QueueMessage(channel, new MusicSettingEvent { levelName = MusicLevelKeys.KeyFor(demo, MusicLevelButton.Version.v1) });
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            var cam = camGo.AddComponent<Camera>();
            cam.BackgroundColor = Palette.PaleLilac;
            camGo.AddComponent<Wumblet.Engine.Audio.AudioListener>();
            var go = new GameObject("MusicActivityLoader");
            // Adding the component to an inactive object leaves time to set sceneCamera before the
            // loader comes alive.
            go.SetActive(false);
            go.AddComponent<MusicActivityLoader>().sceneCamera = cam;
            go.SetActive(true);
            // Names the menu as the scene to go back to, whereas BuildMenu names the hub.
            LoadSceneContextSetup.Add(new GameObject("SceneContext"), MusicMenu.SceneName);
            return go.GetComponent<MusicActivityLoader>()!;
        }

        public static MusicMenu BuildMenu()
        {
            // The whole reference layout fits every window shape: the bear at the left stays inside at 4:3.
            var canvas = ShellUi.MenuCanvas("MusicMenuCanvas", 0);
            var root = canvas.Transform;
            var back = UIFactory.CreateImage(root, "Backdrop", Vector2.Zero, Color.White, MusicArt.Backdrop(Color.Hex("#F3DDFF"), Palette.PaleRose, Color.Hex("#B7E29A")));
            back.RectTransform.Stretch();
            // A full-screen image would otherwise catch the taps; the heading is switched off for
            // the same reason.
            back.RaycastTarget = false;
            var heading = UIFactory.CreateText(root, "Title", "Music", 78, Palette.DeepPurple, new Vector2(800, 110));
            heading.Bold = true;
            heading.RaycastTarget = false;
            heading.RectTransform.AnchoredPosition = new Vector2(90, 288);

            var menuGo = new GameObject("Menu");
            // Stays inactive until the button list and the progress bar are assigned near the end,
            // so the menu does not start with them missing.
            menuGo.SetActive(false);
            var menu = menuGo.AddComponent<MusicMenu>();
            var buttons = new List<MusicLevelButton>();
            for (int i = 0; i < Levels.Length; i++)
            {
                var level = Levels[i];
                // Three cards per row, 270 apart: the upper row stands at x = -250, 20 and 290.
                // The lower row is shifted by 135, so cards four and five stand at -115 and 155,
                // centred under the upper row around x = 20.
                var at = new Vector2(-250 + (i % 3) * 270 + (i >= 3 ? 135 : 0), i < 3 ? 90 : -178);
                var (card, cover) = Card(root, level, at);
                var button = card.GameObject.AddComponent<MusicLevelButton>();
                button.levelName = level.Name;
                button.version = MusicLevelButton.Version.v1;
                // Each card gets the same label, because the levels share one set of content.
                button.assetLabelReference = ContentLabel;
                button.DownloadOverlayImage = cover;
                // The variable button is declared inside the loop, so each listener keeps its own
                // card's button rather than the last one.
                card.OnClick.AddListener(() => menu.LoadActivity(button));
                buttons.Add(button);
            }
            // Filled once all cards exist, in the order of Levels.
            menu.menuEntities = buttons.ToArray();
            var bar = DownloadProgressBar.Create(root, "DownloadBar", new Vector2(520, 34), Palette.LeafGreen);
            bar.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(90, -330);
            menu.downloadProgressBar = bar;
            BearModel.Create(root, new Vector2(-505, -300), new Vector2(0, 60), new Vector2(-505, -400));
            LoadSceneContextSetup.Add(new GameObject("ContextSetup"), MainMenuScene, null, staticDotsVisible: true);
            // Has to stay after the assignments to menu above.
            menuGo.SetActive(true);
            return menu;
        }

        /// <summary>
        /// Builds one card from back to front: shadow, face with the button, coloured disc with its
        /// picture, title, then the download cover. It returns the button for the click and the
        /// cover for the level button's overlay.
        /// </summary>
        private static (Button card, Image cover) Card(Transform root, LevelInfo level, Vector2 at)
        {
            var size = new Vector2(240, 250);
            var holder = UIFactory.CreateRect("Card_" + level.Name, root, size);
            holder.AnchoredPosition = at;
            ShellUi.Shadow(holder.Transform, size, 40, new Vector2(0, -9));
            var face = UIFactory.CreateImage(holder.Transform, "Face", size, Palette.White, WidgetSprites.Pill((int)size.X, (int)size.Y, 40, shaded: false, sliced: true), Image.ImageType.Sliced);
            face.RectTransform.Stretch();
            var button = face.GameObject.AddComponent<Button>();
            // The face is the tap area and the button's target graphic, so the images and text on
            // top of it turn off RaycastTarget to let taps through.
            button.TargetGraphic = face;
            var disc = UIFactory.CreateImage(face.Transform, "Disc", new Vector2(170, 170), Palette.Lighter(level.Color, 0.55f), UiSprites.Disc(256));
            disc.RectTransform.AnchoredPosition = new Vector2(0, 30);
            disc.RaycastTarget = false;
            Picture(disc.Transform, level);
            var label = UIFactory.CreateText(face.Transform, "Label", level.Title, 38, Palette.Readable(Palette.Darker(level.Color, 0.15f), Palette.White), new Vector2(230, 60));
            label.Bold = true;
            label.RaycastTarget = false;
            label.RectTransform.AnchoredPosition = new Vector2(0, -88);
            // Covers the card while its content is not on the device; its fill shows a download's progress.
            var cover = UIFactory.CreateImage(face.Transform, "DownloadOverlay", size, new Color(1f, 1f, 1f, 0.72f), WidgetSprites.Pill((int)size.X, (int)size.Y, 40, shaded: false), Image.ImageType.Filled);
            // A filled image shows just a part of itself, here cut along the vertical axis. It
            // uses an unsliced pill, unlike the face, which is stretched as a sliced image.
            cover.FillMethod = Image.FillMethodKind.Vertical;
            cover.RaycastTarget = false;
            cover.RectTransform.Stretch();
            // A child of the cover, so it hides along with it when the cover's object is switched
            // off.
            var badge = UIFactory.CreateImage(cover.Transform, "Download", new Vector2(84, 84), Palette.SkyBlue, UiSprites.Disc(128));
            badge.RectTransform.AnchoredPosition = new Vector2(0, 30);
            badge.RaycastTarget = false;
            // TempoArrow points down, which suits a download sign without turning it.
            var arrow = UIFactory.CreateImage(badge.Transform, "Arrow", new Vector2(44, 38), Color.White, MusicArt.TempoArrow(Color.White));
            arrow.RaycastTarget = false;
            var follow = face.GameObject.AddComponent<DownloadBadge>();
            (follow.Cover, follow.Badge) = (cover, badge);
            return (button, cover);
        }

        /// <summary>
        /// Chooses the drawing by the level's Name, not its Title. A name without a case gets the
        /// piano keys, as "FreePlay" does.
        /// </summary>
        private static void Picture(Transform disc, LevelInfo level)
        {
            // Centres are measured from the middle of the 170-wide disc, and taps pass through to
            // the card's face.
            void Add(Sprite sprite, Vector2 size, Vector2 at)
            {
                var img = UIFactory.CreateImage(disc, "Picture", size, Color.White, sprite);
                img.RectTransform.AnchoredPosition = at;
                img.RaycastTarget = false;
            }
            switch (level.Name)
            {
                case "Notes":
                    Add(MusicArt.NoteDisc(level.Color, 5), new Vector2(120, 120), Vector2.Zero);
                    break;
                case "Octaves":
                    // Stacks three discs at y = -52, 0 and 52 with one, two and three dots from
                    // bottom to top. The outermost edge is at 52 + 28 = 80, just inside the disc's
                    // radius of 85.
                    for (int j = 0; j < 3; j++) Add(MusicArt.NoteDisc(level.Color, j), new Vector2(56, 56), new Vector2(0, -52 + j * 52));
                    break;
                case "Chords":
                    Add(MusicArt.NoteDisc(Palette.BerryPink, 0), new Vector2(64, 64), new Vector2(-36, -20));
                    Add(MusicArt.NoteDisc(Palette.SunnyYellow, 2), new Vector2(64, 64), new Vector2(36, -20));
                    Add(MusicArt.NoteDisc(Palette.SkyBlue, 4), new Vector2(64, 64), new Vector2(0, 38));
                    break;
                case "Drums":
                    Add(MusicArt.Drum(level.Color, 3), new Vector2(130, 130), Vector2.Zero);
                    break;
                default:
                    // Four keys, 30 wide and 32 apart, stand at x = -48, -16, 16 and 48, which
                    // centres them. They take the colours of the first four naturals, C to F.
                    for (int k = 0; k < 4; k++)
                        Add(MusicArt.Key(MusicArt.NoteColor(MusicSounds.Naturals[k]), MusicArt.KeyStyle.Piano), new Vector2(30, 96), new Vector2(-48 + k * 32, 0));
                    break;
            }
        }
    }
}
