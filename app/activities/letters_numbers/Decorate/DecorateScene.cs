/*
 * Builds the decorate scene entirely in code and hands back its wired controller. Register ties
 * the scene's name to Build, which makes the camera and backdrop, queues a demo payload if one is
 * configured, and then creates the canvas with its strip, buttons, panels and gallery. The private
 * helpers each return one finished piece, and Build connects the pieces through the fields of the
 * controller and the saver. The controller's object stays inactive during all this and is switched
 * on last, so every reference must be set before that point.
 */
using System.Numerics;
using Tallowick.Core;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using TempPanel = Velk.CreativePlay.TempPanel;
using TissuePallette = Velk.CreativePlay.TissuePallette;
using Velk.RUR123.PaintTool;
using Velk.RUR123.PaintTool.UI;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// "SCN_DecorateActivity": a sheet of paper on the craft table under an orthographic view, the tissue strip along
    /// the top, Previous in the lower left, the gallery, save and undo buttons in the lower right, the confirmation
    /// panel, the framed picture and its flash, the in-scene gallery, the sounds and the controller.
    /// </summary>
    public static class DecorateScene
    {
        /// <summary>
        /// Half the visible height in world units, so the view is 10 units high; Backdrop sizes the
        /// table from it.
        /// </summary>
        public const float OrthographicSize = 5f;
        /// <summary>The camera looks a little above the template, so that it sits in the middle of the saved picture (the strip's band is left out).</summary>
        public const float CameraY = OrthographicSize * SaveToGalleryDeco.TopBand;
        public static readonly Vector2 PaperSize = new(15.6f, 8.3f);
        /// <summary>
        /// In canvas units, unlike PaperSize, which is in world units. The selection ring is
        /// ThumbHeight + 2 = 72 high and must still fit in the strip's 78.
        /// </summary>
        public const float StripHeight = 78f, ThumbHeight = 70f, ButtonSize = 104f;
        /// <summary>
        /// Configuration value for command-line demos: what to decorate when the scene is opened without a payload
        /// ("a" or "Z" a letter, "7" a number, "name:Zoé" a name).
        /// </summary>
        public const string DemoKey = "Debug.Decorate";

        public static void Register(SceneManager scenes)
        {
            // The templates are registered along with the scene, before it can be opened by name;
            // the scene's objects are only made when the factory runs.
            DecorateTemplates.Register();
            scenes.Register(DecoratorController.SceneName, _ => Build());
        }

        public static DecoratorController Build()
        {
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            var cam = camGo.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = OrthographicSize;
            cam.BackgroundColor = Color.Hex("#F6E2C2");
            camGo.Transform.Position = new Vector3(0, CameraY, -10);
            camGo.AddComponent<AudioListener>();
            Backdrop();

            // Queued before the controller goes active, so the payload is already waiting when it
            // starts.
            QueueDemo(camGo.App(), Wumblet.Engine.Hosting.AppOptions.Current.ConfigOverride(DemoKey));
            var canvas = ShellUi.Canvas("DecorateCanvas", 10);
            var go = new GameObject("DecoratorController");
            // Inactive until the end of Build, so the controller does not start with half its
            // fields empty.
            go.SetActive(false);
            var c = go.AddComponent<DecoratorController>();
            // The controller itself is passed as owner: DecorateArt goes through it to the app's
            // cache, so reopening the scene reuses the brush texture.
            c.brushTexture = DecorateArt.Brush(c);
            c.brushShader = Shader.Find("Unlit/TissueStroke");
            // Palettes are fetched on demand by path, and the controller is also the owner whose
            // app holds the generated ones.
            c.palletteSource = path => Pallette(c, path);

            var sounds = new GameObject("Sounds");
            sounds.AddComponent<AudioSource>();
            c.audioSourceAsset = sounds.AddComponent<Tallowick.Audio.AudioSourceAsset>();
            DecorateSounds.Fill(c.audioSourceAsset);

            c.tissuePalletteUI = Strip(canvas.Transform);

            var previous = LetterUi.ArrowButton(canvas.Transform, "Button_Previous", false, Palette.SkyBlue, Vector2.Zero);
            // The arrow button sits inside a holder. The holder is what gets placed, and it is
            // also what the controller receives, so that the whole button can be handled as one
            // object.
            Corner(previous.Transform.Parent!.GetComponent<RectTransform>()!, new Vector2(0, 0), new Vector2(80, 80));
            previous.OnClick.AddListener(c.Previous);
            c.buttonPrevious = previous.Transform.Parent!.GameObject;

            var undo = IconButton(canvas.Transform, "Button_Undo", Palette.WarmOrange, DecorateArt.UndoIcon(), new Vector2(-330, 76));
            // The strip is looked up at the moment of the click, and a missing one makes the tap
            // do nothing.
            undo.OnClick.AddListener(() => c.tissuePalletteUI?.UndoBrushStroke());
            var save = IconButton(canvas.Transform, "Button_SaveToGallery", Palette.LeafGreen, DecorateArt.SaveIcon(), new Vector2(-205, 76));
            var galleryButton = IconButton(canvas.Transform, "Button_Gallery", Palette.SkyBlue, DecorateArt.GalleryIcon(), new Vector2(-80, 76));

            var saver = canvas.GameObject.AddComponent<SaveToGalleryDeco>();
            saver.saveButton = save;
            saver.uiCanvases.Add(canvas);
            // The saver is called straight from the click, while the controller gets both the
            // button and the saver for its own use.
            save.OnClick.AddListener(saver.SavePictureToGallery);
            c.saveToGalleryButton = save;
            c.saveScript = saver;

            // From here the canvas children are made back to front: the confirmation panel, the
            // framed picture, the white fader, then the gallery. Keep that order when adding one,
            // since siblings made later lie over earlier ones.
            saver.tempMenuAndGalleryPanel = ConfirmationPanel(canvas.Transform, out var panelIcon);
            saver.framedImageGO = FramedImage(canvas.Transform);
            var fader = UIFactory.CreateImage(canvas.Transform, "Fader", Vector2.Zero, Color.White);
            fader.RectTransform.Stretch();
            // The fader spans the whole canvas, so without this it would take every touch while it
            // is shown.
            fader.RaycastTarget = false;
            fader.GameObject.SetActive(false);
            saver.faderImage = fader;

            var gallery = GalleryScreen.Build(canvas.Transform);
            // The handler goes on the button's holder, one level above the face that carries the
            // Button, and that holder is what the controller knows as its gallery button.
            var handler = galleryButton.Transform.Parent!.GameObject.AddComponent<CreativePlayClickHandler>();
            handler.gallery = gallery.GameObject;
            c.galleryButton = handler.GameObject;
            saver.tempMenuAndGalleryPanel.gallery = gallery.GameObject;
            // The confirmation panel's icon opens the gallery too.
            var iconButton = panelIcon.GameObject.AddComponent<Button>();
            iconButton.TargetGraphic = panelIcon.GameObject.GetComponent<Image>();
            // Passing the click on to the gallery button, rather than opening the gallery here,
            // keeps both taps on the same listeners, including those added later.
            iconButton.OnClick.AddListener(() => galleryButton.OnClick.Invoke());

            LoadSceneContextSetup.Add(new GameObject("SceneContext"), LettersMenuScenes.LowerMenu, activityNavigationButton: true);
            // Must follow all the wiring above: this is where the controller comes to life.
            go.SetActive(true);
            return c;
        }

        /// <summary>Queues in <paramref name="app"/> what a command-line demo asks to decorate, unless a payload waits already.</summary>
        public static void QueueDemo(AppRuntimeContext app, string? demo)
        {
            var messaging = Tallowick.Messaging.MessagingManager.In(app);
            // A real payload on either channel wins over the demo, and no demo text means nothing
            // to do.
            if (string.IsNullOrEmpty(demo) || messaging.HasQueueItems(Velk.ActivityStringConstants.DECORATE_CHANNEL) || messaging.HasQueueItems(Velk.ActivityStringConstants.SPELL_MY_NAME_CHANNEL)) return;
            // The forms are tried in order: "name:Zoé" sends "Zoé", "7" sends index 6, and a
            // single letter comes last. The prefix is case-sensitive, and the number style admits
            // digits only, so "+7" is refused. "0", "11" and "ab" fit no form and queue nothing.
            if (demo.StartsWith("name:", StringComparison.Ordinal))
                messaging.QueueMessage(Velk.ActivityStringConstants.SPELL_MY_NAME_CHANNEL, new Tallowick.Messaging.SimpleBroadcast(0, demo[5..]));
            else if (int.TryParse(demo, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 10)
                messaging.QueueMessage(Velk.ActivityStringConstants.DECORATE_CHANNEL, new Velk.RUR123.Messaging.ActivitySettingsEvent(n - 1, NumbersMenuScenes.Collection(), Velk.RUR123.NumberActivityController.DefaultBundle()));
            else if (demo.Length == 1 && char.IsAsciiLetter(demo[0]))
            {
                // Lower case takes 0 to 25 and upper case 26 to 51: "a" gives 0, "c" gives 2, "A"
                // gives 26 and "Z" gives 26 + 25 = 51. This numbering has to match the order of
                // the letter collection.
                int index = char.IsLower(demo[0]) ? demo[0] - 'a' : 26 + demo[0] - 'A';
                // Letters are sent without a collection, only with the bundle's name and path,
                // whereas the number case above passes its collection along.
                messaging.QueueMessage(Velk.ActivityStringConstants.DECORATE_CHANNEL, new Velk.RUR123.Messaging.ActivitySettingsEvent(index, null, new Velk.RUR123.Messaging.ActivityBundleData(
                    AssetBundles.AssetBundleKeys.GetEnumDescription(AssetBundles.AssetBundleKeys.BundleNameKeys.Velk_ABC_CONTENT_BUNDLE),
                    AssetBundles.AssetBundleKeys.GetEnumDescription(AssetBundles.AssetBundleKeys.BundlePathKeys.Velk_ABC_CONTENT_BUNDLE_PATH), PlayerPrefKeys.RemoteBuild)));
            }
        }

        /// <summary>A palette by path: the app's data when it has one there, else the generated tissues (the name's own for the name).</summary>
        private static TissuePallette? Pallette(DecoratorController owner, string path)
        {
            // Drops the six characters of ".asset", because app data is looked up without the
            // extension. A file that exists but does not load as a palette falls through to the
            // generated tissues.
            var file = path.EndsWith(".asset", StringComparison.Ordinal) ? path[..^6] : path;
            if (AppData.Exists(file) && AppData.Load<TissuePallette>(file) is { } fromData) return fromData;
            // Compared with the path as it was passed in, not with the shortened one.
            bool name = path == DecoratorController.NameTissuePalletteKey;
            // DecorateArt caches by this key alone, so each list of tissues needs a key of its
            // own; a second list under the same key would get the first one's palette.
            return DecorateArt.Pallette(owner, name ? "Name" : "Letters", name ? DecorateArt.NameTissues : DecorateArt.LetterTissues);
        }

        /// <summary>
        /// With both anchors on one point the holder keeps its size and follows that corner as the
        /// window changes. The offset is in canvas units: anchor (1, 0) with (-330, 76) means 330
        /// left of the right edge and 76 up.
        /// </summary>
        private static void Corner(RectTransform holder, Vector2 anchor, Vector2 at)
        {
            holder.AnchorMin = anchor;
            holder.AnchorMax = anchor;
            holder.AnchoredPosition = at;
        }

        private static GameObject Quad(string name, Texture2D texture, Vector2 size, int order, Vector3 at)
        {
            var go = new GameObject(name);
            var mesh = new Mesh { Name = name + "Quad" };
            float w = size.X / 2, h = size.Y / 2;
            // Centred on the object's origin, counted from the lower left round by the upper left;
            // the UVs below follow the same order, so the picture stands upright.
            mesh.SetVertices(new[] { new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h, 0) });
            mesh.SetUVs(0, new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
            // Two triangles sharing the diagonal from corner 0 to corner 2, both wound clockwise
            // as seen from the camera at negative z. Reversing one would turn that half away from
            // the viewer.
            mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
            mesh.RecalculateBounds();
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            // A material per quad, since each carries its own texture.
            r.SharedMaterial = new Material(Shader.Find("Sprites/Default")!) { Name = name, MainTexture = texture };
            r.SortingLayerName = "Background";
            // Within the one layer the order decides what covers what: table 0, shadow 1, paper 2.
            // Backdrop's z values of 5, 4 and 3 agree with it.
            r.SortingOrder = order;
            r.CastShadows = false;
            r.ReceiveShadows = false;
            go.Transform.Position = at;
            return go;
        }

        /// <summary>The craft table filling any window, the paper's shadow and the paper.</summary>
        private static void Backdrop()
        {
            // The view's 10 units plus 2, so the table reaches one unit beyond it above and below.
            float h = OrthographicSize * 2f + 2f;
            // 31.2 by 12 units, which fills windows up to about 3.1 times as wide as high. It is
            // centred on the camera, whereas the paper is centred on the world origin, where the
            // template lies.
            Quad("Table", DecorateArt.Table(), new Vector2(h * 2.6f, h), 0, new Vector3(0, CameraY, 5));
            // A quarter unit larger than the paper on each side, then shifted: 0.25 - 0.16 = 0.09
            // shows above the paper and 0.41 below, as if lit from the top.
            Quad("PaperShadow", DecorateArt.PaperShadow(), PaperSize + new Vector2(0.5f, 0.5f), 1, new Vector3(0.08f, -0.16f, 4));
            Quad("Paper", DecorateArt.Paper(), PaperSize, 2, new Vector3(0, 0, 3));
        }

        /// <summary>A round coloured button with a white ring and an icon, kept in the lower right corner.</summary>
        private static Button IconButton(Transform parent, string name, Color colour, Texture2D icon, Vector2 fromLowerRight)
        {
            var size = new Vector2(ButtonSize, ButtonSize);
            var holder = UIFactory.CreateRect(name, parent, size);
            // The callers' offsets lie 125 apart, which leaves 21 units between buttons of 104; a
            // larger ButtonSize needs new offsets.
            Corner(holder, new Vector2(1, 0), fromLowerRight);
            ShellUi.Shadow(holder.Transform, size, (int)ButtonSize / 2, new Vector2(0, -7));
            var p = new Wumblet.App.Startup.Packaging.Painter(Wumblet.App.Startup.Packaging.Painter.NewTexture(128, 128, name + "Face")).Clear(Color.Clear);
            p.Disc(64, 64, 62, Color.White);
            // Drawn over the white disc, leaving a ring of 62 - 54 = 8 texels, about 6.5 units on
            // the finished button.
            p.Disc(64, 64, 54, colour);
            var face = UIFactory.CreateImage(holder.Transform, "Face", size, Color.White, Sprite.Create(p.Done()));
            var button = face.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            var glyph = UIFactory.CreateImage(face.Transform, "Icon", size * 0.62f, Color.White, Sprite.Create(icon));
            // Touches on the icon go through to the face beneath, which carries the Button.
            glyph.RaycastTarget = false;
            return button;
        }

        /// <summary>
        /// The tissue strip across the top: a soft rail (it takes the touches beside the strip's ends, so no stroke
        /// begins under it), the white tissue at the strip's left end, and the scroll view of the palette's thumbnails.
        /// </summary>
        private static TissuePalletteUI Strip(Transform canvas)
        {
            var rail = UIFactory.CreateImage(canvas, "TissueRail", Vector2.Zero, Palette.PaleSky, WidgetSprites.Pill(256, 96, 28, shaded: false, sliced: true), Image.ImageType.Sliced);
            var rr = rail.RectTransform;
            rr.AnchorMin = new Vector2(0, 1);
            rr.AnchorMax = new Vector2(1, 1);
            rr.Pivot = new Vector2(0.5f, 1);
            // The rail hangs from 82 units below the top edge to 24 above it, so its upper rim is
            // off the screen. Its side inset of 150 against the strip's 170 lets it show 20 units
            // beyond each end.
            rr.OffsetMin = new Vector2(150, -StripHeight - 4);
            rr.OffsetMax = new Vector2(-150, 24);
            rail.RaycastTarget = true;

            var strip = UIFactory.CreateRect("TissueStrip", canvas, Vector2.Zero);
            strip.AnchorMin = new Vector2(0, 1);
            strip.AnchorMax = new Vector2(1, 1);
            strip.Pivot = new Vector2(0.5f, 1);
            strip.OffsetMin = new Vector2(170, -StripHeight);
            strip.OffsetMax = new Vector2(-170, 0);
            var band = strip.GameObject.AddComponent<Image>();
            // All but invisible, yet it gives the strip a surface, so a drag that begins between
            // two thumbnails still reaches the ScrollRect on this object.
            band.Color = new Color(1f, 1f, 1f, 0.001f);
            // Added before the thumbnails because its element size and spacing set the widths
            // below.
            var ui = strip.GameObject.AddComponent<TissuePalletteUI>();
            var ring = UiSprites.RoundedRect(96, 20, 8, Palette.WarmOrange, new Color(1f, 1f, 1f, 0f), "TissueSelected");

            // The white tissue stands still at the left end; the palette scrolls beside it.
            var white = Thumbnail(strip.Transform, ui.prefferedElementSize, ring);
            white.Name = WhiteTissueName;
            var wr = white.GetComponent<RectTransform>()!;
            wr.AnchorMin = wr.AnchorMax = new Vector2(0f, 0.5f);
            wr.Pivot = new Vector2(0f, 0.5f);
            wr.AnchoredPosition = Vector2.Zero;
            var whiteThumb = white.GetComponent<TissueThumbnail>()!;
            whiteThumb.textureReference = DecorateArt.WhiteTissue(ui);
            // Drawn from the texture set just above, so the two steps cannot be swapped.
            whiteThumb.Image!.Sprite = Sprite.Create(DecorateArt.Thumbnail(whiteThumb.textureReference));
            ui.whiteTexture = white;

            // Starts one thumbnail and one gap in from the left, and the mask cuts off what
            // scrolls past, so the palette never slides over the white tissue.
            var viewport = UIFactory.CreateRect("Viewport", strip.Transform, Vector2.Zero).Stretch(left: ui.prefferedElementSize + ui.spacing);
            viewport.GameObject.AddComponent<RectMask2D>();
            var scroll = strip.GameObject.AddComponent<ScrollRect>();
            scroll.Horizontal = true;
            scroll.Vertical = false;
            scroll.Movement = ScrollRect.MovementType.Elastic;
            scroll.Viewport = viewport;
            var content = UIFactory.CreateRect("Content", viewport.Transform, new Vector2(0, StripHeight));
            content.AnchorMin = content.AnchorMax = new Vector2(0, 0.5f);
            // Content begins with no width; anchored and pivoted at its left edge, it grows to the
            // right from the viewport's start.
            content.Pivot = new Vector2(0, 0.5f);
            content.AnchoredPosition = Vector2.Zero;
            scroll.Content = content;

            ui.scrollRect = scroll;
            ui.contentPannel = content;
            // A function in place of a prefab: each call builds a new thumbnail under the given
            // parent, and all of them share the one ring sprite.
            ui.thumbnailPrefab = parent => Thumbnail(parent, ui.prefferedElementSize, ring);
            return ui;
        }

        /// <summary>The scene object of the strip's white tissue.</summary>
        public const string WhiteTissueName = "TissueBookmark(White)";

        private static GameObject Thumbnail(Transform parent, float width, Sprite ring)
        {
            var holder = UIFactory.CreateRect("TissueBookmark", parent, new Vector2(width, ThumbHeight));
            var image = UIFactory.CreateImage(holder.Transform, "Image", new Vector2(width - 10, ThumbHeight - 6), Color.White);
            var button = image.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            // Eight units larger than the picture both ways, so the ring stands out by 4 on every
            // side whatever the width.
            var selected = UIFactory.CreateImage(holder.Transform, "Selected", new Vector2(width - 2, ThumbHeight + 2), Color.White, ring, Image.ImageType.Sliced);
            // The ring lies over the picture and would otherwise swallow the taps meant for its
            // button.
            selected.RaycastTarget = false;
            selected.GameObject.SetActive(false);
            // The thumbnail's button is on its picture: the tap is the thumbnail's release.
            var thumb = holder.GameObject.AddComponent<TissueThumbnail>();
            thumb.Image = image;
            thumb.SelectedImage = selected;
            button.OnClick.AddListener(thumb.OnReleased);
            return holder.GameObject;
        }

        /// <summary>The panel that rises from the bottom edge after a save: the gallery icon the picture flies into and a word.</summary>
        private static TempPanel ConfirmationPanel(Transform canvas, out RectTransform icon)
        {
            const float w = 460f, h = 220f;
            var panel = UIFactory.CreateRect("TempMenuAndGalleryPanel", canvas, new Vector2(w, h));
            panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0f);
            panel.Pivot = new Vector2(0.5f, 0.5f);
            // Left of the centre, clear of the buttons in the lower right corner.
            panel.AnchoredPosition = new Vector2(-100f, -h / 2f);
            ShellUi.Shadow(panel.Transform, new Vector2(w, h), 40, new Vector2(0, -6));
            var face = UIFactory.CreateImage(panel.Transform, "Face", new Vector2(w, h), Palette.White, WidgetSprites.Pill(260, 110, 40, shaded: false, sliced: true), Image.ImageType.Sliced);
            face.RectTransform.Stretch();
            var iconImage = UIFactory.CreateImage(panel.Transform, "GalleryIcon", new Vector2(84, 84), Color.White, Sprite.Create(DecorateArt.GalleryIcon()));
            icon = iconImage.RectTransform;
            // 60 units in from the left edge and 55 above the middle, centred in the panel's upper
            // half. The text uses the same height, so move them together.
            icon.AnchoredPosition = new Vector2(-w / 2f + 60f, h / 4f);
            var text = UIFactory.CreateText(panel.Transform, "Saved", "Saved to my pictures!", 32, Palette.DeepBlue, new Vector2(340, 80));
            text.Bold = true;
            text.RaycastTarget = false;
            text.RectTransform.AnchoredPosition = new Vector2(50, h / 4f);
            var temp = panel.GameObject.AddComponent<TempPanel>();
            temp.rect = panel;
            // The same rectangle goes out to Build, which makes it a button.
            temp.animatingIconRect = icon;
            // Hidden only once the panel is complete; it waits inactive for a save.
            panel.GameObject.SetActive(false);
            return temp;
        }

        /// <summary>The framed picture: a white mat with the picture inside, hidden until a save.</summary>
        private static GameObject FramedImage(Transform canvas)
        {
            var frame = UIFactory.CreateImage(canvas, "FramedImage", new Vector2(1000, 560), Palette.White, WidgetSprites.Pill(200, 120, 20, shaded: false, sliced: true), Image.ImageType.Sliced);
            frame.RaycastTarget = false;
            // Inset by 14 on each side, so the picture is 972 by 532 and the rest of the frame
            // forms the mat. Its texture is left unset here.
            var picture = UIFactory.CreateRect("Picture", frame.Transform, Vector2.Zero).Stretch(14, 14, 14, 14).GameObject.AddComponent<RawImage>();
            picture.RaycastTarget = false;
            frame.GameObject.SetActive(false);
            return frame.GameObject;
        }
    }
}
