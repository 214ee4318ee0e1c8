using System.Numerics;
using Tallowick.Core;
using Wumblet.App.Content;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Velk.ShapesColors
{
    /// <summary>
    /// Base of every shapes-and-colours level asset: the authored description of the level (camera, dragging, sounds,
    /// replay count) and, while it is played, its run-time state (holes, shapes, the perfect mark). The kinds override
    /// the virtual steps; the shared steps (camera set-up and fit, the two shape layouts, the drag offer, the
    /// put-in-hole sound, the all-balloons ending) live here.
    /// </summary>
    public class LevelParameters : DataAsset
    {
        /// <summary>A pool of named object templates.</summary>
        public sealed class PrefabPool
        {
            public string[] prefabs = Array.Empty<string>();
        }

        /// <summary>A pool of textures.</summary>
        public sealed class TexturePool
        {
            public Texture2D[] textures = Array.Empty<Texture2D>();
        }

        private sealed class Statics
        {
            public int lastPlayedShapeAudioIndex = -1;
        }

        public List<Hole> holes = new();
        public List<Shape> shapes = new();
        public CameraSettings cameraSettings = new();
        public DragSettings dragSettings = new();
        [MaxCount(64)]
        public AudioClip[] shapePutInHoleAudioClips = Array.Empty<AudioClip>();
        [ValueRange(0, 1000)]
        public int numOfReplayLevel = 1;
        public bool completedLevelPerfectly = true;
        public bool isFirstPlayOfLevel = true;

        /// <summary>The level's ending has begun (a placement and the character's arrival may both find the level done).</summary>
        protected internal bool endTaken;

        private static Statics S => AppRuntimeContext.Current.GetOrAdd(() => new Statics());

        private AppRuntimeContext? app;

        /// <summary>The app the level is played in: the game controller's, handed in before it builds the level (the running one until then).</summary>
        public AppRuntimeContext App { get => app ?? AppRuntimeContext.Current; set => app = value; }

        /// <summary>Index of the put-in-hole clip played last, for all levels of the run.</summary>
        public static int lastPlayedShapeAudioIndex { get => S.lastPlayedShapeAudioIndex; set => S.lastPlayedShapeAudioIndex = value; }

        public virtual void BuildLevel()
        {
            Log.Info("Building Level");
            SetUpMainCamera();
            InputManager.SupportedTouches = 2;
            completedLevelPerfectly = true;
            endTaken = false;
        }

        public virtual void ShapePlacedSuccessfully(Shape shape, Hole hole, bool testForLevelEnd)
        {
            Log.Info("LevelParameters --> ShapePlacedSuccessfully");
            hole.content.Add(shape);
            shape.draggable = false;
            if (testForLevelEnd) PlayShapePutInHoleAudio(shape, hole);
        }

        /// <summary>
        /// A put-in-hole clip drawn until it differs from the one played last. One clip plays that clip; none plays
        /// nothing (the draw needs two to avoid a repeat).
        /// </summary>
        public virtual void PlayShapePutInHoleAudio(Shape shape, Hole hole)
        {
            var clips = shapePutInHoleAudioClips;
            int index = RandomExtension.DrawDifferent(clips.Length, lastPlayedShapeAudioIndex);
            if (index < 0) return;
            lastPlayedShapeAudioIndex = index;
            AudioManager.In(App).PlayClip(clips[index], 1f);
        }

        public virtual void SetupDragging()
        {
            foreach (var shape in shapes)
            {
                shape.draggingDistance = dragSettings.draggingDistance;
                if (dragSettings.overrideDraggingOffset) shape.draggingOffset = dragSettings.draggingOffset;
                foreach (var hole in holes)
                    if (hole.matchingShapeIndex == shape.matchingShapeIndex && hole.content.Count < hole.capacity)
                        shape.availableHoles.Add(hole);
            }
        }

        /// <summary>One balloon per hole on the title character, then it flies up (which fades to the next level).</summary>
        public virtual void SpawnAllBalloonsAtOnce()
        {
            var w = WumbletController.In(App);
            if (w is null || !w.GameObject.ActiveInHierarchy)
            {
                Log.Error("LevelParameters::SpawnAllBalloonsAtOnce - wumblet is inactive, level will not complete!");
                MoveOnWithoutCharacter();
                return;
            }
            w.SpawnMultipleBalloons(holes.Count, w.FlyUp);
        }

        public virtual void OnWumbletWalkedIn() { }

        public virtual void LevelEnd() { }

        public virtual void OnInteractionCompleted() => SceneLoader.numPerfectLevelCompletions++;

        /// <summary>
        /// A level whose ending needs the title character and finds none moves on by itself: the fade to white that the
        /// character's ending would have asked for, so the level is never left unfinished.
        /// </summary>
        protected void MoveOnWithoutCharacter() => GameController.In(App)?.MoveOnToNextLevel();

        /// <summary>A level that could not be built whole could never end: the reason is logged and the next level follows.</summary>
        protected internal void MoveOnBecause(string why)
        {
            Log.Error(GetType().Name + "::BuildLevel - " + why + "; moving on to the next level");
            MoveOnWithoutCharacter();
        }

        /// <summary>An instance of the named template, registered with the level's clone registry; null (logged) when the template is unknown.</summary>
        protected T? SpawnTemplate<T>(string template) where T : Component
        {
            RegisterTemplates();
            if (!Templates.Contains(template))
            {
                Log.Error(GetType().Name + "::BuildLevel - no template '" + Log.Escape(template) + "'");
                return null;
            }
            var go = Templates.Instantiate(template);
            CloneObjectsController.In(App).AddClone(go);
            var c = go.GetComponent<T>();
            if (c is null) Log.Error(GetType().Name + "::BuildLevel - template '" + Log.Escape(template) + "' has no " + typeof(T).Name);
            return c;
        }

        private static void RegisterTemplates()
        {
            Wumblet.App.Activities.ShapesColours.ShapesTemplates.Register();
            Wumblet.App.Activities.ShapesColours.BucketTemplate.Register();
            Wumblet.App.Activities.ShapesColours.LevelKindTemplates.Register();
            Wumblet.App.Activities.ShapesColours.TangramTemplates.Register();
            Wumblet.App.Activities.ShapesColours.WheelsTemplates.Register();
        }

        /// <summary>An inactive instance of the named template to read its components from (not registered; the caller destroys it), or null.</summary>
        protected static GameObject? SpawnProbe(string template)
        {
            RegisterTemplates();
            if (!Templates.Contains(template)) return null;
            var go = Templates.Instantiate(template);
            go.SetActive(false);
            return go;
        }

        private void SetUpMainCamera()
        {
            var cam = MainCamera.In(App)?.camera;
            if (cam is not null) cameraSettings.ApplyTo(cam);
        }

        /// <summary>Fits an orthographic main camera so that the outermost hole (plus the margin) reaches the screen edge.</summary>
        public void AdjustOrthographicCameraSizeToHoles(float margin, float minOrthoSize, float maxOrthoSize)
        {
            if (holes.Count == 0) return;
            float minX = float.PositiveInfinity, maxX = float.NegativeInfinity;
            foreach (var hole in holes)
            {
                var r = hole.GetComponent<Renderer>();
                float lo, hi;
                if (r is not null) { var b = r.Bounds; lo = b.Min.X; hi = b.Max.X; }
                else lo = hi = hole.Transform.Position.X;
                minX = MathF.Min(minX, lo);
                maxX = MathF.Max(maxX, hi);
            }
            float aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
            float size = (MathF.Max(MathF.Abs(minX), MathF.Abs(maxX)) + margin) / aspect;
            if (size > maxOrthoSize) Log.Error("Clipping camera orthoSize!!!");
            if (MainCamera.In(App)?.camera is { } cam) cam.OrthographicSize = Mathx.Clamp(size, minOrthoSize, maxOrthoSize);
        }

        /// <summary>Rows of shapes, in list order, that fill up to 80 % of the floor's width, centred on x = 0 and on zPos in depth.</summary>
        public void AutoLayoutShapesMethodOne(List<Shape> shapesToLayout, float xSpacing, float zSpacing, float zPos)
        {
            float w = CameraFrustrum.In(App)?.GetFloorWidth(0f) ?? 0f;
            int n = shapesToLayout.Count;
            if (n == 0) return;
            var e = shapesToLayout.Select(ShapeExtents).ToArray();
            float total = e.Sum(x => 2f * x.X) + xSpacing * (n - 1);
            int rows = Math.Max(1, (int)MathF.Ceiling(total / (0.8f * w)));
            float rowLimit = total / rows;
            float x = 0f, z = 0f, zMin = float.PositiveInfinity, zMax = float.NegativeInfinity;
            int j = 0;
            for (int i = 0; i < n; i++)
            {
                var t = shapesToLayout[i].Transform;
                t.Position = new Vector3(x + e[i].X, 0f, z);
                zMax = MathF.Max(zMax, z + e[i].Z);
                zMin = MathF.Min(zMin, z - e[i].Z);
                x += 2f * e[i].X;
                if (x > rowLimit || i == n - 1)
                {
                    for (int k = j; k <= i; k++) shapesToLayout[k].Transform.Position += new Vector3(-x / 2f, 0f, 0f);
                    j = i + 1;
                    z -= zSpacing;
                    x = 0f;
                }
                else x += xSpacing;
            }
            float dz = zPos - (zMin + zMax) / 2f;
            foreach (var s in shapesToLayout) s.Transform.Position += new Vector3(0f, 0f, dz);
        }

        private static Vector3 ShapeExtents(Shape s) => s.shapeRenderer is { } r ? r.Bounds.Extents : Vector3.Zero;

        /// <summary>One row (fewer than 5 shapes) or two offset rows between the floor's edges, each shape facing the camera with a small random turn.</summary>
        public void AutoLayoutShapesMethodTwo(List<Shape> shapesToLayout, float zSpacing, float shapesZPos)
        {
            var frustum = CameraFrustrum.In(App);
            int n = shapesToLayout.Count;
            if (frustum is null || n == 0) return;
            if (n < 5)
            {
                var l = frustum.GetLeftFloorPoint(shapesZPos);
                var r = frustum.GetRightFloorPoint(shapesZPos);
                for (int i = 0; i < n; i++)
                {
                    var t = shapesToLayout[i].Transform;
                    t.Position = new Vector3(l.X + (r.X - l.X) * (i + 1) / (n + 1), t.Position.Y, shapesZPos);
                }
            }
            else
            {
                int countA = (n + 1) / 2, countB = n - countA;
                bool equal = countA == countB;
                float zA = shapesZPos - zSpacing / 2f, zB = shapesZPos + zSpacing / 2f;
                var la = frustum.GetLeftFloorPoint(zA);
                var ra = frustum.GetRightFloorPoint(zA);
                float a = (ra.X - la.X) / (countA + (equal ? 1 : 0));
                for (int k = 0; k < countA; k++)
                {
                    var t = shapesToLayout[k].Transform;
                    t.Position = new Vector3(la.X + a * (k + 0.5f) + (equal ? a / 4f : 0f), t.Position.Y, zA);
                }
                var lb = frustum.GetLeftFloorPoint(zB);
                var rb = frustum.GetRightFloorPoint(zB);
                float b = (rb.X - lb.X) / (countB + 1);
                for (int k = 0; k < countB; k++)
                {
                    var t = shapesToLayout[countA + k].Transform;
                    t.Position = new Vector3(lb.X + b * (k + 1) + (equal ? b / 4f : 0f), t.Position.Y, zB);
                }
            }
            var cam = MainCamera.In(App)?.camera;
            foreach (var s in shapesToLayout)
            {
                var t = s.Transform;
                if (cam is not null)
                {
                    var look = new Vector3(cam.Transform.Position.X, t.Position.Y, cam.Transform.Position.Z);
                    if (Vector3.DistanceSquared(look, t.Position) > 1e-10f) t.LookAt(look);
                }
                t.Rotate(new Vector3(-90f, 0f, 0f), true);
                t.Rotate(new Vector3(0f, Rng.Range(-10f, 10f), 0f), false);
            }
        }
    }
}
