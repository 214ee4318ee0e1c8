using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Core
{
    /// <summary>
    /// Draws the live particles of the overlay's touch systems as part of the overlay canvas (over the picture, under
    /// the back button): one quad per particle from <see cref="OverlayArt.ParticleSheet"/>, sized in canvas units,
    /// turned by its rotation, tinted by its colour over life and showing its texture-sheet frame. Unlike the
    /// engine's renderer, a frame that runs past the last tile wraps round to the first, so every speed keeps
    /// cycling through the sheet. The geometry is rebuilt only while particles live and reuses its buffers.
    /// </summary>
    public sealed class VideoParticleLayer : Graphic
    {
        private int lastQuads;

        public OverlayParticleEffect? Effect { get; set; }

        /// <summary>Particles drawn by the last rebuild.</summary>
        public int DrawnParticles => lastQuads;

        public override Texture2D? MainTexture => OverlayArt.ParticleSheet;

        protected override void Awake()
        {
            base.Awake();
            RaycastTarget = false;
        }

        protected override void LateUpdate()
        {
            if (lastQuads > 0 || LiveParticles() > 0) SetVerticesDirty();
        }

        /// <summary>Live particles of every touch system.</summary>
        public int LiveParticles()
        {
            if (Effect is null) return 0;
            int n = 0;
            var emitters = Effect.Emitters;
            for (int i = 0; i < emitters.Count; i++)
            {
                var system = emitters[i].System;
                if (system.Exists() && system.IsActiveAndEnabled) n += system.ParticleCount;
            }
            return n;
        }

        protected override void OnPopulateMesh(UIMesh mesh)
        {
            lastQuads = 0;
            if (Effect is null) return;
            if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal)) return;
            var tint = Color;
            var emitters = Effect.Emitters;
            for (int e = 0; e < emitters.Count; e++)
            {
                var system = emitters[e].System;
                if (!system.Exists() || !system.IsActiveAndEnabled || system.ParticleCount == 0) continue;
                AddParticles(mesh, system, toLocal, tint);
            }
        }

        private void AddParticles(UIMesh mesh, ParticleSystem system, in Matrix4x4 toLocal, Color tint)
        {
            bool local = system.Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
            var world = system.Transform.LocalToWorldMatrix;
            var sizeModule = system.SizeOverLifetime;
            var colourModule = system.ColorOverLifetime;
            var sheet = system.TextureSheetAnimation;
            int tx = Math.Max(1, sheet.NumTilesX), ty = Math.Max(1, sheet.NumTilesY);
            bool animated = sheet.Enabled && tx * ty > 1;
            foreach (ref readonly var p in system.Particles)
            {
                float age = p.NormalizedAge;
                var worldCentre = local ? Vector3.Transform(p.Position, world) : p.Position;
                var centre = Vector3.Transform(worldCentre, toLocal);
                float size = p.StartSize * (sizeModule.Enabled ? sizeModule.Size.Evaluate(age, p.Random) : 1f);
                var colour = p.StartColor;
                if (colourModule.Enabled) colour *= colourModule.Color.Evaluate(age, p.Random);
                colour *= tint;
                Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
                if (animated)
                {
                    int frames = tx * ty;
                    float f = sheet.StartFrame.Evaluate(age, p.Random)
                              + sheet.FrameOverTime.Evaluate(Mathx.Repeat(age * sheet.CycleCount, 1f), p.Random) * frames;
                    int frame = ((int)MathF.Floor(f) % frames + frames) % frames;
                    int col = frame % tx, row = frame / tx;
                    uv0 = new Vector2((float)col / tx, 1f - (float)(row + 1) / ty);
                    uv1 = new Vector2((float)(col + 1) / tx, 1f - (float)row / ty);
                }
                float half = size * 0.5f;
                float c = MathF.Cos(p.Rotation), s = MathF.Sin(p.Rotation);
                var right = new Vector2(c, s) * half;
                var up = new Vector2(-s, c) * half;
                var o = new Vector2(centre.X, centre.Y);
                Color32 c32 = colour;
                int v = mesh.AddVertex(o - right - up, uv0, c32);
                mesh.AddVertex(o - right + up, new Vector2(uv0.X, uv1.Y), c32);
                mesh.AddVertex(o + right + up, uv1, c32);
                mesh.AddVertex(o + right - up, new Vector2(uv1.X, uv0.Y), c32);
                mesh.AddTriangle(v, v + 1, v + 2);
                mesh.AddTriangle(v, v + 2, v + 3);
                lastQuads++;
            }
        }
    }
}
