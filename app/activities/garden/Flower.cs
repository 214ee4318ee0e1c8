/*
 * Grows a stem one joint at a time in a coroutine while Update bends the same joints. Growth
 * writes only their scale and the bend only their local x angle, so the two can run together.
 * FlowerPot drives both from outside, through Grow, erection, erectionTarget and wiggle.
 */
using System.Collections;
using System.Numerics;
using Wumblet.Engine;

namespace Velk.Garden
{
    /// <summary>A flower that grows joint by joint up its stem; it droops in the morning, stands up when watered and wiggles.</summary>
    public sealed class Flower : Behaviour
    {
        public Transform[] jointSequence = Array.Empty<Transform>();
        public float erection, erectionTarget;
        public float wiggle, wiggleTime;
        public int currentStep;
        private Coroutine? growRoutine;
        public GardenManager.PlantType? plantType;

        public bool Growing { get; private set; }

        protected override void Awake()
        {
            foreach (var j in jointSequence) j.LocalScale = Vector3.Zero;
        }

        protected override void Start() => Grow(1);

        public void Grow(int steps)
        {
            // A request during growth is dropped, not queued, so callers check Growing first.
            if (growRoutine is not null || Growing) return;
            Growing = true;
            growRoutine = StartCoroutine(GrowRoutine(steps));
        }

        private IEnumerator GrowRoutine(int steps)
        {
            // Steps beyond the stem are ignored: with 3 joints and currentStep 2, a request for 2
            // grows one.
            for (int s = 0; s < steps && currentStep < jointSequence.Length; s++)
            {
                var joint = jointSequence[currentStep];
                for (float t = 0f; t < 1f; t += Time.DeltaTime)
                {
                    // The root makes a joint swell fast, then slow: after 0.25 s it is at half
                    // size.
                    joint.LocalScale = new Vector3(MathF.Sqrt(t / 1f));
                    yield return null;
                }
                joint.LocalScale = Vector3.One;
                currentStep++;
            }
            Growing = false;
            growRoutine = null;
        }

        public void Wiggle()
        {
            wiggle = 100f;
            wiggleTime = 0f;
        }

        protected override void Update()
        {
            float dt = Time.DeltaTime;
            // Closes part of the gap per frame, 20% at a dt of 0.1; the cap prevents overshoot on
            // long frames.
            erection += (erectionTarget - erection) * MathF.Min(1f, 2f * dt);
            wiggle += (0f - wiggle) * MathF.Min(1f, 1.5f * dt);
            wiggleTime += dt;
            Erect(erection + MathF.Sin(8f * wiggleTime) * wiggle * 0.0014f);
        }

        public void Erect(float e)
        {
            for (int i = 0; i < jointSequence.Length; i++)
            {
                var a = jointSequence[i].LocalEulerAngles;
                // At e = 0.6 joint 0 stays straight, joint 1 bends 10.8 degrees and joint 4 21.6;
                // at 1 the bend is gone.
                jointSequence[i].LocalEulerAngles = new Vector3((1f - e) * MathF.Sqrt(i) * 27f, a.Y, a.Z);
            }
        }
    }
}
