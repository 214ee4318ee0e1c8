using System.Numerics;
using Tallowick.Audio;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Tallowick;
using Tallowick.DotsTransition;
using Wumblet.App.Core;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// The "UI/UIDots" template (sized so that the rain, dropped 5 to 7 units above the floor, starts just above the
    /// top of the screen): the dots' own orthographic camera (drawn over the scenes' canvases and the overlay's
    /// mask, under the dialogs), the open-topped container, a dot in six palette colours with soft sphere shading, a
    /// full-screen fade image and the dots' sounds. The dots live far from every scene's world, on a layer of their own.
    /// </summary>
    public static class DotsTemplate
    {
        public const string LayerName = "Dots";
        public const int LayerIndex = 29;
        public const float DotRadius = 0.19f;
        public const float CameraSize = 2.4f;
        /// <summary>Low enough that three rows (with their collider offsets) lie wholly below a cleared camera's view.</summary>
        public const float FloorY = -2.5f;
        public const float WallTopY = 14f;
        public const int OverlaySortingOrder = 1100;
        public const int FadeSortingOrder = 1150;
        /// <summary>Sorting order of the lying heap: over the scenes' canvases, under the overlay (its end panel and buttons).</summary>
        public const int HeapSortingOrder = OverlayTemplates.NavigationSortingOrder + 5;
        public const string SoundBank = "Audio/Banks/Dots";

        /// <summary>Where the dots' world lies, away from the scenes' cameras and bodies.</summary>
        public static readonly Vector3 WorldPlace = new(4000f, 0f, 0f);

        public static void EnsureRegistered()
        {
            if (!Templates.Contains(UIDotsController.Template)) Templates.Register(UIDotsController.Template, Build);
        }

        private static GameObject Build()
        {
            if (LayerMask.LayerToName(LayerIndex) != LayerName) LayerMask.Define(LayerName, LayerIndex);
            var root = new GameObject("UIDots");
            var effect = root.AddComponent<DotsEffect>();

            var camObject = new GameObject("DotsCamera");
            camObject.Transform.SetParent(root.Transform, false);
            camObject.Transform.LocalPosition = new Vector3(0, DotsEffect.ClearedCameraY, -10);
            var cam = camObject.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = CameraSize;
            cam.ClearFlags = CameraClearFlags.Nothing;
            cam.CullingMask = 1 << LayerIndex;
            cam.OverlaySortingOrder = OverlaySortingOrder;
            cam.Depth = 50;
            effect.physics2DRaycaster = camObject.AddComponent<Physics2DRaycaster>();
            effect.cam = cam;

            var container = new GameObject("Container");
            container.Transform.SetParent(root.Transform, false);
            container.Layer = LayerIndex;
            var edge = container.AddComponent<EdgeCollider2D>();
            edge.Points = new[]
            {
                new Vector2(-9f, WallTopY), new Vector2(-9f, FloorY), new Vector2(9f, FloorY), new Vector2(9f, WallTopY),
            };
            effect.edgeCollider2D = edge;

            effect.dotTemplate = new Template("Dot", BuildDot);

            var fadeCanvas = ShellUi.Canvas("DotsFade", FadeSortingOrder);
            fadeCanvas.Transform.SetParent(root.Transform, false);
            var fade = UIFactory.CreateImage(fadeCanvas.Transform, "FadeImage", Vector2.Zero, Palette.White.WithAlpha(0f));
            fade.RectTransform.Stretch();
            fade.RaycastTarget = false;
            fade.Enabled = false;
            effect.fadeImage = fade;

            var sounds = root.AddComponent<AudioSourceAsset>();
            sounds.LoadBank(SoundBank);
            effect.dotsAudioSource = sounds;
            return root;
        }

        private static readonly PhysicsMaterial2D DotMaterial = new("Dot") { Friction = 0.25f, Bounciness = 0.15f };

        /// <summary>One dot: a shaded sprite in one of six palette colours, a circle collider and a dynamic body.</summary>
        private static GameObject BuildDot()
        {
            var go = new GameObject("Dot") { Layer = LayerIndex };
            var sr = go.AddComponent<SpriteRenderer>();
            sr.SortingOrder = 0;
            var circle = go.AddComponent<CircleCollider2D>();
            circle.Radius = DotRadius;
            circle.SharedMaterial = DotMaterial;
            var body = go.AddComponent<Rigidbody2D>();
            body.Mass = 0.2f;
            body.Drag = 0.2f;
            body.GravityScale = 0.8f;
            body.FreezeRotation = true;
            var dot = go.AddComponent<Dot>();
            int n = Palette.Hues.Count;
            dot.sprites = new Sprite[n];
            dot.colors = new Color[n];
            for (int i = 0; i < n; i++)
            {
                dot.sprites[i] = ShellSprites.Dot(i % 3, 96, 96 / (DotRadius * 2f));
                dot.colors[i] = Palette.Hues[i];
            }
            dot.sRenderer = sr;
            return go;
        }
    }
}
