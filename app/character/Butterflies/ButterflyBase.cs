using System.Collections;
using System.Numerics;
using Velk.ShapesColors;
using Wumblet.Engine;
using Velk;
using Velk.Core;

namespace Wumblet.App.Character
{
    /// <summary>
    /// A butterfly flying between sit points: it flies at cruising height, descends within the landing distance,
    /// rests a few seconds and flies on; a touch sends it on at once. While it is in front of the title character,
    /// the character follows it with its head. A butterfly with fewer than two sit points stays where it is.
    /// </summary>
    public abstract class ButterflyBase : Behaviour
    {
        public float changeDirFrequency = 0.75f;
        public Transform? gimbalTransform;
        public Transform[] sitPoints = Array.Empty<Transform>();
        public float landingDistance = 2f;
        public float flightAltitude = 4f;
        public float flightSpeed = 1f;
        public float restTimeMin = 3f;
        public float restTimeMax = 6f;
        public Animator? animator;
        public WumbletController? wumbletController;
        protected float xGimbal, yGimbal;
        protected bool flying = true;
        protected int prevSitPointIndex = -1;
        protected bool wasInFOV;
        protected float fovTimer;
        protected int flyToSitpointRoutineID;

        public bool Flying => flying;
        public int PreviousSitPointIndex => prevSitPointIndex;

        /// <summary>True: the flight reads the sit point's position every frame (it follows a moving sit point).</summary>
        protected abstract bool FollowsMovingTarget { get; }

        protected override void Start()
        {
            StartCoroutine(AnimateXGimbal());
            StartCoroutine(AnimateYGimbal());
            FlyToNextSitpoint();
        }

        public void FlyToNextSitpoint()
        {
            if (sitPoints.Length < 2)
            {
                // A flight never returns to the sit point it came from: with fewer than two there is nowhere to go.
                flying = false;
                return;
            }
            int index;
            do index = Rng.Range(0, sitPoints.Length);
            while (index == prevSitPointIndex);
            StartCoroutine(FlyToSitpointRoutine(sitPoints[index]));
            prevSitPointIndex = index;
        }

        public IEnumerator FlyToSitpointRoutine(Transform sitPoint)
        {
            int id = ++flyToSitpointRoutineID;
            var s = Transform.Position;
            var p = sitPoint.Position;
            float d = Vector3.Distance(p, s) / flightSpeed;
            float t = 0f;
            flying = true;
            Transform.LookAt(p);
            var e = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(0f, e.Y, e.Z);
            while (true)
            {
                if (id != flyToSitpointRoutineID) yield break;
                if (FollowsMovingTarget && sitPoint.Exists()) p = sitPoint.Position;
                if (t >= d) break;
                var flat = s + (p - s) * MathF.Min(1f, d > 0f ? t / d : 1f);
                var pos = Transform.Position;
                float y;
                float horizontal = Vector2.Distance(new Vector2(flat.X, flat.Z), new Vector2(p.X, p.Z));
                float step = 1.1f * flightSpeed * Time.DeltaTime;
                if (horizontal > landingDistance) y = pos.Y < flightAltitude ? MathF.Min(flightAltitude, pos.Y + step) : flightAltitude;
                else y = pos.Y > p.Y ? MathF.Max(p.Y, pos.Y - step) : p.Y;
                Transform.Position = new Vector3(flat.X, y, flat.Z);
                t += Time.DeltaTime;
                yield return null;
            }
            Transform.Position = p;
            flying = false;
            yield return new WaitForSeconds(Rng.Range(restTimeMin, restTimeMax));
            if (id == flyToSitpointRoutineID) FlyToNextSitpoint();
        }

        /// <summary>Quadratic ease-in-out.</summary>
        public static float QuadInOut(float t, float b, float c, float d)
        {
            float s = t / (d / 2f);
            return s < 1f ? b + c / 2f * s * s : b - c / 2f * ((s - 1f) * (s - 3f) - 1f);
        }

        public IEnumerator AnimateXGimbal() => Swing(35f, v => xGimbal = v);

        public IEnumerator AnimateYGimbal() => Swing(45f, v => yGimbal = v);

        private IEnumerator Swing(float amplitude, Action<float> set)
        {
            while (true)
            {
                float f = Rng.Range(changeDirFrequency - 0.3f, changeDirFrequency + 0.3f);
                for (float t = 0f; t < f; t += Time.DeltaTime) { set(QuadInOut(t, amplitude, -2f * amplitude, f)); yield return null; }
                for (float t = 0f; t < f; t += Time.DeltaTime) { set(QuadInOut(t, -amplitude, 2f * amplitude, f)); yield return null; }
            }
        }

        /// <summary>In view: less than 45° between the character's forward and the flat direction to the butterfly.</summary>
        public bool IsInWumbletFOV()
        {
            if (wumbletController is null || !wumbletController.Exists()) return false;
            var to = Transform.Position - wumbletController.Transform.Position;
            to.Y = 0f;
            if (to.LengthSquared() < 1e-10f) return true;
            return Vec3.Angle(wumbletController.Transform.Forward, to) < 45f;
        }

        protected override void Update()
        {
            if (gimbalTransform is not null) gimbalTransform.LocalEulerAngles = flying ? new Vector3(xGimbal, yGimbal, 0f) : Vector3.Zero;
            animator?.SetBool("flying", flying);
            bool inView = IsInWumbletFOV();
            if (inView)
            {
                if (!wasInFOV || fovTimer > 1f)
                {
                    wumbletController!.LookAtTarget(Transform);
                    fovTimer = 0f;
                }
            }
            else if (wasInFOV) wumbletController?.LookAround(0f);
            wasInFOV = inView;
            fovTimer += Time.DeltaTime;
        }
    }
}
