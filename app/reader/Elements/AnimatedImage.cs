/*
 * Plays a list of textures on the quad that Image draws. Initiate reads the keyframes and shows
 * the first one; Update then passes the engine's frame time to Advance, which gathers it in
 * elapsed and steps CurrentFrame whenever frameDuration is used up. NewDuration works out that
 * length, and ShowFrame puts the current texture on the material.
 */
using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>A flip-book picture: frames shown at a frame rate (negative plays backwards), with optional random holds.</summary>
    public sealed class AnimatedImage : Image
    {
        public enum PlaybackMode { Normal = 0 }

        public sealed class Frame
        {
            public Texture2D? Texture;
            public float MinRandomDelay, MaxRandomDelay;
        }

        public float FPS;
        public PlaybackMode Playback;
        public readonly List<Frame> Frames = new();
        public int CurrentFrame { get; private set; }
        private float elapsed, frameDuration;
        private readonly Random random = new();

        public static new AnimatedImage Build(XmlNode node, UIRect? parentRect) => Create<AnimatedImage>(node, parentRect);

        public override void Initiate(XmlNode node, UIRect? parentRect)
        {
            base.Initiate(node, parentRect);
            FPS = node.AttrFloat("framespersecond", 0f);
            foreach (XmlNode k in node.SelectNodes("./sb2animatedimage.keyframes/sb2imagekeyframe")!)
            {
                Frames.Add(new Frame
                {
                    Texture = k.Attr("source") is { Length: > 0 } s ? ResourceLoader.LoadTexture(s) : null,
                    MinRandomDelay = k.AttrTime("minrandomdelay", 0f),
                    MaxRandomDelay = k.AttrTime("maxrandomdelay", 0f),
                });
            }
            CurrentFrame = 0;
            elapsed = 0;
            // Needs Frames and CurrentFrame set first, since the length includes the current
            // frame's delays.
            frameDuration = NewDuration();
            ShowFrame();
        }

        private float NewDuration()
        {
            // An FPS of 0 gives an endless frame. At 10 FPS, delays of 1 and 3 with a random 0.5
            // give 0.1 + 1 + 0.5 * 2 = 2.1.
            var d = FPS == 0 ? float.PositiveInfinity : 1f / MathF.Abs(FPS);
            if (Frames.Count > 0)
            {
                var f = Frames[CurrentFrame];
                d += f.MinRandomDelay + (float)random.NextDouble() * (f.MaxRandomDelay - f.MinRandomDelay);
            }
            return d;
        }

        private void ShowFrame()
        {
            // A frame without a source has a null texture, so with a white Tint HasPicture is
            // false and the quad is hidden while that frame lasts.
            Texture = Frames.Count > 0 ? Frames[CurrentFrame].Texture : null;
            if (material is not null) material.MainTexture = Texture;
            UpdateRenderersStateInHierarchy();
        }

        /// <summary>Advances the flip-book by a frame time.</summary>
        public void Advance(float dt)
        {
            if (FPS == 0 || Frames.Count == 0) return;
            if (elapsed >= frameDuration)
            {
                while (elapsed >= frameDuration)
                {
                    elapsed -= frameDuration;
                    // Adding Frames.Count keeps the backward index from going below 0: with 4
                    // frames, frame 0 steps to (0 - 1 + 4) % 4 = 3.
                    CurrentFrame = FPS > 0 ? (CurrentFrame + 1) % Frames.Count : (CurrentFrame - 1 + Frames.Count) % Frames.Count;
                    ShowFrame();
                }
            }
            else frameDuration = NewDuration();
            elapsed += dt;
        }

        protected override void Update() => Advance(Time.DeltaTime);
    }
}
