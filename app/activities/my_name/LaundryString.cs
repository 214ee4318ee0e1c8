using System.Numerics;
using Tallowick.Core;
using Wumblet.App.Activities.MyName;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Velk.MyName
{
    /// <summary>
    /// The washing line: a chain of 2D bodies joined by hinges between a fixed anchor on the left and one on the
    /// right, drawn as a line through them, with one peg per letter of the name clipped to the segment under it.
    /// </summary>
    public sealed class LaundryString : Behaviour
    {
        private static readonly AppSlot<LaundryString?> InstanceSlot = new((LaundryString?)null);
        public static LaundryString? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

        /// <summary>The live instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static LaundryString? In(AppRuntimeContext context) => InstanceSlot.In(context);

        public float minSegmentSize = 2f, letterSpacing = 0.2f, lineY = 2.6f;
        public LineRenderer lineRenderer = null!;
        public Func<Peg> pegTemplate = null!;
        /// <summary>The boings of a line let go; one is drawn at random, never the last one when there are two or more.</summary>
        public AudioClip[] boingClips = Array.Empty<AudioClip>();
        public AudioSource? aSource;
        public int lastBoingClipIndex = -1;
        public readonly List<Transform> linePoints = new();
        public readonly List<Segment> segments = new();

        public sealed class Segment
        {
            public GameObject gameObject = null!;
            public HingeJoint2D hingeJoint2D = null!;
            public Rigidbody2D rigidbody2D = null!;
            public float length;
            public int index;
        }

        protected override void Awake() => Instance = this;
        protected override void OnDestroy() { if (Instance == this) Instance = null; }

        protected override void Start() => aSource ??= GetComponent<AudioSource>();

        /// <summary>A boing at <paramref name="volume"/> (0 to 1) on the line's own source, cutting off the one before.</summary>
        public void PlayBoingSfx(float volume)
        {
            aSource ??= GetComponent<AudioSource>();
            if (aSource is null || boingClips.Length == 0) return;
            int i = 0;
            if (boingClips.Length > 1)
            {
                var rnd = this.App().Random;
                do i = rnd.Next(boingClips.Length); while (i == lastBoingClipIndex);
            }
            lastBoingClipIndex = i;
            aSource.Stop();
            aSource.Clip = boingClips[i];
            aSource.Volume = Math.Clamp(volume, 0f, 1f);
            aSource.Play();
        }

        /// <summary>Stops the boing (the line is grabbed again).</summary>
        public void Mute() => aSource?.Stop();

        private GameController Game => GameController.In(this.App())!;

        // A letter hangs from its peg by the middle of its shape, so its extents are measured from that middle.
        public float GetRightLetterExtent(char c)
        {
            var b = Game.GetSpecialCharData(c)?.MeshFor(c).Bounds;
            float v = b is { } r ? r.Max.X - r.Center.X : 0f;
            if (char.IsUpper(c)) Log.Info("RightExtent (" + c + "): " + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            else Log.Info("RightExtent: " + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return v;
        }

        public float GetLeftLetterExtent(char c)
        {
            var b = Game.GetSpecialCharData(c)?.MeshFor(c).Bounds;
            float v = b is { } r ? r.Min.X - r.Center.X : 0f;
            if (char.IsUpper(c)) Log.Info("LeftExtent (" + c + "): " + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return v;
        }

        /// <summary>The x size of the character's mesh.</summary>
        public float GetLetterWidth(char c) => Game.GetSpecialCharData(c)?.MeshFor(c).Bounds.Size.X ?? 0f;

        public float GetWordWidth(string word)
        {
            float w = 0;
            for (int i = 0; i + 1 < word.Length; i++) w += GetRightLetterExtent(word[i]) - GetLeftLetterExtent(word[i + 1]);
            return w + letterSpacing * Math.Max(0, word.Length - 1);
        }

        /// <summary>Builds the line and its pegs for <paramref name="word"/> at letter scale <paramref name="S"/>; the pegs in name order.</summary>
        public Peg[] Generate(string word, float S, Camera cam)
        {
            float o = cam.OrthographicSize, W = 2 * o * Screen.Width / Math.Max(1f, Screen.Height), P = Game.DefaultLetterAndPegScale;
            int n = word.Length;
            int c = (int)MathF.Round(W / minSegmentSize);
            float d = 2 * o / 5;
            while ((W / c) * (c - n) < 2 * d) c++;
            if (n % 2 == c % 2) c--;
            float L = W + 4;
            Log.Info("lineLength: " + L.ToString(System.Globalization.CultureInfo.InvariantCulture));
            int N = c + 2;
            var camX = cam.Transform.Position.X;
            var anchor = new GameObject("Anchor");
            anchor.Transform.SetParent(Transform, false);
            anchor.Transform.Position = new Vector3(camX - L / 2f, lineY, 0);
            var anchorBody = anchor.AddComponent<Rigidbody2D>();
            anchorBody.BodyType = RigidbodyType2D.Static;
            linePoints.Add(anchor.Transform);
            float h = GetWordWidth(word) * S * P, k = 1;
            if (W < d + h) { Log.Warning("Name off screen, Adjusting spacing!!!!"); k = (W - d) / h; }
            int f = (int)MathF.Ceiling((N - n) / 2f) - 1;
            Log.Info(word + "(" + n + "), segCount: " + N + ", firstSegIndexWithLetter: " + f);
            float m = (L - h * k) / (N - n + 1);
            float x = 0;
            for (int i = 0; i < N; i++)
            {
                if (f < i && i < f + n) x += k * S * P * (GetRightLetterExtent(word[i - f - 1]) - GetLeftLetterExtent(word[i - f]) + letterSpacing);
                else x += m;
                var go = new GameObject("Segment");
                go.Transform.SetParent(Transform, false);
                go.Transform.Position = anchor.Transform.Position + new Vector3(x, 0, 0);
                var body = go.AddComponent<Rigidbody2D>();
                body.UseAutoMass = false;
                body.Mass = 0.5f;
                body.LinearDrag = 0.5f;
                body.AngularDrag = 0.5f;
                body.GravityScale = 0.4f;
                var hinge = go.AddComponent<HingeJoint2D>();
                hinge.AutoConfigureConnectedAnchor = false;
                segments.Add(new Segment { gameObject = go, hingeJoint2D = hinge, rigidbody2D = body, index = i });
                linePoints.Add(go.Transform);
            }
            // The first segment hangs from the left anchor, the last from a fixed point on the right.
            var first = segments[0].gameObject.AddComponent<HingeJoint2D>();
            first.AutoConfigureConnectedAnchor = false;
            first.ConnectedBody = anchorBody;
            first.Anchor = new Vector2(-m, 0);
            first.ConnectedAnchor = Vector2.Zero;
            for (int i = 0; i < N; i++)
            {
                var s = segments[i];
                bool letterGap = !(i < f || i > f + n - 2);
                s.length = letterGap && i + 1 < N ? k * P * S * (GetRightLetterExtent(word[i - f]) - GetLeftLetterExtent(word[i - f + 1]) + letterSpacing) : m;
                if (i + 1 < N)
                {
                    s.hingeJoint2D.ConnectedBody = segments[i + 1].rigidbody2D;
                    s.hingeJoint2D.Anchor = Vector2.Zero;
                    s.hingeJoint2D.ConnectedAnchor = new Vector2(-s.length, 0);
                }
                else
                {
                    var end = new GameObject("AnchorRight");
                    end.Transform.SetParent(Transform, false);
                    end.Transform.Position = anchor.Transform.Position + new Vector3(L, 0, 0);
                    var endBody = end.AddComponent<Rigidbody2D>();
                    endBody.BodyType = RigidbodyType2D.Static;
                    s.hingeJoint2D.ConnectedBody = endBody;
                    s.hingeJoint2D.Anchor = Vector2.Zero;
                    s.hingeJoint2D.ConnectedAnchor = new Vector2(-(L - x), 0);
                    linePoints.Add(end.Transform);
                }
            }
            lineRenderer.StartWidth = lineRenderer.EndWidth = 0.15f * S;
            var pegs = new List<Peg>();
            for (int j = 0; j < n; j++)
            {
                if (char.IsWhiteSpace(word[j])) continue;
                var seg = segments[f + j];
                var peg = pegTemplate();
                peg.stringJointRigidbody2D = seg.rigidbody2D;
                seg.rigidbody2D.Mass += peg.mass;
                seg.rigidbody2D.LinearDrag = peg.drag;
                seg.rigidbody2D.AngularDrag = peg.drag;
                peg.Transform.SetParent(seg.gameObject.Transform, false);
                peg.Transform.LocalPosition = Vector3.Zero;
                peg.Transform.LocalScale = Vector3.One * S * P;
                if (Game.IsShortCharacter(word[j])) peg.Prolong();
                peg.TargetChar = word[j];
                pegs.Add(peg);
            }
            return pegs.ToArray();
        }

        protected override void LateUpdate()
        {
            if (lineRenderer is null || linePoints.Count == 0) return;
            lineRenderer.PositionCount = linePoints.Count;
            for (int i = 0; i < linePoints.Count; i++) lineRenderer.SetPosition(i, linePoints[i].Position + new Vector3(0, 0, 0.5f));
        }

        /// <summary>
        /// The segment a touch at <paramref name="screenPosition"/> takes hold of, or none: among the segments whose
        /// right direction points away from the touch (it lies behind them), the nearest; it is taken only when the
        /// touch lies within 0.44 (squared) of the line along the segment and no further left than the segment's length.
        /// </summary>
        public Segment? GetTappedSegment(Vector2 screenPosition, Camera cam)
        {
            var w = cam.ScreenToWorldPoint(new Vector3(screenPosition, 10f));
            var q = new Vector3(w.X, w.Y, Transform.Position.Z);
            Segment? best = null;
            float bestD = float.PositiveInfinity;
            foreach (var s in segments)
            {
                var t = s.gameObject.Transform;
                var to = q - t.Position;
                if (to.LengthSquared() < 1e-12f) continue;
                if (Vector3.Dot(Vector3.Normalize(t.Right), Vector3.Normalize(to)) >= 0) continue;
                float d = to.LengthSquared();
                if (d < bestD) { bestD = d; best = s; }
            }
            if (best is null) return null;
            var bt = best.gameObject.Transform;
            if (SqrDistanceToLine(new Ray(bt.Position, -bt.Right), q) > 0.44f) return null;
            var leftEnd = bt.Position - bt.Right * best.length;
            return Vector3.Dot(q - leftEnd, bt.Right) > 0 ? best : null;
        }

        /// <summary>The squared distance of <paramref name="point"/> from the line of <paramref name="ray"/>.</summary>
        public static float SqrDistanceToLine(Ray ray, Vector3 point) =>
            Vector3.Cross(Vector3.Normalize(ray.Direction), point - ray.Origin).LengthSquared();
    }
}
