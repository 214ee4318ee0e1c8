using System.Numerics;

namespace Velk.Coding.Menu
{
    /// <summary>Where one visible entry of a page stands and how large it is.</summary>
    public sealed class PositionAndScale
    {
        public Vector2 Position;
        public float Scale = 1f;
    }
}
