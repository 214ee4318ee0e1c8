/*
 * Assembles the whole sandbox in code. Register ties the scene name to BuildScene, which creates
 * only the loader and the navigation context, and ties two template paths to BuildRoot, which
 * makes the actual content. BuildRoot passes one Sandbox object through its helpers, and each
 * fills in the parts it makes. The order matters: the sound player must exist before the buttons
 * read its style, and the menu before the set switch is given it. Everything hangs under one root
 * object, so it goes when the root goes.
 */
using System.Numerics;
using AssetBundles;
using Velk.Core.UI;
using Velk.ShapesColors.BuildingBlocks;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;
using SandboxWumblet = Velk.ShapesColors.BuildingBlocks.Wumblet;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.BuildingBlocks
{
    /// <summary>
    /// The building-blocks sandbox "SCN_BuildingBlocks": its loader, and the root object it loads — camera, floor, the
    /// pit that discards fallen blocks, the building manager, the sound player and the block menu at the right.
    /// </summary>
    public static class BuildingBlocksScene
    {
        public const string SceneName = "SCN_BuildingBlocks";
        public const string ParentScene = "SCN_Shapes_Menu";

        public static readonly Color Sky = Color.Hex("#CDEBFF");
        public static readonly Color Floor = Color.Hex("#F4CC8E");
        public static readonly Color FloorEdge = Color.Hex("#F2C27A");

        /// <summary>Width of the menu strip at the right, as a share of the screen height.</summary>
        public const float MenuShare = 0.2109375f;

        /// <summary>
        /// The bundle path followed directly by the root name; Register offers the same root under
        /// the bare name as well.
        /// </summary>
        public static string TemplatePath => AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_BUILDINGBLOCKS_CONTENT_BUNDLE_PATH) + BuildingBlocksController.RootPath;

        public static void Register(SceneManager scenes)
        {
            // The check lets Register run again without registering a template twice. The factory
            // builds a new sandbox at each call and passes on only its root object.
            if (!Templates.Contains(TemplatePath)) Templates.Register(TemplatePath, () => BuildRoot().Root);
            if (!Templates.Contains(BuildingBlocksController.RootPath)) Templates.Register(BuildingBlocksController.RootPath, () => BuildRoot().Root);
            scenes.Register(SceneName, _ => BuildScene());
        }

        public static void BuildScene()
        {
            new GameObject("BuildingBlocksController").AddComponent<BuildingBlocksController>();
            Velk.Core.UI.Navigation.LoadSceneContextSetup.Add(new GameObject("SceneContext"), ParentScene);
        }

        /// <summary>What the sandbox is made of, for the scene and its tests.</summary>
        public sealed class Sandbox
        {
            /// <summary>
            /// Filled in by BuildRoot and its helpers; the null! initialisers only quiet the
            /// compiler, so a field read before its helper has run is still null.
            /// </summary>
            public GameObject Root = null!;
            public Camera Camera = null!;
            public BuildingManager Manager = null!;
            public SFXManager Sfx = null!;
            public UIMenu Menu = null!;
            public DragOutController DragOut = null!;
            public RectTransform MenuRect = null!;
            public FingerDestroyer Wrecker = null!;
            public SandboxWumblet Wumblet = null!;
            public Button StyleButton = null!, MenuSwitchButton = null!, RestartButton = null!;
            public BlockSetSwitch MenuSwitch = null!;
            public Image StylePicture = null!;
        }

        /// <summary>Where the character stands when the sandbox opens: left of the middle, in the building plane.</summary>
        public static readonly Vector3 CharacterStart = new(-0.75f, 0f, 0f);

        public static Sandbox BuildRoot()
        {
            var s = new Sandbox();
            var root = new GameObject("BuildingBlocks");
            s.Root = root;
            // These settings are static, so they reach beyond this root and stay in force after it
            // is destroyed.
            RenderSettings.KeyLightDirection = Vector3.Normalize(new Vector3(0.35f, -0.85f, 0.45f));
            RenderSettings.KeyLightColor = new Color(0.72f, 0.7f, 0.66f);
            RenderSettings.AmbientSkyColor = new Color(0.5f, 0.52f, 0.58f);
            RenderSettings.AmbientGroundColor = new Color(0.36f, 0.33f, 0.28f);

            // The tag is what Camera.Main looks for, and the blocks need that camera to turn
            // finger positions into plane points.
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            camGo.Transform.SetParent(root.Transform, false);
            var cam = camGo.AddComponent<Camera>();
            cam.FieldOfView = 40f;
            cam.KeepWidthAspect = 16f / 9f;
            cam.BackgroundColor = Sky;
            cam.NearClipPlane = 0.05f;
            cam.FarClipPlane = 60f;
            // The camera and its target share X 0.35, so the view runs straight along Z, tipped
            // down by 0.45 over 3.3 units, about 8 degrees. The shift to the right puts the
            // world's centre left of the middle, away from the menu strip.
            camGo.Transform.Position = new Vector3(0.35f, 0.95f, -3.3f);
            camGo.Transform.LookAt(new Vector3(0.35f, 0.5f, 0f));
            // Lets pointer events reach colliders in the world, such as the blocks and the
            // backdrop.
            camGo.AddComponent<PhysicsRaycaster>();
            camGo.AddComponent<AudioListener>();
            s.Camera = cam;

            BuildFloor(root.Transform, s);

            var managers = new GameObject("Managers");
            managers.Transform.SetParent(root.Transform, false);
            s.Manager = managers.AddComponent<BuildingManager>();
            // A block takes this material from the manager when it is dragged out of the menu.
            s.Manager.buildingBlockMaterial = new PhysicMaterial { DynamicFriction = 0.6f, StaticFriction = 0.7f, Bounciness = 0.05f };
            var source = managers.AddComponent<AudioSource>();
            s.Sfx = managers.AddComponent<SFXManager>();
            s.Sfx.sfxAudioSource = source;
            s.Sfx.buildingBlockDropClips = BlockSounds.MusicalDrops();
            s.Sfx.dropClipHeavy = BlockSounds.KnockHeavy();
            s.Sfx.dropClipMedium = BlockSounds.KnockMedium();
            s.Sfx.dropClipLight = BlockSounds.KnockLight();
            // One clip per block colour, so the count follows the colour table.
            s.Sfx.menuCyclingClips = BlockSounds.MenuCycling(BlockKinds.Colors.Length);

            BuildMenu(root.Transform, s);
            BuildButtons(root.Transform, s);
            s.Wumblet = SandboxWumbletModel.Build(root.Transform, CharacterStart, 160f);
            // The app's own event system lives across scenes: only a scene opened without one gets its own, which goes
            // with the scene (taking the app's one into this scene would leave the next scene with no UI taps at all).
            if (GameObject.FindInScenes<EventSystem>() is null)
                UIFactory.CreateEventSystem().GameObject.Transform.SetParent(root.Transform, false);
            return s;
        }

        /// <summary>
        /// Half the floor's width and depth; it reaches from z = -1.75 (in front of the building plane, under the bottom
        /// edge of a 16:9 view) to 3.6.
        /// </summary>
        public static readonly Vector2 FloorHalf = new(4.2f, 2.675f);
        /// <summary>
        /// Together with the half depth this gives the floor's edges: 0.925 - 2.675 = -1.75 and
        /// 0.925 + 2.675 = 3.6. Change the two together.
        /// </summary>
        public const float FloorCentreZ = 0.925f;

        private static void BuildFloor(Transform root, Sandbox s)
        {
            var floorGo = new GameObject("Floor");
            floorGo.Transform.SetParent(root, false);
            // The half height of 0.06 puts the top face exactly at Y 0, the level that a block's
            // clamped drag position and the character's start both take as the ground.
            floorGo.Transform.Position = new Vector3(0f, -0.06f, FloorCentreZ);
            floorGo.AddComponent<MeshFilter>().SharedMesh = BlockMesh.RoundedBox("Floor", new Vector3(FloorHalf.X, 0.06f, FloorHalf.Y), 0.05f, 10);
            floorGo.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Standard")!) { Name = "Floor", Color = Floor };
            var box = floorGo.AddComponent<BoxCollider>();
            // The collider takes full sizes where the mesh above takes half sizes, hence the
            // doubling and 0.12 against 0.06.
            box.Size = new Vector3(FloorHalf.X * 2f, 0.12f, FloorHalf.Y * 2f);
            floorGo.AddComponent<Velk.ShapesColors.BuildingBlocks.Floor>();

            // The character walks anywhere on the floor but its rim.
            var walkable = new GameObject("Walkable");
            walkable.Transform.SetParent(root, false);
            var surface = walkable.AddComponent<NavMeshSurface>();
            surface.AgentRadius = 0.12f;
            // Taking 0.3 off each full side leaves a strip of 0.15 along every edge: the walkable
            // area is 8.1 by 5.05 on a floor of 8.4 by 5.35.
            surface.AddRectangle(new Vector2(0f, FloorCentreZ), new Vector2(FloorHalf.X * 2f - 0.3f, FloorHalf.Y * 2f - 0.3f));

            // A press on the empty sky behind the floor sweeps the wrecking sphere through the building plane.
            var backdrop = new GameObject("Backdrop");
            backdrop.Transform.SetParent(root, false);
            // Stands at Z 3.6, the floor's back edge, and with a height of 6 centred at 3 it rises
            // from Y 0 to 6.
            backdrop.Transform.Position = new Vector3(0f, 3f, FloorCentreZ + FloorHalf.Y);
            var wall = backdrop.AddComponent<BoxCollider>();
            wall.Size = new Vector3(40f, 6f, 0.1f);
            // As a trigger it can take a press without stopping blocks that fly through it.
            wall.IsTrigger = true;
            var sphereGo = new GameObject("WreckingSphere");
            sphereGo.Transform.SetParent(root, false);
            var sphere = sphereGo.AddComponent<SphereCollider>();
            sphere.Radius = 0.14f;
            var sphereBody = sphereGo.AddComponent<Rigidbody>();
            // A kinematic body is moved by code and pushes blocks aside without being pushed back.
            sphereBody.IsKinematic = true;
            sphereBody.Mass = 5f;
            s.Wrecker = backdrop.AddComponent<FingerDestroyer>();
            s.Wrecker.wreckingSphereRB = sphereBody;
            // Starts inactive, so it knocks nothing over when the sandbox opens; the wrecker holds
            // its body and can still reach it.
            sphereGo.SetActive(false);

            var rim = new GameObject("FloorRim");
            rim.Transform.SetParent(root, false);
            // Its top lies at -0.14 + 0.08 = -0.06, below the floor's surface, and it reaches 0.15
            // further out on each side, which shows as a lower border. It has no collider, so
            // blocks fall past it.
            rim.Transform.Position = new Vector3(0f, -0.14f, FloorCentreZ);
            rim.AddComponent<MeshFilter>().SharedMesh = BlockMesh.RoundedBox("FloorRim", new Vector3(FloorHalf.X + 0.15f, 0.08f, FloorHalf.Y + 0.15f), 0.07f, 10);
            rim.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Standard")!) { Name = "FloorRim", Color = FloorEdge };

            // The pit below the floor discards every block that falls off its edge.
            var pit = new GameObject("DiscardPit");
            pit.Transform.SetParent(root, false);
            // One unit thick, it spans Y -3.5 to -2.5, well under the floor, and is far wider than
            // the floor so that blocks thrown sideways land in it too.
            pit.Transform.Position = new Vector3(0f, -3f, 0f);
            var trigger = pit.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(60f, 1f, 60f);
            trigger.IsTrigger = true;
            pit.AddComponent<DiscardTrigger>();
        }

        private static void BuildMenu(Transform root, Sandbox s)
        {
            var canvas = ShellUi.Canvas("BlockMenuCanvas", 10);
            canvas.Transform.SetParent(root, false);
            var scaler = canvas.GameObject.GetComponent<CanvasScaler>();
            // The strip is a share of the screen's height at every window shape (the character keeps out of it by that share).
            if (scaler is not null) scaler.MatchWidthOrHeight = 1f;
            // Canvas units are tied to the height by the match above, so a share of the reference
            // height is the same share of the screen: a height of 1024 would give 216.
            float width = MenuShare * ShellUi.ReferenceResolution.Y;
            var wrapper = UIFactory.CreateRect("MenuWrapper", canvas.Transform, new Vector2(width, 0f));
            // Anchored to the right edge from bottom to top, so the height follows the canvas; a
            // SizeDelta height of 0 means exactly as tall as the parent.
            wrapper.AnchorMin = new Vector2(1f, 0f);
            wrapper.AnchorMax = new Vector2(1f, 1f);
            wrapper.Pivot = new Vector2(1f, 0.5f);
            wrapper.SizeDelta = new Vector2(width, 0f);
            wrapper.AnchoredPosition = Vector2.Zero;
            s.MenuRect = wrapper;
            var panel = UIFactory.CreateImage(wrapper.Transform, "Panel", Vector2.Zero, new Color(1f, 1f, 1f, 0.72f), WidgetSprites.Pill(96, 96, 40, shaded: false, sliced: true), Image.ImageType.Sliced);
            panel.RectTransform.Stretch(10f, 10f, 8f, 10f);

            var view = UIFactory.CreateRect("ScrollView", wrapper.Transform, Vector2.Zero);
            view.Stretch(10f, 24f, 8f, 24f);
            // Cuts off the icons that scroll beyond the view.
            view.GameObject.AddComponent<RectMask2D>();
            var content = UIFactory.CreateRect("Content", view.Transform, Vector2.Zero);
            // Hung from the view's top edge by its own top edge, so a Y position of 0 is the start
            // of the list. BlockSetSwitch relies on that to scroll back, and looks for the scroll
            // rect on this object's parent.
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = new Vector2(1f, 1f);
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = Vector2.Zero;
            var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
            layout.Spacing = 26f;
            layout.Padding = new RectOffset(0, 0, 20, 20);
            layout.ChildAlignment = TextAnchor.UpperCenter;
            // The icons keep the size of their own sprites, and the layout only stacks them.
            layout.ChildControlWidth = false;
            layout.ChildControlHeight = false;
            // Grows the content with its icons, so the scroll range fits whichever block set is
            // shown.
            content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
            var scroll = view.GameObject.AddComponent<MultiEventMultiTouchScrollRect>();
            scroll.Horizontal = false;
            scroll.Vertical = true;
            scroll.Content = content;
            scroll.Viewport = view;

            var menu = wrapper.GameObject.AddComponent<UIMenu>();
            menu.shapeBlockPrefabs = BlockKinds.Templates();
            menu.letterBlockPrefab = LetterBlockKind.Template();
            menu.letterBlockFont = Font.Default;
            menu.scrollContentRect = content;
            menu.canvasScaler = scaler;
            s.Menu = menu;
            // Shares the scroll rect and the strip's rectangle with the menu, so it has to be
            // added after both are built.
            var drag = wrapper.GameObject.AddComponent<DragOutController>();
            drag.scrollRect = scroll;
            drag.menuWrapperRect = wrapper;
            drag.canvasScaler = scaler;
            s.DragOut = drag;
        }

        /// <summary>The style of the impact sounds, the switch between shape and letter blocks, and a fresh start, along the top.</summary>
        private static void BuildButtons(Transform root, Sandbox s)
        {
            var canvas = ShellUi.Canvas("SandboxButtonsCanvas", 10);
            canvas.Transform.SetParent(root, false);
            var row = UIFactory.CreateRect("SceneButtons", canvas.Transform, new Vector2(620f, 100f));
            // Pinned to the top left corner, so the position below is an inset of 170 from the
            // left and 36 from the top.
            row.AnchorMin = row.AnchorMax = new Vector2(0f, 1f);
            row.Pivot = new Vector2(0f, 1f);
            row.AnchoredPosition = new Vector2(170f, -36f);

            var restart = ShellUi.RoundButton(row.Transform, "RestartButton", 90f, Palette.LeafGreen, ShellSprites.Glyph.Again);
            // The button sits inside a holder, and it is the holder that must move. The centres
            // 45, 240 and 450 with widths 90, 230 and 150 give the spans 0 to 90, 125 to 355 and
            // 375 to 525.
            Place(restart.Transform.Parent!, 45f);
            restart.OnClick.AddListener(() => s.Menu.Restrat());
            s.RestartButton = restart;

            var letters = BlockSetSwitch.Build(row.Transform, "MenuSwitchButton", s.Menu);
            // Build returns a component on the holder itself, so no step up to a parent is needed
            // here.
            Place(letters.Transform, 240f);
            s.MenuSwitch = letters;
            // The clickable button is on the Face child, not on the holder.
            s.MenuSwitchButton = letters.Transform.Find("Face")!.GameObject.GetComponent<Button>()!;

            // The style shows as a picture on the button (notes, a knocked block, or both); the style's text is kept
            // on the button's label for the sound player to write, not drawn.
            var style = ShellUi.PillButton(row.Transform, "SoundStyleButton", SFXManager.StyleText(s.Sfx.sfxStyle), new Vector2(150f, 90f), Palette.DeepOrange, 30f);
            Place(style.Transform.Parent!, 450f);
            if (ShellUi.LabelOf(style) is { } styleLabel) styleLabel.Enabled = false;
            // Made once and looked up by style. A style missing from this list would make the
            // lookups below throw.
            var pictures = new[] { SFXManager.SFXStyle.Musical, SFXManager.SFXStyle.Natural, SFXManager.SFXStyle.Both }.ToDictionary(k => k, SoundStyleArt.For);
            var picture = UIFactory.CreateImage(style.Transform, "StylePicture", new Vector2(SoundStyleArt.Width * 0.72f, SoundStyleArt.Height * 0.72f), Palette.White, pictures[s.Sfx.sfxStyle]);
            // The picture takes no pointer hits itself, which leaves them to the button beneath
            // it.
            picture.RaycastTarget = false;
            style.OnClick.AddListener(() =>
            {
                // The style must change first, because the picture is chosen from the new value.
                s.Sfx.ToggleSfxMode(ShellUi.LabelOf(style));
                picture.Sprite = pictures[s.Sfx.sfxStyle];
            });
            s.StyleButton = style;
            s.StylePicture = picture;
        }

        /// <summary>
        /// Drawn by BlockSetSwitch on the half that stands for the letter blocks.
        /// </summary>
        public const string LettersLabel = "ABC";

        /// <summary>
        /// Anchors the holder to the middle of the row's left edge and pivots it at its centre, so
        /// centreX is the distance from that edge to the button's centre whatever its width.
        /// </summary>
        private static void Place(Transform holderTransform, float centreX)
        {
            var holder = holderTransform.GetComponent<RectTransform>()!;
            holder.AnchorMin = holder.AnchorMax = new Vector2(0f, 0.5f);
            holder.Pivot = new Vector2(0.5f, 0.5f);
            holder.AnchoredPosition = new Vector2(centreX, 0f);
        }
    }
}
