using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Core
{
    /// <summary>
    /// The touch particles of the on-screen overlay: each finger gets an engine <see cref="ParticleSystem"/> that emits
    /// soft stars and bubbles from <see cref="OverlayArt.ParticleSheet"/> with a texture-sheet animation. The overlay's
    /// canvas is drawn over every camera, so the systems' own renderers stay off and the canvas's
    /// <see cref="VideoParticleLayer"/> draws their particles. The overlay canvas's world space is the screen, so a
    /// screen point is its own world point (depth 0). Sizes, speeds and the rise are in canvas units: they follow the
    /// canvas's scale with the screen.
    /// </summary>
    public sealed class OverlayParticleEffect : IVideoTouchEffect
    {
        public const string SystemObjectName = "TouchParticles";

        /// <summary>Upward pull on the particles, in canvas units per second squared.</summary>
        public const float Rise = 70f;

        private readonly Canvas canvas;
        private readonly List<TouchParticleEmitter> emitters = new();

        public OverlayParticleEffect(Canvas canvas) { this.canvas = canvas; }

        /// <summary>Every finger's system made so far.</summary>
        public IReadOnlyList<TouchParticleEmitter> Emitters => emitters;

        /// <summary>Canvas units to screen pixels.</summary>
        public float Scale => canvas.Exists() ? canvas.ScaleFactor : 1f;

        public Vector3 ScreenToWorld(Vector2 screenPosition) => new(screenPosition.X, screenPosition.Y, 0f);

        public IVideoParticleSystem Instantiate(Vector3 worldPoint, Transform parent)
        {
            var go = new GameObject(SystemObjectName);
            go.Transform.SetParent(parent, false);
            go.Transform.Position = worldPoint;
            go.Transform.Rotation = Quaternion.Identity;
            // The overlay's layer draws the particles: the system's own renderer (added first so the system keeps it) stays off.
            go.AddComponent<ParticleSystemRenderer>().Enabled = false;
            var system = go.AddComponent<ParticleSystem>();
            Configure(system);
            var emitter = go.AddComponent<TouchParticleEmitter>();
            emitter.Owner = this;
            emitter.System = system;
            emitters.Add(emitter);
            return emitter;
        }

        /// <summary>A burst-free system that only emits when asked, in world space, living out each particle's life.</summary>
        private static void Configure(ParticleSystem system)
        {
            var main = system.Main;
            main.Loop = false;
            main.PlayOnAwake = false;
            main.Duration = 1f;
            main.StartLifetime = new MinMaxCurve(1.1f, 1.6f);
            // Speeds and the shape are scaled by the canvas above the system; sizes are read in canvas units by the layer.
            main.StartSpeed = new MinMaxCurve(50f, 150f);
            main.StartSize = new MinMaxCurve(60f, 100f);
            main.StartRotation = new MinMaxCurve(-0.45f, 0.45f);
            main.StartColor = Color.White;
            main.SimulationSpace = ParticleSystemSimulationSpace.World;
            main.UseUnscaledTime = true;
            main.MaxParticles = 256;
            system.Emission.Enabled = false;
            var shape = system.Shape;
            shape.ShapeType = ParticleSystemShapeType.Circle;
            shape.Radius = 10f;
            shape.RadiusThickness = 1f;
            var size = system.SizeOverLifetime;
            size.Enabled = true;
            size.Size = new MinMaxCurve(1f, new Vector2(0f, 0.35f), new Vector2(0.12f, 1.12f), new Vector2(0.25f, 1f), new Vector2(1f, 0.55f));
            var fade = new Gradient();
            fade.SetKeys(new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) },
                new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f) });
            var colour = system.ColorOverLifetime;
            colour.Enabled = true;
            colour.Color = fade;
            var sheet = system.TextureSheetAnimation;
            sheet.Enabled = true;
            sheet.NumTilesX = OverlayArt.SheetColumns;
            sheet.NumTilesY = OverlayArt.SheetRows;
            // Half the sheet over a life at full speed; the spawner sets the speed (n / 15) for each touch.
            sheet.FrameOverTime = new MinMaxCurve(1f, new Vector2(0f, 0f), new Vector2(1f, 0.5f));
            sheet.StartFrame = new MinMaxCurve(0f, OverlayArt.SheetColumns * OverlayArt.SheetRows);
        }
    }
}
