using Tallowick.Core;
using System.Numerics;
using Wumblet.Engine;

namespace Tallowick.DotsTransition
{
    /// <summary>One dot's look and hit test: a sprite (and its tint) different from the dot started just before it.</summary>
    public sealed class Dot : Behaviour
    {
        public Sprite[] sprites = Array.Empty<Sprite>();
        /// <summary>The tint of each sprite (white when shorter than the sprite list).</summary>
        public Color[] colors = Array.Empty<Color>();
        public SpriteRenderer? sRenderer;
        public float radius = 1f;

        private int LastSpriteIndex
        {
            get => this.App().GetOrAdd(() => new LastIndex()).Value;
            set => this.App().GetOrAdd(() => new LastIndex()).Value = value;
        }

        private sealed class LastIndex { public int Value = -1; }

        protected override void Start()
        {
            sRenderer ??= GetComponent<SpriteRenderer>();
            if (sprites.Length > 0 && sRenderer is not null)
            {
                int index;
                do { index = Rng.Range(0, sprites.Length); }
                while (sprites.Length > 1 && index == LastSpriteIndex);
                LastSpriteIndex = index;
                sRenderer.Sprite = sprites[index];
                sRenderer.Color = index < colors.Length ? colors[index] : Color.White;
            }
            if (GetComponent<CircleCollider2D>() is { } circle) radius = circle.Radius;
        }

        /// <summary>True when <paramref name="worldPos"/> lies inside the dot (x and y only).</summary>
        public bool HitTest(Vector3 worldPos)
        {
            var p = Transform.Position;
            float dx = p.X - worldPos.X, dy = p.Y - worldPos.Y;
            return dx * dx + dy * dy < radius * radius;
        }
    }
}
