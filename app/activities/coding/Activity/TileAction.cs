using Velk.Coding.Activity.Character;
using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>What a tile does when the walker arrives (a trapdoor, a button).</summary>
    public abstract class TileAction : Behaviour
    {
        public Tile? Tile;

        protected override void Awake() => Tile = GetComponent<Tile>();

        public abstract void Execute(Walker walker);

        public abstract void Stop();
    }
}
