/*
 * Builds one of the stars in StarArray under this transform, at its position and with StarScale;
 * an empty array shows nothing.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Velk.RUR123
{
    /// <summary>Shows one star picked at random (never the last of several), where the component is.</summary>
    public sealed class LoadRandomStar : Behaviour
    {
        public float StarScale = 0.5f;
        public Func<Transform, GameObject>[] StarArray = Array.Empty<Func<Transform, GameObject>>();
        public GameObject? star;

        protected override void Start()
        {
            if (StarArray.Length == 0) return;
            // The upper bound is exclusive, so four stars give 0, 1 or 2; a single star is taken
            // without a draw.
            int i = StarArray.Length == 1 ? 0 : Rng.Range(0, StarArray.Length - 1);
            star = StarArray[i](Transform);
            star.Transform.Position = Transform.Position;
            star.Transform.Rotation = Quaternion.Identity;
            star.Transform.LocalScale = Vector3.One * StarScale;
        }
    }
}
