using System.Numerics;
using Velk.Core.UI;
using Velk.CreativePlay;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Character
{
    /// <summary>
    /// The gallery's stage: a grassy platform strip with flowers below the pages and the title character on it, seen
    /// through a camera of their own that draws over the gallery's sheet. The stage shows while the gallery's pages
    /// show (not behind the slide show). Its world stands far below the scene's own things, on a layer of its own.
    /// </summary>
    public sealed class GalleryStage : IGalleryStage
    {
        public const string LayerName = "GalleryStage";
        public const string WorldName = "GalleryStageWorld";
        public const int CameraSortingOrder = 5;
        public const float FieldOfView = 35f;
        /// <summary>The camera's distance: the visible half height at the platform's plane is 9 units, so a canvas unit
        /// of a 720-high canvas is 0.025 units and the platform moves exactly with the pages.</summary>
        public static readonly float CameraDistance = 9f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        public static readonly Vector3 WorldOrigin = new(0f, -400f, 0f);
        public const float CharacterScale = 1.6f;
        public const float PlatformLength = 420f;
        /// <summary>The camera's height over the platform; the visible half height at the platform's plane (9 units) is below and above it.</summary>
        public const float CameraHeight = 8.6f, ViewHalfHeight = 9f;
        /// <summary>How high over the platform the character reaches, its antennae and a head turned up included.</summary>
        public const float CharacterTop = 2.3f;

        /// <summary>The top of the character's head from the screen's bottom, as a part of its height (the same at every shape).</summary>
        public float ScreenTop => (CharacterTop - (CameraHeight - ViewHalfHeight)) / (2f * ViewHalfHeight);

        public void Build(Gallery gallery)
        {
            int layer = LayerMask.NameToLayer(LayerName) is var l and >= 0 ? l : LayerMask.Define(LayerName);
            var world = new GameObject(WorldName);
            world.Transform.Position = WorldOrigin;

            var camGo = new GameObject("GalleryWumbletCamera");
            camGo.Transform.SetParent(world.Transform, false);
            camGo.Transform.LocalPosition = new Vector3(0f, CameraHeight, -CameraDistance);
            var cam = camGo.AddComponent<Camera>();
            cam.FieldOfView = FieldOfView;
            cam.ClearFlags = CameraClearFlags.Depth;
            cam.CullingMask = 1 << layer;
            cam.OverlaySortingOrder = CameraSortingOrder;
            cam.Depth = 20;
            cam.NearClipPlane = 1f;
            cam.FarClipPlane = 200f;

            var platform = BuildPlatform(world.Transform);
            var controller = WumbletModel.Create(WorldOrigin, 90f, world.Transform);
            var character = controller.GameObject;
            character.Name = "GalleryWumblet";
            character.Transform.LocalScale = new Vector3(CharacterScale);
            controller.Enabled = false;
            if (character.GetComponent<NavMeshAgent>() is { } agent) agent.Enabled = false;
            var wumblet = character.AddComponent<GalleryWumblet>();
            wumblet.wumbletCam = cam;
            wumblet.flickNavScript = gallery.flickNavScript;
            wumblet.platformTransform = platform;
            wumblet.headTransform = controller.headTransform;
            wumblet.blinkRenderer = controller.closedEyeMeshRenderer;
            wumblet.MeasureView();
            SetLayer(world.Transform, layer);

            gallery.flickNavScript?.onPanelsSettle.AddListener(wumblet.FlickNavSettled);
            world.SetActive(false);
            void Show(bool on)
            {
                if (!world.Exists()) return;
                bool covered = gallery.slideShow is { ActiveSelf: true };
                world.SetActive(on && gallery.GameObject.ActiveInHierarchy && !covered);
            }
            gallery.onEnable.AddListener(() => Show(true));
            gallery.onDisable.AddListener(() => Show(false));
            if (gallery.slideShow?.GetComponent<GallerySlideshow>() is { } show)
            {
                show.onEnable.AddListener(() => Show(false));
                show.onDisable.AddListener(() => Show(true));
            }
        }

        /// <summary>A long soft strip of grass with flowers and pebbles along it, so its scrolling shows.</summary>
        private static Transform BuildPlatform(Transform world)
        {
            var kit = new MeshKit();
            var rnd = new System.Random(7);
            kit.RoundedBox(new Vector3(PlatformLength / 2f - 30f, -0.6f, 0f), new Vector3(PlatformLength / 2f, 0.6f, 2.2f), 0.5f, Color.Hex("#8ED36B"));
            kit.RoundedBox(new Vector3(PlatformLength / 2f - 30f, -0.9f, -0.1f), new Vector3(PlatformLength / 2f + 0.1f, 0.45f, 2.25f), 0.4f, Color.Hex("#C99A62"));
            var petals = new[] { Palette.BerryPink, Palette.SunnyYellow, Palette.Purple, Palette.White, Palette.WarmOrange, Palette.SkyBlue };
            for (float x = -28f; x < PlatformLength - 32f; x += 1.6f + 1.8f * (float)rnd.NextDouble())
            {
                float z = 0.6f + 1.3f * (float)rnd.NextDouble();
                if (rnd.Next(3) == 0)
                {
                    kit.Ellipsoid(new Vector3(x, 0.05f, z), new Vector3(0.28f, 0.14f, 0.22f), Color.Hex("#B9B2A6"), null, 10, 6);
                    continue;
                }
                var c = petals[rnd.Next(petals.Length)];
                float h = 0.35f + 0.4f * (float)rnd.NextDouble();
                kit.Tube(new Vector3(x, 0f, z), new Vector3(x, h, z), 0.04f, 0.035f, Palette.DeepGreen, 6);
                for (int k = 0; k < 5; k++)
                {
                    float a = k * MathF.Tau / 5f;
                    kit.Sphere(new Vector3(x + 0.16f * MathF.Cos(a), h, z + 0.16f * MathF.Sin(a)), 0.12f, c, 8, 6);
                }
                kit.Sphere(new Vector3(x, h + 0.04f, z), 0.09f, Palette.SunnyYellow, 8, 6);
            }
            var go = kit.BuildObject("GalleryPlatform", world, MeshKit.LitWhite);
            go.Transform.LocalPosition = Vector3.Zero;
            return go.Transform;
        }

        private static void SetLayer(Transform t, int layer)
        {
            t.GameObject.Layer = layer;
            foreach (var child in t.Children) SetLayer(child, layer);
        }
    }
}
