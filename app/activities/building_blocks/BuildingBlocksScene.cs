using System.Numerics;
using AssetBundles;
using Velk.Core.UI;
using Velk.ShapesColors.BuildingBlocks;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;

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

        public static string TemplatePath => AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_BUILDINGBLOCKS_CONTENT_BUNDLE_PATH) + BuildingBlocksController.RootPath;

        public static void Register(SceneManager scenes)
        {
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
            public GameObject Root = null!;
            public Camera Camera = null!;
            public BuildingManager Manager = null!;
            public SFXManager Sfx = null!;
            public UIMenu Menu = null!;
            public DragOutController DragOut = null!;
            public RectTransform MenuRect = null!;
        }

        public static Sandbox BuildRoot()
        {
            var s = new Sandbox();
            var root = new GameObject("BuildingBlocks");
            s.Root = root;
            RenderSettings.KeyLightDirection = Vector3.Normalize(new Vector3(0.35f, -0.85f, 0.45f));
            RenderSettings.KeyLightColor = new Color(0.72f, 0.7f, 0.66f);
            RenderSettings.AmbientSkyColor = new Color(0.5f, 0.52f, 0.58f);
            RenderSettings.AmbientGroundColor = new Color(0.36f, 0.33f, 0.28f);

            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            camGo.Transform.SetParent(root.Transform, false);
            var cam = camGo.AddComponent<Camera>();
            cam.FieldOfView = 40f;
            cam.BackgroundColor = Sky;
            cam.NearClipPlane = 0.05f;
            cam.FarClipPlane = 60f;
            camGo.Transform.Position = new Vector3(0.35f, 0.95f, -3.3f);
            camGo.Transform.LookAt(new Vector3(0.35f, 0.5f, 0f));
            camGo.AddComponent<PhysicsRaycaster>();
            camGo.AddComponent<AudioListener>();
            s.Camera = cam;

            BuildFloor(root.Transform);

            var managers = new GameObject("Managers");
            managers.Transform.SetParent(root.Transform, false);
            s.Manager = managers.AddComponent<BuildingManager>();
            s.Manager.buildingBlockMaterial = new PhysicMaterial { DynamicFriction = 0.6f, StaticFriction = 0.7f, Bounciness = 0.05f };
            var source = managers.AddComponent<AudioSource>();
            s.Sfx = managers.AddComponent<SFXManager>();
            s.Sfx.sfxAudioSource = source;
            s.Sfx.buildingBlockDropClips = BlockSounds.MusicalDrops();
            s.Sfx.dropClipHeavy = BlockSounds.KnockHeavy();
            s.Sfx.dropClipMedium = BlockSounds.KnockMedium();
            s.Sfx.dropClipLight = BlockSounds.KnockLight();
            s.Sfx.menuCyclingClips = BlockSounds.MenuCycling(BlockKinds.Colors.Length);

            BuildMenu(root.Transform, s);
            UIFactory.CreateEventSystem().GameObject.Transform.SetParent(root.Transform, false);
            return s;
        }

        private static void BuildFloor(Transform root)
        {
            var floorGo = new GameObject("Floor");
            floorGo.Transform.SetParent(root, false);
            floorGo.Transform.Position = new Vector3(0f, -0.06f, 1.2f);
            floorGo.AddComponent<MeshFilter>().SharedMesh = BlockMesh.RoundedBox("Floor", new Vector3(4.2f, 0.06f, 2.4f), 0.05f, 10);
            floorGo.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Standard")!) { Name = "Floor", Color = Floor };
            var box = floorGo.AddComponent<BoxCollider>();
            box.Size = new Vector3(8.4f, 0.12f, 4.8f);

            var rim = new GameObject("FloorRim");
            rim.Transform.SetParent(root, false);
            rim.Transform.Position = new Vector3(0f, -0.14f, 1.2f);
            rim.AddComponent<MeshFilter>().SharedMesh = BlockMesh.RoundedBox("FloorRim", new Vector3(4.35f, 0.08f, 2.55f), 0.07f, 10);
            rim.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Standard")!) { Name = "FloorRim", Color = FloorEdge };

            // The pit below the floor discards every block that falls off its edge.
            var pit = new GameObject("DiscardPit");
            pit.Transform.SetParent(root, false);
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
            float width = MenuShare * ShellUi.ReferenceResolution.Y;
            var wrapper = UIFactory.CreateRect("MenuWrapper", canvas.Transform, new Vector2(width, 0f));
            wrapper.AnchorMin = new Vector2(1f, 0f);
            wrapper.AnchorMax = new Vector2(1f, 1f);
            wrapper.Pivot = new Vector2(1f, 0.5f);
            wrapper.SizeDelta = new Vector2(width, 0f);
            wrapper.AnchoredPosition = Vector2.Zero;
            s.MenuRect = wrapper;
            var panel = UIFactory.CreateImage(wrapper.Transform, "Panel", Vector2.Zero, new Color(1f, 1f, 1f, 0.72f), WidgetSprites.Pill(96, 96, 40, shaded: false), Image.ImageType.Sliced);
            panel.RectTransform.Stretch(10f, 10f, 8f, 10f);

            var view = UIFactory.CreateRect("ScrollView", wrapper.Transform, Vector2.Zero);
            view.Stretch(10f, 24f, 8f, 24f);
            view.GameObject.AddComponent<RectMask2D>();
            var content = UIFactory.CreateRect("Content", view.Transform, Vector2.Zero);
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = new Vector2(1f, 1f);
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = Vector2.Zero;
            var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
            layout.Spacing = 26f;
            layout.Padding = new RectOffset(0, 0, 20, 20);
            layout.ChildAlignment = TextAnchor.UpperCenter;
            layout.ChildControlWidth = false;
            layout.ChildControlHeight = false;
            content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
            var scroll = view.GameObject.AddComponent<MultiEventMultiTouchScrollRect>();
            scroll.Horizontal = false;
            scroll.Vertical = true;
            scroll.Content = content;
            scroll.Viewport = view;

            var menu = wrapper.GameObject.AddComponent<UIMenu>();
            menu.shapeBlockPrefabs = BlockKinds.Templates();
            menu.scrollContentRect = content;
            menu.canvasScaler = scaler;
            s.Menu = menu;
            var drag = wrapper.GameObject.AddComponent<DragOutController>();
            drag.scrollRect = scroll;
            drag.menuWrapperRect = wrapper;
            drag.canvasScaler = scaler;
            s.DragOut = drag;
        }
    }
}
