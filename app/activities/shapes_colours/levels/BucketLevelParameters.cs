using Wumblet.App.Content;
using System.Numerics;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>
    /// Base of the bucket levels: spawns the labelled buckets in a row at the back of the floor, lays the items out in
    /// front, and on each placement drops the item in; a filled bucket flies away, and the last item opens a trap
    /// door where its bucket stood for the title character.
    /// </summary>
    public class BucketLevelParameters : LevelParameters
    {
        public const float BucketDepth = 5.7f;

        public string bucketPrefab = BucketTemplate.Name;
        [MaxCount(64)]
        public Texture2D[] labelTextures = Array.Empty<Texture2D>();
        [MaxCount(64)]
        public string[] shapesPrefabsPool = Array.Empty<string>();
        [MaxCount(64)]
        public Texture2D[] shapesColorTextures = Array.Empty<Texture2D>();
        [ValueRange(0, 16)]
        public int noOfBuckets = 1;
        [ValueRange(0, 64)]
        public int noOfShapeItems = 1;
        public Bucket? finalBucket;
        public Hole? finalHole;
        public int successCounter;

        public override void BuildLevel()
        {
            base.BuildLevel();
            Log.Info("Building Bucket Level");
            InputManager.SupportedTouches = 2;
            holes = new List<Hole>();
            shapes = new List<Shape>();
            finalBucket = null;
            finalHole = null;
        }

        public List<Bucket> SpawnBuckets(List<int> picked, bool matchingColor)
        {
            holes = new List<Hole>();
            var buckets = new List<Bucket>();
            for (int i = 0; i < noOfBuckets && i < picked.Count; i++)
            {
                var bucket = SpawnTemplate<Bucket>(bucketPrefab);
                if (bucket is null) continue;
                int balloon;
                if (matchingColor)
                {
                    bucket.matchingShapeIndex = -1;
                    bucket.matchingColorIndex = picked[i];
                    balloon = picked[i] > 3 && labelTextures.Length == 6 ? Bucket.BalloonColorOf(picked[i], 6) : picked[i];
                }
                else
                {
                    bucket.matchingShapeIndex = picked[i];
                    bucket.matchingColorIndex = -1;
                    balloon = Rng.Range(2, 7);
                }
                bucket.SpawnBalloon(balloon).playInflateSFX = false;
                if (bucket.colorBandRenderer is { } band && picked[i] < labelTextures.Length) band.Material.MainTexture = labelTextures[picked[i]];
                bucket.capacity = int.MaxValue;
                buckets.Add(bucket);
                holes.Add(bucket);
            }
            return buckets;
        }

        public void LayoutBuckets(List<Bucket> buckets)
        {
            var frustum = CameraFrustrum.In(App);
            if (frustum is null) return;
            var l = frustum.GetLeftFloorPoint(BucketDepth);
            var r = frustum.GetRightFloorPoint(BucketDepth);
            int n = buckets.Count;
            var cam = MainCamera.In(App)?.camera;
            for (int i = 0; i < n; i++)
            {
                var t = buckets[i].Transform;
                t.Position = l + Vec3.Right * (i + 1) * (r.X - l.X) / (n + 1);
                if (cam is not null)
                {
                    var look = new Vector3(cam.Transform.Position.X, t.Position.Y, cam.Transform.Position.Z);
                    if (Vector3.DistanceSquared(look, t.Position) > 1e-10f) t.LookAt(look);
                }
                t.Rotate(new Vector3(0f, Rng.Range(170f, 190f), 0f), true);
            }
        }

        /// <summary>One row of up to four items at the front, else two rows (the first the larger), lying face up, tipped towards the camera.</summary>
        public void LayoutShapes(List<Shape> items)
        {
            successCounter = 0;
            var frustum = CameraFrustrum.In(App);
            int n = items.Count;
            if (frustum is null || n == 0) return;
            if (n <= 4)
            {
                var l = frustum.GetLeftFloorPoint(-3.8f);
                var r = frustum.GetRightFloorPoint(-3.8f);
                for (int i = 0; i < n; i++)
                {
                    var t = items[i].Transform;
                    t.Position = new Vector3(l.X + (r.X - l.X) * (i + 1) / (n + 1), t.Position.Y, -3.8f);
                }
            }
            else
            {
                int a = (n + 1) / 2, b = n - a;
                if (a + b != n) Log.Error("We got a problem!!!");
                bool equal = a == b;
                var la = frustum.GetLeftFloorPoint(-5f);
                var ra = frustum.GetRightFloorPoint(-5f);
                float stepA = (ra.X - la.X) / (equal ? a + 1 : a);
                for (int i = 0; i < a; i++)
                {
                    var t = items[i].Transform;
                    t.Position = new Vector3(la.X + stepA / 2f + stepA * i + (equal ? stepA / 4f : 0f), t.Position.Y, -5f);
                }
                var lb = frustum.GetLeftFloorPoint(-2.6f);
                var rb = frustum.GetRightFloorPoint(-2.6f);
                float stepB = (rb.X - lb.X) / (b + 1);
                for (int i = 0; i < b; i++)
                {
                    var t = items[a + i].Transform;
                    t.Position = new Vector3(lb.X + stepB + stepB * i + (equal ? stepB / 4f : 0f), t.Position.Y, -2.6f);
                }
            }
            var cam = MainCamera.In(App)?.camera;
            foreach (var s in items)
            {
                var t = s.Transform;
                t.Rotation = FaceUpTowards(cam, t.Position);
                t.Rotate(new Vector3(0f, Rng.Range(-10f, 10f), 0f), false);
                t.LocalScale = new Vector3(ItemScale);
                RestOnTheSand(s);
            }
        }

        /// <summary>
        /// Lifts a tilted item until its lowest point touches the sand, and lays its shadow flat on the sand under it
        /// (the shadow is the item's child, so it follows the item from this pose on).
        /// </summary>
        private static void RestOnTheSand(Shape s)
        {
            var t = s.Transform;
            if (s.shapeRenderer is { } body)
                t.Position += new Vector3(0f, -body.Bounds.Min.Y, 0f);
            if (s.shadowRenderer is { } shadow)
            {
                var flat = t.Forward with { Y = 0f };
                if (flat.LengthSquared() > 1e-8f) shadow.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(flat), Vec3.Up);
                shadow.Transform.Position = new Vector3(t.Position.X + 0.08f, 0f, t.Position.Z - 0.08f);
            }
        }

        /// <summary>Items in a bucket level are shown this much larger than in the sorters, so each shape reads at a glance.</summary>
        public const float ItemScale = 1.3f;

        /// <summary>
        /// The rest pose of an item: its face (the token's local up) turned up to the sky and tipped towards the camera by
        /// <see cref="ItemTilt"/>, its top (local forward) pointing away from the camera, so the camera above and in front
        /// sees the whole face the right way up. Away is from the camera's place for a perspective camera; an orthographic
        /// camera sees every item along its own view, so every item turns along that view (items at the sides are not
        /// turned askew).
        /// </summary>
        public static Quaternion FaceUpTowards(Camera? camera, Vector3 item)
        {
            var away = Vec3.Forward;
            if (camera is not null)
            {
                var c = camera.Transform.Position;
                var f = camera.Transform.Forward;
                away = camera.Orthographic ? new Vector3(f.X, 0f, f.Z) : new Vector3(item.X - c.X, 0f, item.Z - c.Z);
            }
            if (away.LengthSquared() < 1e-10f) away = Vec3.Forward;
            return Quat.LookRotation(Vector3.Normalize(away), Vec3.Up) * Quat.Euler(-ItemTilt, 0f, 0f);
        }

        /// <summary>
        /// Degrees an item's face is tipped up towards the camera from lying flat: the camera looks down at 36 degrees,
        /// and a face seen that flat squashes a diamond into a square; tipped, every face shows near its true shape.
        /// </summary>
        public const float ItemTilt = 30f;

        /// <summary>False while an item of the level outside the bucket belongs in it.</summary>
        public bool IsBucketFilled(Bucket bucket) =>
            !shapes.Any(s => !bucket.content.Contains(s) && s.matchingColorIndex == bucket.matchingColorIndex && s.matchingShapeIndex == bucket.matchingShapeIndex);

        /// <summary>
        /// A level whose items or buckets did not all come out (a pool too small, a missing template) could never end:
        /// it logs and moves on to the next level.
        /// </summary>
        protected bool MovedOnIfUnfinishable(List<Bucket> buckets)
        {
            int belonging = shapes.Count(s => buckets.Any(b => b.matchingColorIndex == s.matchingColorIndex && b.matchingShapeIndex == s.matchingShapeIndex));
            if (buckets.Count == noOfBuckets && belonging >= noOfShapeItems && noOfShapeItems > 0) return false;
            MoveOnBecause("the level's pools do not fit (" + buckets.Count + " of " + noOfBuckets + " buckets, "
                + belonging + " of " + noOfShapeItems + " items)");
            return true;
        }

        public override void PlayShapePutInHoleAudio(Shape shape, Hole hole) { }

        public override void ShapePlacedSuccessfully(Shape shape, Hole hole, bool testForLevelEnd)
        {
            base.ShapePlacedSuccessfully(shape, hole, testForLevelEnd);
            Log.Info("BucketLevelParameters --> ShapePlacedSuccessfully");
            if (hole is not Bucket bucket) return;
            bucket.ItemDropAnimation(shape);
            bucket.numberOfAvailableColours = labelTextures.Length;
            successCounter++;
            if (testForLevelEnd && successCounter >= noOfShapeItems)
            {
                var w = WumbletController.In(App);
                if (w is not null && w.GameObject.ActiveInHierarchy)
                {
                    if (IsBucketFilled(bucket)) bucket.FlyUp();
                    Log.Info("Level End!!");
                    OnInteractionCompleted();
                    GameController.In(App)?.BucketTrapdoorLevelEnd(bucket.Transform.Position);
                }
                else
                {
                    finalBucket = bucket;
                    finalHole = bucket;
                }
                return;
            }
            if (IsBucketFilled(bucket)) bucket.FlyUp();
        }

        public override void OnWumbletWalkedIn()
        {
            if (finalBucket is null || !finalBucket.Exists() || finalHole is null || !finalHole.Exists()) return;
            var w = WumbletController.In(App);
            if (w is null || !w.GameObject.ActiveInHierarchy) return;
            if (IsBucketFilled(finalBucket)) finalBucket.FlyUp();
            Log.Info("Level End!!");
            OnInteractionCompleted();
            GameController.In(App)?.BucketTrapdoorLevelEnd(finalHole.Transform.Position);
        }

        public override void OnInteractionCompleted()
        {
            if (completedLevelPerfectly) SceneLoader.numPerfectLevelCompletions++;
            else SceneLoader.numPerfectLevelCompletions = 0;
        }
    }
}
