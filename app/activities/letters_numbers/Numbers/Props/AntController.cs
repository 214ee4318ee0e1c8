/*
 * Sets up an ant once when it is first enabled, then walks it along x until it leaves the camera's
 * padded view. It looks for a PrefabSpawnOnTouch on its parent and keeps that spawner's
 * numberOfAnts in step: one up on arrival, one down on leaving. An ant with InitialPrefab set
 * stands still until SecondAntPressed.
 */
using System.Numerics;
using Wumblet.Engine;

namespace Velk.RUR123
{
    /// <summary>One ant: it faces a random way, walks along x every frame and is gone once off screen.</summary>
    public sealed class AntController : Behaviour
    {
        public float AntScale = 0.5f;
        public bool InitialPrefab;
        public int direction = 1;
        public float cameraHorizontalExtents, cameraVerticalextents;
        public float cameraExtentPadding = 1f;
        public Camera? camera;
        public Animator? antAnimator;
        public string[] animatorChoices = { "ToOnTouch", "ToOnTouchVariation" };
        public float speed = 0.04f;
        private PrefabSpawnOnTouch? spawner;
        private bool counted;

        protected override void OnEnable()
        {
            // Enabling again must not mirror and shrink the ant or count it a second time.
            if (counted) return;
            counted = true;
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z) * AntScale;
            // The second mirroring undoes the first, so an ant going left has its x scale back at
            // its first sign.
            if (Rng.Range(-10, 10) <= 0)
            {
                direction = -1;
                s = Transform.LocalScale;
                Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
            }
            antAnimator = GetComponent<Animator>();
            if (!InitialPrefab) Trigger(animatorChoices[Rng.Range(0, animatorChoices.Length)]);
            camera = Camera.Main;
            float size = camera?.OrthographicSize ?? 5f;
            cameraVerticalextents = size + cameraExtentPadding;
            cameraHorizontalExtents = (size + cameraExtentPadding) * Screen.Width / Math.Max(1, Screen.Height);
            spawner = Transform.Parent?.GetComponent<PrefabSpawnOnTouch>();
            if (spawner is not null) spawner.numberOfAnts++;
        }

        public void Trigger(string name) => antAnimator?.SetTrigger(name);

        /// <summary>The waiting first ant starts walking.</summary>
        public void SecondAntPressed() => InitialPrefab = false;

        protected override void Update()
        {
            if (InitialPrefab) return;
            var p = Transform.Position;
            // A step per frame, not per second: 0.04 is 2.4 units a second at 60 frames.
            Transform.Position = new Vector3(p.X + speed * direction, p.Y, p.Z);
            var c = camera?.Transform.Position ?? Vector3.Zero;
            if (MathF.Abs(p.X - c.X) > cameraHorizontalExtents || MathF.Abs(p.Y - c.Y) > cameraVerticalextents)
            {
                if (spawner is not null) spawner.numberOfAnts--;
                // Dropped so that another Update before the object is gone can't count the ant out
                // twice.
                spawner = null;
                Destroy(GameObject);
            }
        }
    }
}
