using Tallowick.Core;
using System.Collections;
using System.Numerics;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>
    /// The endless shape train of a wheels level: one wagon per shape runs leftwards across the floor and wraps round
    /// to the right. A finger drags it either way and flicks it; it then eases back to cruising speed. A wagon that
    /// wraps while still carrying its shape is put ahead of the empty wagons waiting out of view, so the shapes still
    /// to place come back sooner.
    /// </summary>
    public class TrainController : Behaviour, IInteractable
    {
        public const float DefaultWagonLength = 3.743f;
        public const float SpeedSmoothTime = 0.3f;
        public const float SampleInterval = 0.1f;

        public float trainSpeed = 1f;
        public Wagon? firstWagon;
        public float wagonLength = DefaultWagonLength;
        public Wagon[] wagons = Array.Empty<Wagon>();
        public float trainLength;
        public float visibleTreshold = -15.1216f;
        public bool dragging;
        public float worldDragDelta;
        public float targetTrainSpeed;
        public float smoothVelocity;
        public List<Shape> allShapes = new();
        public int currentTouchID = -1;
        public Vector3 initWorldTapPos;
        public float distFromCamera;
        public float worldFingerTravelled;
        public float prevWorldFingerTravelled;
        public int calculateAvarageTrainSpeedID;
        public List<float> speeds = new();

        /// <summary>The speed the last drag event set: the release speed when no sample is left in the window.</summary>
        public float lastDragSpeed;

        private Camera? Cam => MainCamera.In(this.App())?.camera;

        protected override void Start()
        {
            trainLength = wagonLength * allShapes.Count;
            wagons = new Wagon[allShapes.Count];
            if (firstWagon is null) return;
            for (int i = 0; i < allShapes.Count; i++)
            {
                var copy = GameObject.Instantiate(firstWagon.GameObject, Transform);
                CloneObjectsController.In(this.App()).AddClone(copy);
                var wagon = copy.GetComponent<Wagon>()!;
                var shape = allShapes[i];
                float height = shape.Transform.Position.Y;
                shape.Transform.SetParent(wagon.Transform, true);
                shape.Transform.LocalPosition = new Vector3(0f, height, 0f);
                wagon.shape = shape;
                shape.initParent = wagon.Transform;
                var p = wagon.Transform.Position;
                wagon.Transform.Position = new Vector3(visibleTreshold + wagonLength * i, p.Y, Transform.Position.Z);
                wagons[i] = wagon;
            }
            Destroy(firstWagon.GameObject);
            firstWagon = null;
        }

        protected override void Update()
        {
            float dt = Time.DeltaTime;
            if (dragging) smoothVelocity = 0f;
            else targetTrainSpeed = Mathx.SmoothDamp(targetTrainSpeed, -trainSpeed, ref smoothVelocity, SpeedSmoothTime, dt);
            if (trainLength <= 0f) return;
            for (int i = 0; i < wagons.Length; i++)
            {
                var wagon = wagons[i];
                if (!wagon.Exists()) continue;
                var t = wagon.Transform;
                t.Position += new Vector3(targetTrainSpeed * dt, 0f, 0f);
                wagon.RotateWheels(targetTrainSpeed * 100f * dt);
                while (t.Position.X > 0.5f - visibleTreshold) t.Position -= new Vector3(trainLength, 0f, 0f);
                while (t.Position.X < visibleTreshold)
                {
                    t.Position += new Vector3(trainLength, 0f, 0f);
                    if (MathF.Abs(targetTrainSpeed) < MathF.Abs(trainSpeed * 1.2f) && !wagon.IsEmpty()) Requeue(i);
                }
            }
        }

        /// <summary>The wrapped wagon goes to the front of the run of empty wagons waiting out of view; they move back one place.</summary>
        private void Requeue(int i)
        {
            var order = GetSortedIndexesOfWagons();
            int j = order.Length - 1;
            while (j > 0 && wagons[order[j - 1]].IsEmpty() && !wagons[order[j - 1]].IsVisible()) j--;
            var place = wagons[order[j]].Transform.Position;
            for (int k = j; k < order.Length; k++) wagons[order[k]].Transform.Position += new Vector3(wagonLength, 0f, 0f);
            wagons[i].Transform.Position = place;
        }

        /// <summary>The wagon indices by x ascending (a bubble sort that swaps only strictly greater neighbours).</summary>
        public int[] GetSortedIndexesOfWagons()
        {
            var order = Enumerable.Range(0, wagons.Length).ToArray();
            for (int a = 0; a < order.Length; a++)
                for (int b = 0; b + 1 < order.Length - a; b++)
                    if (wagons[order[b]].Transform.Position.X > wagons[order[b + 1]].Transform.Position.X)
                        (order[b], order[b + 1]) = (order[b + 1], order[b]);
            return order;
        }

        private Vector3 FingerPoint(MyTouch touch) =>
            Cam is { } cam ? cam.ScreenToWorldPoint(new Vector3(touch.position, distFromCamera)) : Vector3.Zero;

        public void OnPointerDown(MyTouch touch)
        {
            if (currentTouchID != -1)
            {
                Log.Info("Ignoring Begin Touch");
                return;
            }
            Log.Info("Adding new Touch");
            currentTouchID = touch.fingerId;
            var cam = Cam;
            distFromCamera = cam is null ? 10f : Vector3.Distance(cam.Transform.Position, touch.initWorldPos);
            initWorldTapPos = FingerPoint(touch);
            dragging = true;
            worldFingerTravelled = prevWorldFingerTravelled = 0f;
            lastDragSpeed = targetTrainSpeed;
            StartCoroutine(CalculateAvarageTrainSpeed(SampleInterval));
        }

        public void OnPointerDrag(MyTouch touch)
        {
            if (touch.fingerId != currentTouchID)
            {
                Log.Info("Ignoring Move Touch");
                return;
            }
            Log.Info("Dragging");
            float travelled = FingerPoint(touch).X - initWorldTapPos.X;
            worldDragDelta = travelled - prevWorldFingerTravelled;
            worldFingerTravelled = prevWorldFingerTravelled = travelled;
            float dt = Time.DeltaTime;
            if (dt > 0f)
            {
                targetTrainSpeed = worldDragDelta / dt;
                lastDragSpeed = targetTrainSpeed;
            }
        }

        public void OnPointerUp(MyTouch touch)
        {
            if (touch.fingerId != currentTouchID)
            {
                Log.Info("Ignoring End Touch");
                return;
            }
            Log.Info("Ending Touch");
            currentTouchID = -1;
            dragging = false;
            calculateAvarageTrainSpeedID++;
            // A frame longer than the sample window leaves no sample: the flick keeps the last drag speed.
            targetTrainSpeed = speeds.Count > 0 ? GetAverageValue(speeds) : lastDragSpeed;
        }

        public void OnPointerUpAsButton(MyTouch touch) { }

        /// <summary>Keeps in <see cref="speeds"/> the speeds of the latest frames that fit in the interval.</summary>
        public IEnumerator CalculateAvarageTrainSpeed(float interval)
        {
            int id = ++calculateAvarageTrainSpeedID;
            speeds = new List<float>();
            var times = new List<float>();
            while (id == calculateAvarageTrainSpeedID)
            {
                speeds.Add(targetTrainSpeed);
                times.Add(Time.DeltaTime);
                float sum = 0f;
                for (int k = times.Count - 1; k >= 0; k--)
                {
                    sum += times[k];
                    if (sum > interval)
                    {
                        speeds.RemoveRange(0, k + 1);
                        times.RemoveRange(0, k + 1);
                        break;
                    }
                }
                yield return null;
            }
        }

        public static float GetAverageValue(List<float> list) => list.Count == 0 ? 0f : list.Sum() / list.Count;
    }
}
