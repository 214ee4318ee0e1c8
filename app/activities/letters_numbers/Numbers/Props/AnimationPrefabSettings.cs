using System.Numerics;
using Wumblet.App.Content;

namespace Velk.RUR123
{
    /// <summary>One creature: the path of its ready-made object, its scale multiplier and its offset from the dot it comes out of.</summary>
    public sealed class AnimationPrefabSettings : DataAsset
    {
        public string AnimationPrefab = "";
        public float AnimationPrefabScaleMultiplier = 1f;
        public Vector3 AnimationPrefabOffsetPosition;
    }
}
