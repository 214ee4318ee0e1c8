/*
 * Carries a jigsaw from its cut pieces to the finished picture. Rows and Columns are set first,
 * then AdjustCamera picks a camera size with resting places to match, and BuildPuzzles wraps the
 * pieces, measures the walls from that camera and starts a FlyIn coroutine per compound. A piece
 * takes input once it has landed, and the walls come on with the last landing. PuzzleComplete
 * expects the joined picture at entry 0 of CompoundPuzzlePieces, and Glide enlarges it before the
 * OnGlideFinished handlers run. Snap tolerance and piece ratio reach PuzzlePiece through
 * JigsawRunState.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Velk.Core.UI.Navigation;
using Wumblet.App.Activities.Jigsaw;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.Jigsaw
{
    /// <summary>
    /// The play of one jigsaw: wraps every cut piece in a play piece and a compound on its own 2D body, fits the camera,
    /// builds the walls along the screen edges, flies the compounds in from all sides to resting places of their own round
    /// the board, and when one compound holds every piece runs the end: analytics, confetti and the glide of the whole picture to the middle of the screen, after which
    /// the overlay shows its complete-activity button.
    /// </summary>
    public sealed class PuzzleController : Behaviour
    {
        public const string PuzzlePieceTemplate = "Assets/Velk_JigsawPuzzle/Resources/Activity/PuzzlePiece";
        public const string GuideLayer = "Jigsaw/Guide";

        public string puzzlePieceTemplate = PuzzlePieceTemplate;
        /// <summary>
        /// Pieces down and pieces across. Set both before AdjustCamera and BuildPuzzles, because
        /// the camera fit, the list indexing and the landing count are worked out from them.
        /// </summary>
        private int rows = 3;
        private int columns = 4;
        public PhysicsMaterial2D? screenEdgePhysicsMaterial;
        public JigsawAudioHandler? JigsawAudioHandler;
        /// <summary>
        /// Filled row by row, then shuffled by IntroAnimation, so a compound's position in the list
        /// says nothing about its cell; read PuzzleIndex from its pieces for that.
        /// </summary>
        public List<CompoundPuzzlePiece> CompoundPuzzlePieces = new();
        public Collider2D[] ScreenEdgeColliders = Array.Empty<Collider2D>();
        /// <summary>
        /// Compounds that have landed; FlyIn turns the walls on when this equals PuzzleCount.
        /// </summary>
        public int animatedInCount;
        public readonly List<Action> OnPuzzleComplete = new();
        /// <summary>Called once the finished picture has glided into place.</summary>
        public readonly List<Action> OnGlideFinished = new();

        /// <summary>Joins made so far in this puzzle.</summary>
        public int JoinCount;
        /// <summary>True once the completion has run.</summary>
        public bool IsComplete { get; private set; }
        /// <summary>True once the glide has ended.</summary>
        public bool GlideFinished { get; private set; }

        public int Rows { get => rows; set => rows = value; }
        public int Columns { get => columns; set => columns = value; }
        public int PuzzleCount => rows * columns;

        /// <summary>The newest controller of this app (kept in its context).</summary>
        public static PuzzleController? Instance => AppRuntimeContext.CurrentOrNull?.GetInstance<PuzzleController>();
        public static PuzzleController? InstanceFor(Component c) => c.App().GetInstance<PuzzleController>();

        /// <summary>
        /// Full width of the snapping window on each axis; PuzzlePiece.SnapTest allows half of it
        /// to either side.
        /// </summary>
        public static Vector2 SnapTolerance => JigsawRunState.Current.SnapTolerance;
        public static float PuzzlePieceAspectRatio => JigsawRunState.Current.PuzzlePieceAspectRatio;

        protected override void Awake() => this.App().SetInstance(this);
        protected override void OnDestroy() => this.App().ClearInstance(this);

        private static Camera MainCamera => Camera.Main ?? throw new InvalidOperationException("the jigsaw needs a main camera");

        /// <summary>Where the pieces of this puzzle come to rest after flying in (set by <see cref="AdjustCamera"/>).</summary>
        public JigsawScatter.Plan Scatter { get; private set; }

        /// <summary>
        /// Fits the camera: the screen shows three times the puzzle's area, or a little more when the pieces need it to
        /// lie round the board without touching.
        /// </summary>
        public void AdjustCamera()
        {
            var cam = MainCamera;
            cam.Orthographic = true;
            // Size and places come from one plan and belong together: the places are offsets from
            // the camera's centre, laid out for the screen at this size, so a size changed on its
            // own no longer matches them.
            Scatter = JigsawScatter.Make(columns, rows, cam.Aspect);
            cam.OrthographicSize = Scatter.OrthographicSize;
        }

        /// <summary>
        /// Needs at least rows × columns objects, listed from the bottom row up and left to right;
        /// a shorter list fails on its index. AdjustCamera should have run before, since the walls
        /// are measured from the camera's current size.
        /// </summary>
        public void BuildPuzzles(List<GameObject> pieceObjects)
        {
            // Turns the bottom-up list into a top-down one, so that row 0 is the top row from here
            // on. With 4 columns and 3 rows, ordered[1] (top row, second column) is pieceObjects[1
            // + 2 * 4], entry 9.
            var ordered = new List<GameObject>(pieceObjects.Count);
            for (int i = rows - 1; i >= 0; i--)
                for (int c = 0; c < columns; c++)
                    ordered.Add(pieceObjects[c + i * columns]);
            var run = JigsawRunState.Of(this);
            run.PuzzlePieceAspectRatio = 1f;
            // One cell is one unit, so a tolerance of 0.33 lets a neighbour lie up to 0.165 off
            // its exact place on either axis.
            run.SnapTolerance = new Vector2(0.33f * run.PuzzlePieceAspectRatio, 0.33f);
            int transparentFx = LayerMask.NameToLayer("TransparentFX");
            CompoundPuzzlePieces.Clear();
            for (int p = 0; p < rows; p++)
                for (int q = 0; q < columns; q++)
                {
                    var compoundGo = new GameObject($"CompoundPuzzlePiece(R: {p}, C: {q})");
                    if (transparentFx >= 0) compoundGo.Layer = transparentFx;
                    compoundGo.Transform.SetParent(Transform, false);
                    var playGo = Templates.Instantiate(puzzlePieceTemplate, compoundGo.Transform);
                    playGo.Transform.LocalPosition = Vector3.Zero;
                    playGo.Transform.LocalScale = new Vector3(run.PuzzlePieceAspectRatio, 1f, 1f);
                    playGo.Transform.LocalRotation = Quaternion.Identity;
                    var piece = playGo.GetComponent<PuzzlePiece>()!;
                    piece.ColumnIndex = q;
                    piece.RowIndex = p;
                    piece.PuzzleIndex = q + p * columns;
                    var cut = ordered[piece.PuzzleIndex];
                    // The shadow is written to the cut quad's renderer, not to the template's own
                    // mesh, which is switched off below.
                    piece.rendererReference = cut.GetComponentInChildren<Renderer>();
                    cut.Transform.SetParent(playGo.Transform, false);
                    cut.Transform.LocalPosition = Vector3.Zero;
                    cut.Transform.LocalRotation = Quaternion.Identity;
                    cut.Transform.LocalScale = new Vector3(3f, 3f, 3f);
                    if (playGo.GetComponent<MeshRenderer>() is { } own) own.Enabled = false;
                    var compound = compoundGo.AddComponent<CompoundPuzzlePiece>();
                    compound.puzzlePieces.Add(piece);
                    // A body without gravity, with strong drag and locked rotation: a pushed piece
                    // slides a little and stops, and collisions can't turn it. Automatic mass is
                    // off so that the mass set here holds until RecalculateMass changes it.
                    var body = compoundGo.AddComponent<Rigidbody2D>();
                    body.GravityScale = 0f;
                    body.LinearDrag = 10f;
                    body.FreezeRotation = true;
                    body.UseAutoMass = false;
                    body.Mass = 1f;
                    compound.RgdBody2D = body;
                    compound.ZOrder = q + p * columns;
                    CompoundPuzzlePieces.Add(compound);
                }
            // The walls are built switched off, because the compounds start outside the screen and
            // have to cross the edges on their way in.
            GenerateScreenEdgeCollider();
            SetScreenEdgeCollidersActive(false);
            IntroAnimation();
        }

        /// <summary>
        /// Builds the walls as colliders on one child of the camera, so their offsets are relative
        /// to the screen's centre and they follow the camera. Sizes are multiples of the
        /// orthographic size s, which is half the screen's height in units.
        /// </summary>
        public void GenerateScreenEdgeCollider()
        {
            var cam = MainCamera;
            float s = cam.OrthographicSize, w = 2f * s * cam.Aspect;
            var go = new GameObject("EdgeColliders");
            int guide = LayerMask.NameToLayer(GuideLayer);
            if (guide >= 0) go.Layer = guide;
            go.Transform.SetParent(cam.Transform, false);
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalScale = Vector3.One;
            var list = new List<Collider2D>();
            BoxCollider2D Box(Vector2 size, Vector2 centre)
            {
                var b = go.AddComponent<BoxCollider2D>();
                b.Size = size;
                b.Offset = centre;
                b.SharedMaterial = screenEdgePhysicsMaterial;
                list.Add(b);
                return b;
            }
            void Circle(float radius, Vector2 centre)
            {
                var c = go.AddComponent<CircleCollider2D>();
                c.Radius = radius;
                c.Offset = centre;
                list.Add(c);
            }
            // The inner face of each box lies exactly on a screen edge. With s = 5 and aspect 1.6,
            // w is 16, so the left box is 20 wide round x = -18 and spans -28 to -8, the left
            // edge. The top box spans y from s to 5s. The thickness of 4s makes it hard for a fast
            // piece to pass through.
            Box(new Vector2(4 * s, 8 * s), new Vector2(-w / 2 - 2 * s, 0));
            Box(new Vector2(4 * s, 8 * s), new Vector2(w / 2 + 2 * s, 0));
            Box(new Vector2(w + 8 * s, 4 * s), new Vector2(0, 3 * s));
            Box(new Vector2(w + 8 * s, 4 * s), new Vector2(0, -3 * s));
            // Circles centred on the two top corners round them off, which keeps pieces out of the
            // places under the buttons.
            Circle(0.3f * s, new Vector2(-w / 2, s));
            Circle(0.3f * s, new Vector2(w / 2, s));
            // On screens wider than 2:1 the bottom corners are rounded too, with a smaller radius.
            if (cam.Aspect > 2f)
            {
                Circle(0.2f * s, new Vector2(-w / 2, -s));
                Circle(0.2f * s, new Vector2(w / 2, -s));
            }
            ScreenEdgeColliders = list.ToArray();
        }

        public void SetScreenEdgeCollidersActive(bool active)
        {
            // Colliders that have been destroyed are passed over, so this can still be called
            // while the scene is coming down.
            foreach (var c in ScreenEdgeColliders) if (c.Exists()) c.Enabled = active;
        }

        public bool ScreenEdgeCollidersActive => ScreenEdgeColliders.Length > 0 && ScreenEdgeColliders[0].Enabled;

        /// <summary>
        /// Shuffles compounds and places, then sends each compound to a place with its input off.
        /// Input stays off during the flight because a drag would compete with the position FlyIn
        /// writes each frame.
        /// </summary>
        private void IntroAnimation()
        {
            var random = Runtime.Random;
            int count = CompoundPuzzlePieces.Count;
            for (int i = 0; i < count; i++)
            {
                int j = random.Next(0, count);
                (CompoundPuzzlePieces[i], CompoundPuzzlePieces[j]) = (CompoundPuzzlePieces[j], CompoundPuzzlePieces[i]);
            }
            // Scatter is empty until AdjustCamera has run, and it is too small if the puzzle has
            // grown since; either way the fit is made again here.
            if (Scatter.Places is null || Scatter.Places.Count < count) AdjustCamera();
            // Each piece takes a resting place of its own, drawn at random from those round the board.
            var places = Scatter.Places!.ToList();
            for (int i = 0; i < places.Count; i++)
            {
                int j = random.Next(0, places.Count);
                (places[i], places[j]) = (places[j], places[i]);
            }
            if (places.Count < count) Log.Error($"PuzzleController - only {places.Count} resting places for {count} pieces");
            for (int i = 0; i < count; i++)
            {
                var c = CompoundPuzzlePieces[i];
                c.SetInputActive(false);
                // The remainder lets places be used again when there are fewer of them than
                // pieces: with 10 places, piece 10 shares the place of piece 0.
                StartCoroutine(FlyIn(c, places[i % Math.Max(1, places.Count)]));
            }
            this.App().Services.Find<Velk.Core.Analytics.AnalyticsService>()?.Send("activity_start", "activity_name", "jigsaw");
        }

        /// <summary>
        /// One piece's entry: from beyond the screen's edge, on the line from the middle through its resting place, it
        /// eases into that place (a little off its middle, as far as the place has room), turning to a small tilt.
        /// </summary>
        private IEnumerator FlyIn(CompoundPuzzlePiece compound, JigsawScatter.Place place)
        {
            var random = Runtime.Random;
            var cam = MainCamera;
            float s = cam.OrthographicSize, a = cam.Aspect;
            float duration = Range(random, 1f, 2f);
            compound.RotateAnimation(Range(random, -JigsawScatter.MaxTilt, JigsawScatter.MaxTilt), duration);
            var centre = new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y);
            // Slack is the room left over in the place, so a piece shifted by at most that much
            // still keeps clear of its neighbours.
            var offset = new Vector2(Range(random, -place.Slack.X, place.Slack.X), Range(random, -place.Slack.Y, place.Slack.Y));
            var target = centre + place.Centre + offset;
            // A place in the very middle has no direction to normalise, so such a piece comes from
            // above.
            var outward = place.Centre.LengthSquared() > 1e-6f ? Vector2.Normalize(place.Centre) : new Vector2(0, 1);
            // Half the width plus half the height is never less than the half-diagonal, so the
            // start lies off screen in whatever direction it is. With s = 5 and a = 1.6 the
            // distance is 5 * 2.6 + 2 = 15, against a half-diagonal of about 9.4.
            var start = target + outward * (s * (a + 1f) + 2f);
            float z = compound.Transform.Position.Z;
            compound.Transform.Position = new Vector3(start, z);
            for (int f = 0; f < 5; f++) yield return null;
            for (float t = 0f; t < duration; t += Time.DeltaTime)
            {
                var pos = start + (target - start) * Mathx.Clamp01(JigsawPuzzleController.QuadOut(t, 0f, 1f, duration));
                if (compound.Exists()) compound.Transform.Position = new Vector3(pos, compound.Transform.Position.Z);
                yield return null;
            }
            if (!compound.Exists()) yield break;
            // The loop ends before the easing reaches exactly 1, so the final place is written
            // here, and input is given after that.
            compound.Transform.Position = new Vector3(target, compound.Transform.Position.Z);
            compound.SetInputActive(true);
            animatedInCount++;
            if (animatedInCount == PuzzleCount) SetScreenEdgeCollidersActive(true);
        }

        private static float Range(Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);

        /// <summary>
        /// Tests the endless line through a1 and a2 against the segment from b1 to b2. The two
        /// cross products tell on which side of the line each end lies; opposite signs, or one end
        /// on the line, count as a crossing. For a1 (0,0), a2 (1,0), b1 (2,1), b2 (2,-1) they are 1
        /// and -1, so the result is true although the crossing lies beyond a2.
        /// </summary>
        public static bool LineCrossesLineSegment(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2)
        {
            // A segment that starts where a2 ends, as in a chained path, doesn't count as crossed.
            if (Vector2.DistanceSquared(a2, b1) < 1e-10f) return false;
            var d = a2 - a1;
            float c1 = d.X * (b1 - a1).Y - d.Y * (b1 - a1).X;
            float c2 = d.X * (b2 - a1).Y - d.Y * (b2 - a1).X;
            // Both ends on the line, or a1 equal to a2, gives two zeros, which the product test
            // below would take for a crossing.
            if (c1 == 0 && c2 == 0) return false;
            return c1 * c2 <= 0;
        }

        /// <summary>
        /// Writes both lines as y = m * x + c and solves for x. From (0,0) along (1,1) and (0,2)
        /// along (1,-1), the slopes are 1 and -1, the offsets 0 and 2, so x = 2 / 2 = 1 and y = 1.
        /// The lines must not be parallel: the division then gives infinity or NaN instead of an
        /// exception.
        /// </summary>
        public static Vector2 GetCrossingPoint(Vector2 a, Vector2 aDir, Vector2 b, Vector2 bDir)
        {
            float mB = bDir.Y / bDir.X, cB = b.Y - b.X * mB;
            // A vertical line has no usable slope, so its x is put into the other line's equation.
            // The same is done below for b, where the infinite mB is left out of the result.
            if (a.X + aDir.X == a.X) return new Vector2(a.X, a.X * mB + cB);
            float mA = aDir.Y / aDir.X, cA = a.Y - a.X * mA;
            if (b.X + bDir.X == b.X) return new Vector2(b.X, b.X * mA + cA);
            float x = (cB - cA) / (mA - mB);
            return new Vector2(x, cA + mA * x);
        }

        public void PlayRandomPlacement()
        {
            var run = JigsawRunState.Of(this);
            int n;
            // Draws 1 to 4 until the number differs from the last one, so the same placement sound
            // isn't played twice running.
            do n = Runtime.Random.Next(1, 5); while (n == run.LastRandomPlacement);
            PlayGeneralSFX(JigsawAudioHandler.PlacementAudioKey + n);
            run.LastRandomPlacement = n;
        }

        public void PlayGeneralSFX(string key) => JigsawAudioHandler?.PlayGeneralSFX(key);

        public void RecalculateMasses()
        {
            foreach (var c in CompoundPuzzlePieces) c.RecalculateMass();
        }

        public void PuzzleComplete()
        {
            // The flag is set before anything else happens, so a second call, even from one of the
            // handlers below, does nothing.
            if (IsComplete) return;
            IsComplete = true;
            this.App().Services.Find<Velk.Core.Analytics.AnalyticsService>()?.Send("activity_complete", "activity_name", "jigsaw");
            GameObject.GetComponentInChildren<JigsawPieceManager>(includeInactive: true)?.DoConfettis();
            var last = CompoundPuzzlePieces.Count > 0 ? CompoundPuzzlePieces[0] : null;
            last?.SetInputActive(false);
            // The picture grows to nearly the size of the screen, so the walls must be out of its
            // way.
            SetScreenEdgeCollidersActive(false);
            if (last is not null) StartCoroutine(Glide(last, () =>
            {
                GlideFinished = true;
                this.App().Services.Find<IUIOverlay>()?.DisplayCompleteActivityButton(true);
                foreach (var handler in OnGlideFinished.ToArray()) handler();
            }));
            // These handlers run while the glide is still under way; OnGlideFinished is the list
            // for work that must wait for its end. The copy lets a handler add or remove entries
            // while the loop runs.
            foreach (var handler in OnPuzzleComplete.ToArray()) handler();
        }

        private IEnumerator Glide(CompoundPuzzlePiece compound, Action done)
        {
            var cam = MainCamera;
            float s = cam.OrthographicSize, a = cam.Aspect, r = JigsawRunState.Of(this).PuzzlePieceAspectRatio;
            // Leaves a margin of a tenth of s on each side of the screen.
            float width = 2f * s * a - 0.2f * s, height = 2f * s - 0.2f * s;
            // Takes the tighter of the two fits. With s = 5, a = 1.6 and 4 × 3 pieces, the room is
            // 15 × 9; 4/3 is less than 15/9, so the height decides and the scale is 9 / 3 = 3.
            float scale = r * columns / rows > width / height ? width / (r * columns) : height / rows;
            var first = compound.puzzlePieces[0];
            var centre = cam.Transform.Position;
            // Places the compound's origin so that the whole picture is centred, taking the first
            // piece to sit on that origin. At scale 3 in a 4 × 3 puzzle, a first piece in the top
            // left cell goes to 4.5 left of and 3 above the centre.
            var target = new Vector3(centre.X + (first.ColumnIndex - (columns - 1) / 2f) * scale, centre.Y + ((rows - 1) / 2f - first.RowIndex) * scale, 0f);
            var start = compound.Transform.Position;
            // A kinematic body isn't moved by forces or collisions, which would otherwise work
            // against the positions written below.
            if (compound.RgdBody2D.Exists()) compound.RgdBody2D!.BodyType = RigidbodyType2D.Kinematic;
            for (float t = 0f; t < 1f; t += Time.DeltaTime)
            {
                float e = Mathx.Clamp01(JigsawPuzzleController.QuadInOut(t, 0f, 1f, 1f));
                float k = 1f + (scale - 1f) * e;
                compound.Transform.LocalScale = new Vector3(k, k, k);
                compound.Transform.Position = start + (target - start) * e;
                yield return null;
            }
            compound.Transform.LocalScale = new Vector3(scale, scale, scale);
            compound.Transform.Position = target;
            done();
        }
    }
}
