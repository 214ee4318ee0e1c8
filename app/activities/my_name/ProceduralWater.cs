/*
 * Simulates a water surface as a row of vertical springs and redraws it as a mesh each frame. Init
 * must run first: it sizes the column arrays, builds the vertices and sets waterInited, which
 * Splasher checks before it touches the water. FixedUpdate then turns the idle wave and the
 * neighbours' heights into velocities, and Update turns those velocities into heights and
 * vertices. Splash feeds in from outside by overwriting velocities, and starts FadeFluidity, whose
 * falling dynamicFluidityIterations sets how strongly both loops pass motion sideways.
 */
using System.Collections;
using System.Numerics;
using Wumblet.App.Activities.MyName;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Velk.MyName
{
    /// <summary>
    /// The pond under the washing line: a surface of damped spring columns driven by a slow idle wave, rippled where
    /// things splash in; a band and a body, one quad each per column, reaching past the screen's edges.
    /// </summary>
    public sealed class ProceduralWater : Behaviour
    {
        /// <summary>The trigger that the splash objects' animators play.</summary>
        public const string SplashTrigger = "Splash";
        /// <summary>
        /// −1 equals no clip index, so the first draw accepts whichever clip comes up.
        /// </summary>
        private static readonly AppSlot<int> LastBigSplashSlot = new(-1), LastSmallSplashSlot = new(-1);

        /// <summary>The index of the big (small) splash sound played last by any water of this run; −1 before the first.</summary>
        public static int lastBigSplashIndex { get => LastBigSplashSlot.Value; private set => LastBigSplashSlot.Value = value; }
        public static int lastSmallSplashIndex { get => LastSmallSplashSlot.Value; private set => LastSmallSplashSlot.Value = value; }

        public Vector2 waterSize = new(100, 10);
        public float widthSegSpacing = 1f, waterEdgeHeight = 1f;
        /// <summary>
        /// Stiffness, damping and spread are applied once per physics step with no time factor, so
        /// changing the physics rate changes how the water feels.
        /// </summary>
        public float waterStiffness = 1f, damping = 0.025f, spread = 0.5f, splashMultiplier = 0.5f;
        public int fluidityIterations = 4;
        /// <summary>
        /// idleWaveLength is half a period, trough to crest, and Init adjusts it to fit the
        /// columns. waveHeight is no setting: Update overwrites it each frame with the bob of the
        /// whole surface.
        /// </summary>
        public float idleWaveHeight = 0.5f, idleWaveLength = 10f, waveSpeed = 1f, wavePos, waveHeight = 1f;
        public int waveSegments;
        public float[] waveHeights = Array.Empty<float>();
        public float[] ypositions = Array.Empty<float>(), velocities = Array.Empty<float>(), leftDeltas = Array.Empty<float>(), rightDeltas = Array.Empty<float>();
        /// <summary>
        /// Counts the gaps between columns; the column arrays hold one entry more.
        /// </summary>
        public int widthSegments;
        public Mesh waterMesh = null!;
        /// <summary>
        /// Three rows of widthSegments + 1 points, one after the other: surface, underside of the
        /// band, floor.
        /// </summary>
        public Vector3[] verts = Array.Empty<Vector3>();
        public int dynamicFluidityIterations = 1;
        public int fadeOutFluidityID;
        public float leftMostWorldPoint, rightMostWorldPoint;
        /// <summary>Layer 0 is the water object itself; each further layer is a child drawing the same mesh.</summary>
        public int layers = 1;
        public Material[] materials = Array.Empty<Material>();
        public int[] sortingOrders = { 0 };
        /// <summary>Makes one splash object (an animator whose "Splash" trigger plays the splash).</summary>
        public Func<Animator>? splashTemplate;
        public int splashPoolSize = 5;
        public Animator[] splashAnimators = Array.Empty<Animator>();
        public int splashAnimatorsPointer;
        public AudioClip[] bigSplashClips = Array.Empty<AudioClip>(), smallSplashClips = Array.Empty<AudioClip>();
        public AudioSource? aSource;
        public BoxCollider2D? triggerCollider2D;
        public bool waterInited;
        public readonly List<FallAndBob> ListOfBobingObjects = new();

        public float LeftBoundingPoint => leftMostWorldPoint;
        public float RightBoundingPoint => rightMostWorldPoint;

        /// <summary>
        /// Builds the mesh and the columns, the extra layers, the trigger under the surface, the splash pool and the
        /// screen's edges; <paramref name="visibleWidth"/> is the camera's world width.
        /// </summary>
        public void Init(float cameraX, float visibleWidth)
        {
            float width = waterSize.X;
            float rem = width % widthSegSpacing;
            // Rounds the width up to whole segments: width 100 with spacing 3 leaves 1, so it
            // becomes 102 and gives 34 segments. The small tolerances here and in the floor below
            // keep float error from adding or losing a segment.
            if (rem > 1e-4f) width += widthSegSpacing - rem;
            waterSize.X = width;
            int a = widthSegments = (int)MathF.Floor(width / widthSegSpacing + 1e-4f);
            float depth = waterSize.Y, edge = waterEdgeHeight;
            verts = new Vector3[3 * (a + 1)];
            var uv = new Vector2[verts.Length];
            for (int i = 0; i <= a; i++)
            {
                float x = widthSegSpacing * i - width / 2f;
                // The two end columns are pushed 100 units outwards, so a width of 100 is drawn
                // from −150 to 150 without more columns to simulate.
                if (i == 0) x = -100 - width / 2f;
                if (i == a) x = widthSegSpacing * a - width / 2f + 100;
                verts[i] = new Vector3(x, edge / 2f, 0);
                verts[i + a + 1] = new Vector3(x, -edge / 2f, 0);
                verts[i + 2 * (a + 1)] = new Vector3(x, edge / 2f - depth, 0);
                // Follows the column index, not x, so the texture is stretched across the two long
                // end segments.
                float u = width / depth * i / a;
                uv[i] = new Vector2(u, 1);
                uv[i + a + 1] = new Vector2(u, 1 - edge / depth);
                uv[i + 2 * (a + 1)] = new Vector2(u, 0);
            }
            var tris = new List<int>();
            for (int j = 0; j < a; j++)
            {
                // Clockwise seen from the camera (the engine's front).
                tris.AddRange(new[] { j, j + a + 1, j + 1 });
                tris.AddRange(new[] { j + 1, j + a + 1, j + a + 2 });
                // The band's quad is done; this pair is the body's. With a = 100 and j = 0 the
                // corners are 101 and 102 in the middle row, 202 and 203 on the floor.
                tris.AddRange(new[] { j + a + 1, j + 2 * a + 2, j + a + 2 });
                tris.AddRange(new[] { j + a + 2, j + 2 * a + 2, j + 2 * a + 3 });
            }
            waterMesh = new Mesh { Name = "Water" };
            waterMesh.MarkDynamic();
            waterMesh.SetVertices(verts);
            waterMesh.SetUVs(0, uv);
            waterMesh.SetTriangles(tris.ToArray(), 0);
            waterMesh.RecalculateBounds();
            GameObject.AddComponent<MeshFilter>().Mesh = waterMesh;
            var r = GameObject.AddComponent<MeshRenderer>();
            r.Material = materials.Length > 0 ? materials[0] : new Material(Shader.Find("Unlit/Transparent")!);
            r.SortingOrder = sortingOrders.Length > 0 ? sortingOrders[0] : 0;
            // The body under the surface is a trigger for the effector that pushes things in the water about.
            triggerCollider2D = GameObject.AddComponent<BoxCollider2D>();
            triggerCollider2D.IsTrigger = true;
            triggerCollider2D.UsedByEffector = true;
            // Spans −100 to 0 in local height, so the trigger's top lies at the object's origin
            // and does not follow the waves.
            triggerCollider2D.Offset = new Vector2(0, -50);
            triggerCollider2D.Size = new Vector2(9999, 100);
            ypositions = new float[a + 1]; velocities = new float[a + 1]; leftDeltas = new float[a + 1]; rightDeltas = new float[a + 1];
            // No sideways coupling until the first splash raises this.
            dynamicFluidityIterations = 0;
            // Makes one period a whole number of columns, because the heights are looked up with k
            // % waveSegments. Length 10 with spacing 3 gives 6.67, rounded to 7 columns, and the
            // length becomes 10.5 so that both agree.
            waveSegments = Math.Max(1, (int)MathF.Round(2 * idleWaveLength / widthSegSpacing));
            idleWaveLength = widthSegSpacing * waveSegments / 2f;
            ComputeWaveHeights();
            // Starts the inner columns on the wave, so the springs are at rest instead of jumping
            // up from zero.
            for (int k = 1; k < a; k++) ypositions[k] = waveHeights[k % waveSegments];
            for (int layer = 1; layer < layers; layer++)
            {
                var extra = new GameObject("ExtraLayer");
                extra.Transform.SetParent(Transform, false);
                extra.Transform.LocalPosition = new Vector3(0, 0, -layer);
                extra.Transform.LocalScale = Vector3.One;
                extra.AddComponent<MeshFilter>().Mesh = waterMesh;
                var er = extra.AddComponent<MeshRenderer>();
                er.Material = layer < materials.Length ? materials[layer] : r.Material;
                er.SortingOrder = layer < sortingOrders.Length ? sortingOrders[layer] : r.SortingOrder;
            }
            // Without a template the pool is empty, and ShowSplash then does nothing.
            splashAnimators = new Animator[splashTemplate is null ? 0 : Math.Max(0, splashPoolSize)];
            for (int i = 0; i < splashAnimators.Length; i++) splashAnimators[i] = splashTemplate!();
            aSource ??= GetComponent<AudioSource>();
            waterInited = true;
            // Taken once from the camera position passed in; the edges do not follow a camera that
            // moves later.
            leftMostWorldPoint = cameraX - visibleWidth / 2f;
            rightMostWorldPoint = cameraX + visibleWidth / 2f;
        }

        /// <summary>
        /// Eases from b by the change c while t runs from 0 to d, as two parabolas meeting halfway.
        /// With b = 0, c = 0.5 and d = 10, t = 2.5 gives 0.0625, t = 5 gives 0.25 and t = 10 gives
        /// 0.5.
        /// </summary>
        private static float EaseInOutQuad(float t, float b, float c, float d)
        {
            t /= d / 2;
            if (t < 1) return c / 2 * t * t + b;
            return -c / 2 * ((t - 1) * (t - 3) - 1) + b;
        }

        /// <summary>
        /// Expects x within one period, 0 to twice idleWaveLength: the first half rises from 0 to
        /// idleWaveHeight, the second falls back to 0.
        /// </summary>
        private float WaveAt(float x)
        {
            float l = idleWaveLength;
            return x <= l ? EaseInOutQuad(x, 0, idleWaveHeight, l) : EaseInOutQuad(x - l, idleWaveHeight, -idleWaveHeight, l);
        }

        private void ComputeWaveHeights()
        {
            if (waveHeights.Length != widthSegments + 1) waveHeights = new float[widthSegments + 1];
            for (int i = 0; i < waveHeights.Length; i++)
            {
                // Adding wavePos makes the crests travel towards lower x as it grows. Columns
                // beyond one period are wrapped back: at wavePos 0, spacing 1 and length 10,
                // column 25 samples x = 5.
                float x = wavePos + i * widthSegSpacing;
                while (x > 2 * idleWaveLength) x -= 2 * idleWaveLength;
                waveHeights[i] = WaveAt(x);
            }
        }

        protected override void FixedUpdate()
        {
            if (waterMesh is null) return;
            wavePos += Time.FixedDeltaTime * waveSpeed;
            while (wavePos > 2 * idleWaveLength) wavePos -= 2 * idleWaveLength;
            ComputeWaveHeights();
            int a = widthSegments;
            for (int k = 0; k <= a; k++)
            {
                // Pulls the column towards the idle wave and brakes it: 0.3 too high and rising at
                // 2, with stiffness 1 and damping 0.025, gives −0.3 − 0.05 = −0.35. The remainder
                // never exceeds k, so the lookup stays inside the array.
                float acc = -waterStiffness * (ypositions[k] - waveHeights[k % waveSegments]) - velocities[k] * damping;
                velocities[k] += acc;
            }
            // Heights do not change in this loop, so each pass adds the same push again: a column
            // 0.4 above its neighbour with spread 0.5 adds 0.2 per pass, 0.8 over four. Only inner
            // columns are visited, which keeps k − 1 and k + 1 in range.
            for (int it = 0; it < dynamicFluidityIterations; it++)
                for (int k = 1; k < a; k++)
                {
                    leftDeltas[k] = spread * (ypositions[k] - ypositions[k - 1]);
                    velocities[k - 1] += leftDeltas[k];
                    rightDeltas[k] = spread * (ypositions[k] - ypositions[k + 1]);
                    velocities[k + 1] += rightDeltas[k];
                }
        }

        protected override void Update()
        {
            if (waterMesh is null) return;
            // With the default height of 0.5 this swings between −0.5 and 0.
            waveHeight = MathF.Sin(Time.GameTime) * idleWaveHeight * 0.5f - 0.25f;
            // Capped at about a sixtieth of a second, so a long frame slows the water down instead
            // of flinging the springs.
            float dt = Math.Clamp(Time.DeltaTime, 0f, 0.0167f);
            int a = widthSegments;
            float edge = waterEdgeHeight;
            for (int k = 1; k < a; k++)
            {
                ypositions[k] += dt * velocities[k];
                // The deltas keep their last values after a splash has faded; the factor, by then
                // 0, is what silences them.
                ypositions[k - 1] += dt * leftDeltas[k] * dynamicFluidityIterations;
                ypositions[k + 1] += dt * rightDeltas[k] * dynamicFluidityIterations;
                // Only the upper two rows of the inner columns move. The floor and both end
                // columns keep the heights Init gave them, so the body stretches between them.
                verts[k] = new Vector3(verts[k].X, waveHeight + ypositions[k] + edge / 2f, 0);
                verts[k + a + 1] = new Vector3(verts[k + a + 1].X, waveHeight + ypositions[k] - edge / 2f, 0);
            }
            waterMesh.SetVertices(verts);
        }

        /// <summary>
        /// Finds the column at or left of x, measured from the middle of the water: with width 100
        /// and spacing 1, x = 3.4 gives 53. The result can fall outside the columns, so callers
        /// must check or clamp it.
        /// </summary>
        private int Column(float x) => (int)MathF.Floor(waterSize.X / widthSegSpacing * (x + waterSize.X / 2f) / waterSize.X);

        public void Splash(Vector3 position, Vector2 velocity)
        {
            int c = Column(position.X);
            float s = velocity.Length();
            Log.Info("Splash: " + s.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (s > 5) ShowSplash(position, s);
            // Outside the inner columns the surface is left alone, though the splash object and
            // the sound still play.
            if (c > 0 && c < widthSegments)
            {
                // A column already more than 0.5 from zero is kicked the opposite way.
                if (MathF.Abs(ypositions[c]) > 0.5f) { velocity.Y = -velocity.Y; Log.Info("Inverting velocity"); }
                float v = s * (velocity.Y < 0 ? -1 : 1) * splashMultiplier;
                // Replaces the old velocity rather than adding to it, so quick repeats do not pile
                // up. A fall at 8 with multiplier 0.5 sets −4 on this column and the next.
                velocities[c] = v;
                if (c + 1 <= widthSegments) velocities[c + 1] = v;
                StartCoroutine(FadeFluidity());
            }
            if (s < 10) PlaySplashSound(smallSplashClips, lastSmallSplashIndex, i => lastSmallSplashIndex = i);
            else PlaySplashSound(bigSplashClips, lastBigSplashIndex, i => lastBigSplashIndex = i);
        }

        /// <summary>The splash objects: the next of the pool (in turn) jumps to the splash, sized by its strength.</summary>
        private void ShowSplash(Vector3 position, float strength)
        {
            if (splashAnimators.Length == 0) return;
            var splash = splashAnimators[splashAnimatorsPointer];
            splashAnimatorsPointer = (splashAnimatorsPointer + 1) % splashAnimators.Length;
            splash.Transform.Position = position;
            // Strength 5 gives scale 1, 22.5 gives 1.5, and 40 or more gives 2.
            splash.Transform.LocalScale = Vector3.One * Mathx.Lerp(1f, 2f, Math.Clamp((strength - 5f) / 35f, 0f, 1f));
            splash.SetTrigger(SplashTrigger);
        }

        private void PlaySplashSound(AudioClip[] clips, int last, Action<int> played)
        {
            if (clips.Length == 0 || aSource is null) return;
            int i = 0;
            if (clips.Length > 1)
            {
                var rnd = this.App().Random;
                // Draws again until the clip differs from the last one; this ends only because
                // there are at least two clips here.
                do i = rnd.Next(clips.Length); while (i == last);
            }
            played(i);
            aSource.PlayOneShot(clips[i]);
        }

        private IEnumerator FadeFluidity()
        {
            // Taking a new number makes a fade still running from an earlier splash stop at its
            // next check, so only one drives the count.
            int id = ++fadeOutFluidityID;
            // The extra one is taken off before the first yield, so with 4 the physics sees 4, 3,
            // 2, 1 and then 0, each for at least half a second.
            dynamicFluidityIterations = fluidityIterations + 1;
            while (dynamicFluidityIterations > 0 && id == fadeOutFluidityID)
            {
                dynamicFluidityIterations--;
                float t = 0;
                while (t < 0.5f) { yield return null; if (id != fadeOutFluidityID) yield break; t += Time.DeltaTime; }
            }
        }

        /// <summary>The surface point above or below a world position.</summary>
        public Vector3 GetWorldPointOnSurface(Vector3 p)
        {
            // Points beyond the ends use the end column. Init must have run, as verts is empty
            // before it.
            int c = Math.Clamp(Column(p.X), 0, widthSegments);
            // The x returned is the column's, not p's, and only the object's position is added,
            // not its scale or rotation.
            return verts[c] + Transform.Position;
        }
    }
}
