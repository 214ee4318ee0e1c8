using System.Numerics;
using Tallowick.Core;
using Wumblet.App.Activities.MyName;
using Wumblet.Engine;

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
        public Tallowick.Audio.AudioSourceAsset? sounds;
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

        public void PlayBoingSfx(float volume) => sounds?.Play(MyNameSounds.Boing);

        private GameController Game => GameController.In(this.App())!;

        public float GetRightLetterExtent(char c) => Game.GetSpecialCharData(c)?.MeshFor(c).Bounds.Max.X ?? 0f;
        public float GetLeftLetterExtent(char c) => Game.GetSpecialCharData(c)?.MeshFor(c).Bounds.Min.X ?? 0f;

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

        /// <summary>The segment under a world point near the line, or none.</summary>
        public Segment? GetTappedSegment(Vector2 q)
        {
            Segment? best = null;
            float bestD = 0.44f;
            foreach (var s in segments)
            {
                var p = s.gameObject.Transform.Position.ToVector2();
                float dy = q.Y - p.Y, dx = q.X - p.X;
                if (dx > 0 || dx < -s.length - 0.3f) continue;
                if (dy * dy < bestD) { bestD = dy * dy; best = s; }
            }
            return best;
        }
    }
}
