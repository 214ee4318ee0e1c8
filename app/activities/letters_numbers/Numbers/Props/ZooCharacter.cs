using Wumblet.Engine;

namespace Velk.RUR123
{
    /// <summary>One zoo animal a scene may show: how it is made, raised, scaled and turned.</summary>
    public sealed class ZooCharacter
    {
        public Func<Transform, GameObject>? AnimalPrefab;
        public float AnimalVerticalOffset;
        public float AnimalScale = 1f;
        public bool FlipHorizontally;
    }
}
