/*
 * Picks an entry of ZooCharacter at random, builds its animal under this transform and sets its
 * place, rotation and scale; an empty array or an entry without a prefab shows nothing.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Velk.RUR123
{
    /// <summary>Shows one zoo animal picked at random, standing where the component is.</summary>
    public sealed class InstantiateRandomZooCharacter : Behaviour
    {
        public ZooCharacter[] ZooCharacter = Array.Empty<ZooCharacter>();
        public int animalInt;
        public GameObject? animalGO;

        protected override void Start()
        {
            if (ZooCharacter.Length == 0) return;
            animalInt = Rng.Range(0, ZooCharacter.Length);
            var z = ZooCharacter[animalInt];
            if (z.AnimalPrefab is null) return;
            animalGO = z.AnimalPrefab(Transform);
            animalGO.Transform.Position = Transform.Position + new Vector3(0, z.AnimalVerticalOffset, 0);
            animalGO.Transform.Rotation = Quaternion.Identity;
            // A scale of 0 or less counts as 1, and is written back to the entry.
            if (z.AnimalScale <= 0f) z.AnimalScale = 1f;
            float s = z.AnimalScale;
            // A negative x scale mirrors it.
            animalGO.Transform.LocalScale = z.FlipHorizontally ? new Vector3(-s, s, s) : new Vector3(s, s, s);
        }
    }
}
