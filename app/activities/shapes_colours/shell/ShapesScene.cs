/*
 * Registers the activity's scene and the templates its level is made from, and builds each of them
 * in code. Register sets up the templates and then ties SceneName to Build, which sets the
 * lighting and returns the controller on an object of its own. Build makes neither level nor
 * camera: their builders are handed to Templates under the constant names. Camera rig and level
 * meet in the main camera, which BuildGameScene looks up as it runs and gives to the touch input.
 */
using Tallowick.Core;
using System.Numerics;
using Velk.Core.UI;
using Wumblet.App.Shell;
using Velk.ShapesColors;
using Velk.ShapesColors.Models;
using Wumblet.App.Character;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>
    /// The activity scene "SCN_Shapes" (the shell on its own object) and the templates the game setting names: the
    /// level scene (controller, fader, play mat, floor, walkable area, the title character, the touch dispatcher), the
    /// camera rig (main camera with its floor frustum) and the sound player.
    /// </summary>
    public static class ShapesScene
    {
        public const string SceneName = "SCN_Shapes";
        public const string GameSceneTemplate = ShapesTemplates.Root + "GameScene";
        public const string CameraRigTemplate = ShapesTemplates.Root + "MainCameraRig";
        public const string AudioManagerTemplate = ShapesTemplates.Root + "AudioManager";
        public const string EventSystemTemplate = ShapesTemplates.Root + "EventSystem";

        public static readonly Color Sky = Color.Hex("#BFE8FF");
        public static readonly Color Mat = Color.Hex("#FFE3A6");
        public static readonly Color MatEdge = Color.Hex("#F4BE62");
        public static readonly Color Grass = Color.Hex("#9ADB6E");

        /// <summary>The play mat's middle and half depth: deep enough for the piles in front of a pattern's row.</summary>
        private const float MatZ = -2.5f, MatHalfZ = 14f;

        public static void Register(SceneManager scenes)
        {
            RegisterTemplates();
            scenes.Register(SceneName, _ => Build());
        }

        /// <summary>
        /// The Contains checks let this be called again: a name that is already registered keeps
        /// its first builder.
        /// </summary>
        public static void RegisterTemplates()
        {
            ShapesTemplates.Register();
            if (!Templates.Contains(GameSceneTemplate)) Templates.Register(GameSceneTemplate, BuildGameScene);
            if (!Templates.Contains(CameraRigTemplate)) Templates.Register(CameraRigTemplate, BuildCameraRig);
            if (!Templates.Contains(AudioManagerTemplate)) Templates.Register(AudioManagerTemplate, BuildAudioManager);
            if (!Templates.Contains(EventSystemTemplate)) Templates.Register(EventSystemTemplate, () => UIFactory.CreateEventSystem().GameObject);
        }

        /// <summary>
        /// The light settings live in RenderSettings and not on an object of the scene, so they are
        /// set anew on each build.
        /// </summary>
        public static ShapesColorsController Build()
        {
            RenderSettings.KeyLightDirection = Vector3.Normalize(new Vector3(0.3f, -0.9f, 0.35f));
            // Softer than the glade's light: the floor faces the light squarely and would wash out its colours.
            RenderSettings.KeyLightColor = new Color(0.78f, 0.76f, 0.72f);
            RenderSettings.AmbientSkyColor = new Color(0.36f, 0.38f, 0.44f);
            RenderSettings.AmbientGroundColor = new Color(0.3f, 0.28f, 0.24f);
            var go = new GameObject("ShapesColorsController");
            // The autoplay component is added only when the override for its key is exactly
            // "autoplay", and it goes on the object ahead of the controller.
            if (Wumblet.Engine.Hosting.AppOptions.Current.ConfigOverride(ShapesAutoPlay.DemoKey) == "autoplay") go.AddComponent<ShapesAutoPlay>();
            return go.AddComponent<ShapesColorsController>();
        }

        private static GameObject BuildCameraRig()
        {
            var rig = new GameObject("MainCameraRig");
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            camGo.Transform.SetParent(rig.Transform, false);
            // The camera object is switched off while its components are added, so it becomes
            // active only once main.camera and applyShellSettings are set.
            camGo.SetActive(false);
            var cam = camGo.AddComponent<Camera>();
            cam.BackgroundColor = Sky;
            new CameraSettings().ApplyTo(cam);
            var main = camGo.AddComponent<MainCamera>();
            main.camera = cam;
            main.applyShellSettings = true;
            camGo.AddComponent<CameraFrustrum>();
            camGo.SetActive(true);
            return rig;
        }

        private static GameObject BuildAudioManager()
        {
            var go = new GameObject("AudioManager");
            go.AddComponent<AudioSource>();
            go.AddComponent<AudioManager>();
            return go;
        }

        private static GameObject BuildGameScene()
        {
            var root = new GameObject("GameScene");
            // The root stays inactive until the fader is assigned to the controller at the end;
            // activating it earlier would start the level half wired.
            root.SetActive(false);
            var controller = root.AddComponent<GameController>();
            BuildGround(root.Transform);
            var nav = new GameObject("Walkable");
            nav.Transform.SetParent(root.Transform, false);
            var surface = nav.AddComponent<NavMeshSurface>();
            surface.AgentRadius = 0.45f;
            surface.AddRectangle(new Vector2(0f, 0f), new Vector2(70f, 40f));
            var wumblet = WumbletModel.Create(new Vector3(-14f, 0f, 0f), 90f, root.Transform);
            wumblet.lookAroundAfterArriving = true;
            var input = new GameObject("InputManager");
            input.Transform.SetParent(root.Transform, false);
            // The camera is looked up once, here. When the lookup gives null, inputCamera is null
            // as well.
            input.AddComponent<InputManager>().inputCamera = MainCamera.In(controller.App())?.camera;

            var canvas = ShellUi.Canvas("FaderCanvas", 50);
            canvas.Transform.SetParent(root.Transform, false);
            var fader = UIFactory.CreateImage(canvas.Transform, "Fader", Vector2.Zero, Color.White);
            fader.RectTransform.Stretch();
            // The fader stretches over the whole canvas, so it must not take raycasts or it would
            // block touches on the level. It starts inactive; the controller holds the reference
            // to it.
            fader.RaycastTarget = false;
            fader.GameObject.SetActive(false);
            controller.faderImage = fader;
            root.SetActive(true);
            return root;
        }

        private static void BuildGround(Transform root)
        {
            var kit = new MeshKit();
            // A soft rounded play mat on the grass, with stitched dots around its edge.
            var rnd = new System.Random(5);
            // The fixed seed gives the same meadow on each build. The flowers draw from the same
            // generator after these tufts, so changing this count or the number of draws per pass
            // moves the flowers too.
            for (int i = 0; i < 120; i++)
            {
                float x = (float)rnd.NextDouble() * 80f - 40f, z = (float)rnd.NextDouble() * 50f - 20f;
                // Keeps tufts off the mat with a small margin: with |x| below 17, z from -17.1 to
                // 12.1 is left empty. At (10, 5) the distance is 7.5, under 14.6, so the tuft is
                // skipped; at (10, 13) it is 15.5 and the tuft stays. Skipped ones are not
                // replaced, so fewer than 120 may appear.
                if (MathF.Abs(x) < 17f && MathF.Abs(z - MatZ) < MatHalfZ + 0.6f) continue;
                kit.Ellipsoid(new Vector3(x, 0f, z), new Vector3(0.2f, 0.12f, 0.2f), i % 3 == 0 ? Color.Hex("#7CC957") : Color.Hex("#B4E48C"), null, 8, 4);
            }
            var petals = new[] { Palette.BerryPink, Palette.SunnyYellow, Palette.Purple, Palette.White, Palette.WarmOrange };
            for (int i = 0; i < 50; i++)
            {
                float x = (float)rnd.NextDouble() * 80f - 40f, z = (float)rnd.NextDouble() * 40f - 16f;
                // Flowers keep one unit more distance than the tufts, in x and in z.
                if (MathF.Abs(x) < 18f && MathF.Abs(z - MatZ) < MatHalfZ + 1.6f) continue;
                var head = new Vector3(x, 0.35f, z);
                kit.Tube(new Vector3(x, 0f, z), head, 0.03f, 0.025f, Palette.DeepGreen, 6);
                // The colour follows the loop index, so skipped flowers use up their turn in the
                // petal order too.
                kit.Sphere(head, 0.16f, petals[i % petals.Length], 8, 5);
            }
            for (int k = 0; k < 48; k++)
            {
                // 48 dots at steps of 7.5 degrees on an ellipse with radii 15.4 and 13.2. k = 0
                // lands at x = 15.4, on the rim colour; k = 12 lands at z = 10.7, on the inner
                // mat's far edge. Between these the ellipse runs inside the mat's corners.
                float a = MathF.Tau * k / 48f;
                kit.Sphere(new Vector3(MathF.Cos(a) * 15.4f, 0.02f, MatZ + MathF.Sin(a) * (MatHalfZ - 0.8f)), 0.09f, Palette.White, 6, 3);
            }
            // Grass, rim and mat are flat layers at heights 0, 0.01 and 0.015. The small steps
            // keep them from flickering through each other, and the smaller mat on top leaves the
            // rim visible as a border.
            RoundedRect(kit, new Vector3(0f, 0.01f, MatZ), 16f, MatHalfZ, 2.2f, MatEdge);
            RoundedRect(kit, new Vector3(0f, 0.015f, MatZ), 15f, MatHalfZ - 0.8f, 1.8f, Mat);
            kit.Disc(new Vector3(0f, 0f, 0f), Vec3.Up, 90f, Grass, 48);
            var ground = kit.BuildObject("Ground", root, MeshKit.LitWhite);
            var box = ground.AddComponent<BoxCollider>();
            box.Size = new Vector3(200f, 0.1f, 200f);
            // Half the box's height below zero puts its top face at y = 0, level with the grass.
            // Its 200 by 200 extent reaches past the disc of radius 90.
            box.Center = new Vector3(0f, -0.05f, 0f);
            ground.AddComponent<Velk.ShapesColors.Floor>();

            // The hills are a separate object without a collider. Their centres lie 3 below the
            // ground, so just the caps show, up to y = 6 and y = 7.
            var hills = new MeshKit();
            hills.Ellipsoid(new Vector3(-26f, -3f, 40f), new Vector3(24f, 9f, 7f), Color.Hex("#86CF63"), null, 24, 12);
            hills.Ellipsoid(new Vector3(22f, -3f, 44f), new Vector3(28f, 10f, 7f), Color.Hex("#74C458"), null, 24, 12);
            hills.BuildObject("Hills", root, MeshKit.LitWhite);
        }

        /// <summary>A flat rounded rectangle (half sizes, corner radius) facing up, as a fan of its outline.</summary>
        private static void RoundedRect(MeshKit kit, Vector3 centre, float halfX, float halfZ, float radius, Color color)
        {
            var outline = new List<Vector2>();
            // The order must match the angles below: corner c sweeps from c × 90 degrees to 90
            // more, so the outline runs round once without crossing itself.
            var corners = new[] { (1, 1), (-1, 1), (-1, -1), (1, -1) };
            for (int c = 0; c < 4; c++)
            {
                var (sx, sz) = corners[c];
                // The arc's centre is set in by the radius, which must not exceed either half
                // size. For the rim (16, 14, radius 2.2) the first centre is (13.8, 11.8).
                var cc = new Vector2(sx * (halfX - radius), sz * (halfZ - radius));
                // Seven points, both ends included: the first rim corner runs from (16, 11.8) to
                // (13.8, 14). The straight sides come from joining one corner's last point to the
                // next one's first.
                for (int k = 0; k <= 6; k++)
                {
                    float a = (c * 90f + k * 15f) * MathF.PI / 180f;
                    outline.Add(cc + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
                }
            }
            kit.Polygon(centre, outline, color);
        }
    }
}
