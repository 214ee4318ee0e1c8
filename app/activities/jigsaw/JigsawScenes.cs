/*
 * Registers the jigsaw's scenes and object templates by name, and builds the puzzle scene, the
 * activity, the piece carrier and the play piece in code. Register ties each name to its builder,
 * so nothing is built until a scene or template is asked for. The template builders switch their
 * root off, add and fill the components, and switch it on last, so that components wake with their
 * references already set. BuildPuzzleScene and BuildPlayPiece share no objects; they agree on
 * collision layers by looking them up by name through Layer.
 */
using System.Numerics;
using Tallowick.Core;
using Wumblet.App.Startup.Packaging;
using Wumblet.App.Startup.Native;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Velk.Jigsaw;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Jigsaw
{
    /// <summary>
    /// The jigsaw's scenes and templates: the menu "SCN_Jigsaw_Menu", the puzzle "SCN_JigsawPuzzle" (a camera, the
    /// loader and the overlay's context; the loader makes the activity object from its template), and the matching-pairs
    /// menu "SCN_MatchingPairs_Menu"; the templates of the activity object, the piece carrier and the play piece.
    /// </summary>
    public static class JigsawScenes
    {
        public const string MenuScene = "SCN_Jigsaw_Menu";
        public const string PuzzleScene = "SCN_JigsawPuzzle";
        public const string PairsMenuScene = "SCN_MatchingPairs_Menu";
        public const string ActivityTemplate = "Assets/Velk_JigsawPuzzle/Resources/Activity/JigsawActivity";
        public const string PieceCarrierTemplate = "Assets/Velk_JigsawPuzzle/Resources/Activity/PieceCarrier";
        public const string PieceLayer = "JigsawPieces", RepelLayer = "JigsawRepel";

        /// <summary>
        /// The templates are guarded by Contains, so a second call leaves them alone, while the
        /// scenes are registered on whichever manager is passed in.
        /// </summary>
        public static void Register(SceneManager scenes)
        {
            if (!Templates.Contains(ActivityTemplate)) Templates.Register(ActivityTemplate, BuildActivity);
            if (!Templates.Contains(PieceCarrierTemplate)) Templates.Register(PieceCarrierTemplate, BuildCarrier);
            if (!Templates.Contains(PuzzleController.PuzzlePieceTemplate)) Templates.Register(PuzzleController.PuzzlePieceTemplate, BuildPlayPiece);
            scenes.Register(PuzzleScene, _ => BuildPuzzleScene());
            scenes.Register(MenuScene, _ => JigsawMenuBuilder.Build());
            scenes.Register(PairsMenuScene, _ => Wumblet.App.Activities.Jigsaw.MatchingPairsMenuBuilder.Build());
        }

        /// <summary>
        /// A negative number means the name has no layer yet, so it is defined on the spot. The
        /// result is a layer index, not a mask: it has to be shifted before it goes into a collider
        /// mask, as BuildPlayPiece does.
        /// </summary>
        private static int Layer(string name) => LayerMask.NameToLayer(name) is var l and >= 0 ? l : LayerMask.Define(name);

        public static JigsawController BuildPuzzleScene()
        {
            // The collision rules below work on layer numbers, so all three names are resolved
            // first, whether or not a piece template has already defined them.
            int pieces = Layer(PieceLayer), repel = Layer(RepelLayer), guide = Layer(PuzzleController.GuideLayer);
            // Pieces pass over one another; the walls hold them; only the repelling areas reach other pieces.
            Physics2D.IgnoreLayerCollision(pieces, pieces, true);
            // Repelling areas ignore each other and the guide. The pair of repel and pieces is
            // left alone on purpose of the effector: ignoring it too would stop one piece from
            // pushing another.
            Physics2D.IgnoreLayerCollision(repel, repel, true);
            Physics2D.IgnoreLayerCollision(repel, guide, true);
            StartupUi.EnsureEventSystem();
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            camGo.Transform.Position = new Vector3(0, 0, -10);
            var cam = camGo.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.BackgroundColor = Palette.PaleLemon;
            // Touches take a piece by its cell, not by the repelling area round it.
            camGo.AddComponent<Physics2DRaycaster>().HitTriggers = false;
            camGo.AddComponent<Wumblet.Engine.Audio.AudioListener>();
            var backdrop = new GameObject("Backdrop");
            backdrop.Transform.SetParent(camGo.Transform, false);
            // The camera stands at z -10, so 30 in front of it puts the backdrop at z 20, behind
            // pieces lying near z 0. As a child of the camera it moves along with it.
            backdrop.Transform.LocalPosition = new Vector3(0, 0, 30);
            backdrop.AddComponent<MeshFilter>().SharedMesh = Quad();
            var br = backdrop.AddComponent<MeshRenderer>();
            br.SharedMaterial = new Material(Shader.Find("Unlit/Texture")!) { Name = "JigsawBackdrop", MainTexture = Backdrop() };
            backdrop.AddComponent<JigsawBackdrop>();
            var go = new GameObject("JigsawController");
            // The loader stays asleep until JigsawDemo has had its chance to add to the same
            // object, so both are in place when the object wakes.
            go.SetActive(false);
            var loader = go.AddComponent<JigsawController>();
            JigsawDemo.AddIfAsked(go);
            go.SetActive(true);
            LoadSceneContextSetup.Add(new GameObject("SceneContext"), MenuScene, null, staticDotsVisible: true);
            return loader;
        }

        /// <summary>A unit quad centred on its origin: bottom-left, bottom-right, top-left, top-right.</summary>
        public static Mesh Quad()
        {
            // A new mesh for each call, so the backdrop, the carrier and the play piece do not
            // share one, and changing the vertices or UVs of one leaves the others alone.
            var m = new Mesh { Name = "JigsawQuad" };
            m.SetVertices(new Vector3[] { new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0) });
            // The UVs follow the order of the vertices, corner for corner; reordering one list
            // without the other would twist or mirror the picture.
            m.SetUVs(0, new Vector2[] { new(0, 0), new(1, 0), new(0, 1), new(1, 1) });
            // Both triangles run clockwise with x to the right and y up (bottom-left, top-left,
            // bottom-right, then bottom-right, top-left, top-right), so they face the same way.
            // Turning one round would make half the quad vanish under a shader that culls back
            // faces.
            m.SetTriangles(new[] { 0, 2, 1, 1, 2, 3 }, 0);
            m.RecalculateBounds();
            return m;
        }

        private static Texture2D Backdrop()
        {
            var p = new Painter(Painter.NewTexture(256, 144, "JigsawTable")).Gradient(Color.Hex("#FFF1D6"), Color.Hex("#FFF9EC"));
            // The fixed seed gives the same spots on every build of the scene.
            var rnd = new Random(3);
            // The upper bounds of Next are exclusive: radii run from 3 to 8 and centres from 0 to
            // 255 and 0 to 143, so a spot near the edge reaches past the texture. The low alpha
            // lets overlapping spots blend.
            for (int i = 0; i < 26; i++)
                p.Disc(rnd.Next(0, 256), rnd.Next(0, 144), rnd.Next(3, 9), Palette.Hue(i) with { A = 0.16f });
            return p.Done();
        }

        /// <summary>
        /// The mesh sits on a child, so the picture can be moved or turned apart from the carrier
        /// itself. The renderer gets no material here; whoever uses the carrier has to supply one.
        /// </summary>
        private static GameObject BuildCarrier()
        {
            var go = new GameObject("PieceCarrier");
            go.SetActive(false);
            var pieceObject = new GameObject("PieceObject");
            pieceObject.Transform.SetParent(go.Transform, false);
            pieceObject.AddComponent<MeshFilter>().SharedMesh = Quad();
            pieceObject.AddComponent<MeshRenderer>();
            go.AddComponent<JigsawPuzzlePiece>().PieceObject = pieceObject;
            go.SetActive(true);
            return go;
        }

        /// <summary>
        /// The piece has two colliders on two layers: the box on the root stands for the cell, the
        /// circle on the child for the area that pushes. They need separate objects because a layer
        /// belongs to a whole object, and the collision rules of BuildPuzzleScene tell them apart
        /// by layer.
        /// </summary>
        private static GameObject BuildPlayPiece()
        {
            var go = new GameObject("PuzzlePiece") { Layer = Layer(PieceLayer) };
            go.SetActive(false);
            go.AddComponent<MeshFilter>().SharedMesh = Quad();
            go.AddComponent<MeshRenderer>();
            var piece = go.AddComponent<PuzzlePiece>();
            var main = go.AddComponent<BoxCollider2D>();
            // The same size as the unit quad, so the collider covers exactly one cell at scale 1.
            main.Size = new Vector2(1f, 1f);
            piece.MainCollider = main;
            // The repelling area: a child on its own layer, a trigger round the cell that pushes lighter groups away.
            var repel = new GameObject("Repel") { Layer = Layer(RepelLayer) };
            repel.Transform.SetParent(go.Transform, false);
            var area = repel.AddComponent<CircleCollider2D>();
            // The half side of a cell is 0.5 and its half diagonal about 0.71, so the circle
            // reaches 0.12 past the middle of each side but stops short of the corners.
            area.Radius = 0.62f;
            area.IsTrigger = true;
            area.UsedByEffector = true;
            var effector = repel.AddComponent<PointEffector2D>();
            effector.ForceMagnitude = 60f;
            effector.ForceMode = EffectorForceMode2D.Constant;
            effector.UseColliderMask = true;
            // The mask wants bits, not an index: layer 8, for example, becomes 1 << 8 = 256. With
            // it the effector acts on pieces and passes over whatever lies on other layers.
            effector.ColliderMask = 1 << Layer(PieceLayer);
            // A new piece does not push; the effector works only once it is enabled through the
            // piece's pointEffector2d.
            effector.Enabled = false;
            piece.effectorCollider = area;
            piece.pointEffector2d = effector;
            go.SetActive(true);
            return go;
        }

        /// <summary>
        /// The order follows the references: the audio handler comes before the puzzle controller
        /// that holds it, and the piece manager before the setup controller. The root is switched
        /// on only when the whole tree is linked.
        /// </summary>
        private static GameObject BuildActivity()
        {
            var root = new GameObject("JigsawActivity");
            root.SetActive(false);
            // The clips come from the run state, so building the activity again reuses them
            // instead of synthesising them anew.
            var run = JigsawRunState.Of(root.App());
            var audio = root.AddComponent<JigsawAudioHandler>();
            var general = new GameObject("GeneralAudio");
            general.Transform.SetParent(root.Transform, false);
            // These names must match keys of JigsawSounds.Create; one that does not makes Bank
            // throw and the template fail to build.
            audio.GeneralAudioAsset = JigsawSounds.Bank(general, run.Sounds, "pick_up", "placement_01", "placement_02", "placement_03", "placement_04",
                "placement_wrong", "puzzle_complete", "settings_clicked");
            var confettiAudio = new GameObject("ConfettiAudio");
            confettiAudio.Transform.SetParent(root.Transform, false);
            audio.ConfettiAudioAsset = JigsawSounds.Bank(confettiAudio, run.Sounds, "confetti_spout_01", "confetti_spout_02", "confetti_cheer");
            var puzzle = root.AddComponent<PuzzleController>();
            puzzle.JigsawAudioHandler = audio;
            puzzle.screenEdgePhysicsMaterial = new PhysicsMaterial2D { Friction = 0f, Bounciness = 0.2f };
            var manager = root.AddComponent<JigsawPieceManager>();
            manager.Confettis = Confetti(root.Transform);
            var setup = root.AddComponent<JigsawPuzzleController>();
            setup.JigsawPieceManager = manager;
            // The first picture serves as the starting one, and its sprite is cut from this
            // texture, so the texture must be set before the thumbnail.
            setup.TextureInEditor = JigsawPictures.Paint(JigsawPictures.Names[0]);
            setup.ThumbnailInEditor = Sprite.Create(setup.TextureInEditor);
            // PreviewUi reads the thumbnail and writes its panel and buttons into the setup
            // controller, so it belongs after the line above and before the root wakes.
            PreviewUi(root.Transform, setup);
            root.SetActive(true);
            return root;
        }

        private static ParticleSystem Confetti(Transform parent)
        {
            var go = new GameObject("Confetti");
            go.Transform.SetParent(parent, false);
            go.AddComponent<JigsawConfettiPlace>();
            var renderer = go.AddComponent<ParticleSystemRenderer>();
            // The bit is painted white so that the start colour of each particle tints it without
            // being darkened.
            var bit = new Painter(Painter.NewTexture(32, 32, "ConfettiBit")).RoundedRect(4, 9, 28, 23, 4, Color.White).Done();
            renderer.SharedMaterial = new Material(Shader.Find("Particles/Alpha Blended")!) { Name = "Confetti", MainTexture = bit };
            renderer.SortingOrder = 10;
            var system = go.AddComponent<ParticleSystem>();
            var main = system.Main;
            main.Loop = false;
            main.PlayOnAwake = false;
            main.StartLifetime = new MinMaxCurve(1.6f, 2.4f);
            main.StartSpeed = new MinMaxCurve(4f, 8f);
            main.StartSize = new MinMaxCurve(0.18f, 0.32f);
            main.StartRotation = new MinMaxCurve(0f, 360f);
            var g = new Gradient();
            g.SetKeys(new[] { new GradientColorKey(Palette.BerryPink, 0f), new GradientColorKey(Palette.SunnyYellow, 0.25f), new GradientColorKey(Palette.SkyBlue, 0.5f),
                new GradientColorKey(Palette.LeafGreen, 0.75f), new GradientColorKey(Palette.Purple, 1f) }, new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
            // Each particle takes its colour from a random place on the gradient, so mixes between
            // neighbouring keys turn up as well as the five colours themselves.
            main.StartColor = new MinMaxGradient(g) { Mode = GradientMode.RandomColor };
            main.GravityModifier = 0.9f;
            // In world space, bits already in the air keep their path when the confetti object is
            // moved.
            main.SimulationSpace = ParticleSystemSimulationSpace.World;
            main.MaxParticles = 200;
            // With looping, playing on awake and emission all off, nothing shows until other code
            // emits particles. MaxParticles then caps how many live at once.
            system.Emission.Enabled = false;
            var shape = system.Shape;
            shape.ShapeType = ParticleSystemShapeType.Cone;
            shape.Angle = 35f;
            shape.Radius = 0.4f;
            // The cone opens along its own z axis; a turn of -90 degrees about x points it up, and
            // gravity brings the bits back down.
            shape.Rotation = new Vector3(-90f, 0f, 0f);
            return system;
        }

        private static void PreviewUi(Transform root, JigsawPuzzleController setup)
        {
            var canvas = ShellUi.Canvas("JigsawUI", 5);
            canvas.Transform.SetParent(root, false);
            var panel = ShellUi.Panel(canvas.Transform, "PuzzlePanel", new Vector2(700, 540), Palette.White, 40);
            // The panel and the round buttons come back as inner elements whose parent is the
            // holder. Hiding and placing are done on the holder, so the whole control goes
            // together.
            var holder = panel.Transform.Parent!.GameObject;
            var picture = UIFactory.CreateImage(panel.Transform, "PuzzleImage", new Vector2(640, 480), Color.White, setup.ThumbnailInEditor);
            picture.RaycastTarget = false;
            // The preview lies in front of the pieces: a tap on it puts it away, as the button back to the puzzle does.
            var closeByTap = panel.GameObject.AddComponent<Button>();
            closeByTap.OnClick.AddListener(setup.HandlePuzzlePanel);
            holder.SetActive(false);
            var eye = EyeButton(canvas.Transform);
            var eyeHolder = eye.Transform.Parent!.GameObject;
            var back = ShellUi.RoundButton(canvas.Transform, "BackToJigsawButton", 96, Palette.LeafGreen, ShellSprites.Glyph.Tick);
            var backHolder = back.Transform.Parent!.GameObject;
            foreach (var h in new[] { eyeHolder, backHolder })
            {
                // Both holders hang from the top right corner, 80 in from each edge. With a
                // centred pivot, a button 96 wide keeps 80 - 48 = 32 clear of the edge.
                var rt = h.GetComponent<RectTransform>()!;
                rt.AnchorMin = rt.AnchorMax = new Vector2(1f, 1f);
                rt.AnchoredPosition = new Vector2(-80, -80);
            }
            // The button back to the puzzle takes the eye's place, so the preview closes where it was opened (the foot of
            // the screen is where the heap of dots may lie).
            backHolder.SetActive(false);
            // Beside the finished picture, in the margin the glide leaves on the right.
            var again = ShellUi.RoundButton(canvas.Transform, "PlayAgainButton", 120, Palette.WarmOrange, ShellSprites.Glyph.Again);
            var againHolder = again.Transform.Parent!.GameObject;
            var againRect = againHolder.GetComponent<RectTransform>()!;
            againRect.AnchorMin = againRect.AnchorMax = new Vector2(1f, 0.5f);
            // The centre lies 104 from the right edge, which leaves 16 beside the caption chip,
            // the widest part with its half width of 88.
            againRect.AnchoredPosition = new Vector2(-104, 0);
            // The caption on a soft chip, so it reads over any picture where the margin is narrow.
            var chip = UIFactory.CreateImage(againHolder.Transform, "CaptionChip", new Vector2(176, 48), Palette.White.WithAlpha(0.92f),
                WidgetSprites.Pill(176, 48, 24, shaded: false, sliced: true), Image.ImageType.Sliced);
            chip.RaycastTarget = false;
            // The button reaches 60 below its centre and the chip starts at 96 - 24 = 72, so 12
            // lies between them. The caption uses the same offset to stay on the chip.
            chip.RectTransform.AnchoredPosition = new Vector2(0, -96);
            var caption = UIFactory.CreateText(againHolder.Transform, "Caption", "Play again", 30, Palette.DeepBlue, new Vector2(170, 48));
            caption.Bold = true;
            caption.RaycastTarget = false;
            caption.RectTransform.AnchoredPosition = new Vector2(0, -96);
            againHolder.SetActive(false);
            again.OnClick.AddListener(setup.PlayAgain);
            // The holder is handed over, not the button, so showing it brings the chip and caption
            // along.
            setup.PlayAgainButton = againHolder;
            // The eye, the button back and the tap on the panel share one handler without
            // arguments, so the handler has to tell opening from closing by its own state.
            eye.OnClick.AddListener(setup.HandlePuzzlePanel);
            back.OnClick.AddListener(setup.HandlePuzzlePanel);
            setup.PuzzlePanel = holder;
            setup.PuzzleImage = picture;
            setup.EyeButton = eyeHolder;
            setup.BackToJigsawButton = backHolder;
        }

        private static Button EyeButton(Transform parent)
        {
            var button = ShellUi.RoundButton(parent, "EyeButton", 96, Palette.SkyBlue, ShellSprites.Glyph.Tick);
            // The button is made with a tick, and the eye then replaces its sprite. This leans on
            // RoundButton naming the child "Glyph"; under another name the lookup gives null and
            // fails here.
            var glyph = button.Transform.Find("Glyph")!.GameObject.GetComponent<Image>()!;
            var p = new Painter(Painter.NewTexture(96, 96, "EyeGlyph"));
            // Each shape is painted over the last: the white, the iris, the pupil and the glint.
            // Another order would hide the smaller discs.
            p.Ellipse(48, 48, 42, 26, Color.White).Disc(48, 48, 19, Palette.DeepBlue).Disc(48, 48, 9, Palette.Ink).Disc(54, 55, 5, Color.White);
            glyph.Sprite = Sprite.Create(p.Done());
            return button;
        }
    }
}
