using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Hub
{
    /// <summary>
    /// Lays out the name plates of the glade's signs together, nearest sign first: a plate stands below its board,
    /// or, when below it would lie on another sign's board, on a plate already placed, on one of the hub's buttons or
    /// past the window's edge, above it, then a little to either side of those two places; where every place is
    /// taken it stays below. So no name hides another whatever the window's shape.
    /// </summary>
    public sealed class SignPlateLayout : Behaviour
    {
        /// <summary>Room kept between a plate and what it must not touch, in the canvas's units.</summary>
        public const float Margin = 4f;

        public List<SignView> signs = new();
        /// <summary>The hub's own buttons (news, parents, privacy, the shelf of other apps): no plate goes over them.</summary>
        public List<RectTransform> buttons = new();
        /// <summary>Where the reward basket stands; a plate keeps clear of what is shown there (the basket the child taps).</summary>
        public Transform? basketSpot;
        public Camera? worldCamera;
        private readonly List<Renderer> basketParts = new();
        private Rect basketRect;
        private Rect lastBasketRect;

        /// <summary>The places a plate may take, the plain one below first: (above, sideways shift in plate widths).</summary>
        private static readonly (bool above, float shift)[] Places =
        {
            (false, 0f), (true, 0f), (true, 0.3f), (true, -0.3f), (false, 0.3f), (false, -0.3f),
            (true, 0.6f), (true, -0.6f), (false, 0.6f), (false, -0.6f), (true, 0.9f), (true, -0.9f),
        };

        /// <summary>How many places the search may try in one arrangement before it keeps the best it found.</summary>
        private const int SearchBudget = 20000;

        private readonly List<SignView> order = new();
        private Rect view;
        private readonly List<Rect> placed = new();
        private int[] choice = Array.Empty<int>();
        private int[] best = Array.Empty<int>();
        private int tries;
        private readonly List<(Vector2 centre, float radius)> lastBoards = new();
        private Vector2 lastView;

        protected override void LateUpdate() => Arrange();

        /// <summary>
        /// Places every plate: each sign in depth order takes the first of its places that is free, and when a
        /// farther sign has none left, nearer signs try their next places (a small search, redone only when a board
        /// moved on screen or the window changed). Should no arrangement be free, each sign in turn takes its first
        /// free place and one that has none stands below its board.
        /// </summary>
        public void Arrange()
        {
            order.Clear();
            foreach (var s in signs)
            {
                if (s is null || !s.IsActiveAndEnabled) continue;
                s.Follow();
                order.Add(s);
            }
            if (order.Count == 0) return;
            order.Sort((a, b) => a.Depth.CompareTo(b.Depth));
            float scale = order[0].canvas?.ScaleFactor ?? 1f;
            // The plates' holder fills the canvas: its rectangle is the window in the canvas's units.
            var size = GetComponent<RectTransform>()?.Rect.Size ?? Vector2.Zero;
            view = new Rect(0f, 0f, size.X, size.Y);

            basketRect = BasketRect(scale);
            if (!Moved(size))
            {
                for (int i = 0; i < order.Count; i++) Place(i, best[i]);
                return;
            }

            placed.Clear();
            foreach (var b in buttons)
                if (b is not null && b.GameObject.ActiveInHierarchy) placed.Add(CanvasRect(b, scale));
            if (basketRect.Width > 0f) placed.Add(basketRect);
            int fixedCount = placed.Count;
            if (choice.Length != order.Count) { choice = new int[order.Count]; best = new int[order.Count]; }
            tries = 0;
            if (Search(0)) Array.Copy(choice, best, choice.Length);
            else Greedy();
            placed.RemoveRange(fixedCount, placed.Count - fixedCount);
            for (int i = 0; i < order.Count; i++) Place(i, best[i]);
        }

        private void Place(int i, int place) => order[i].PlacePlate(Places[place].above, Places[place].shift);

        /// <summary>Tries the places of sign <paramref name="i"/> and those after it; true once every plate stands free.</summary>
        private bool Search(int i)
        {
            if (i == order.Count) return true;
            var sign = order[i];
            for (int p = 0; p < Places.Length && tries < SearchBudget; p++)
            {
                tries++;
                var r = sign.PlateRect(Places[p].above, Places[p].shift);
                if (Blocked(r, i)) continue;
                choice[i] = p;
                placed.Add(r);
                bool done = Search(i + 1);
                placed.RemoveAt(placed.Count - 1);
                if (done) return true;
            }
            return false;
        }

        /// <summary>Each sign in turn takes its first free place, or stands below its board when none is free.</summary>
        private void Greedy()
        {
            for (int i = 0; i < order.Count; i++)
            {
                var sign = order[i];
                best[i] = 0;
                for (int p = 0; p < Places.Length; p++)
                    if (!Blocked(sign.PlateRect(Places[p].above, Places[p].shift), i)) { best[i] = p; break; }
                placed.Add(sign.PlateRect(Places[best[i]].above, Places[best[i]].shift));
            }
        }

        /// <summary>Whether a board moved on screen or the window changed since the last search (and remembers them).</summary>
        private bool Moved(Vector2 size)
        {
            bool moved = lastView != size || lastBoards.Count != order.Count || best.Length != order.Count || lastBasketRect != basketRect;
            for (int i = 0; !moved && i < order.Count; i++)
                moved = Vector2.Distance(lastBoards[i].centre, order[i].BoardCentre) > 0.5f || MathF.Abs(lastBoards[i].radius - order[i].BoardRadiusOnCanvas) > 0.5f;
            if (!moved) return false;
            lastView = size;
            lastBasketRect = basketRect;
            lastBoards.Clear();
            foreach (var s in order) lastBoards.Add((s.BoardCentre, s.BoardRadiusOnCanvas));
            return true;
        }

        /// <summary>Whether <paramref name="r"/> leaves the window or touches a placed plate or button, or the board of any sign but the <paramref name="index"/>th.</summary>
        private bool Blocked(Rect r, int index)
        {
            if (r.XMin < view.XMin || r.XMax > view.XMax || r.YMin < view.YMin || r.YMax > view.YMax) return true;
            var grown = new Rect(r.X - Margin, r.Y - Margin, r.Width + Margin * 2f, r.Height + Margin * 2f);
            foreach (var p in placed)
                if (grown.Overlaps(p)) return true;
            // A plate is drawn over the glade, so it would hide any other board, nearer or farther.
            for (int j = 0; j < order.Count; j++)
                if (j != index && TouchesDisc(grown, order[j].BoardCentre, order[j].BoardRadiusOnCanvas * 1.16f)) return true;
            return false;
        }

        private static bool TouchesDisc(Rect r, Vector2 centre, float radius)
        {
            float nx = Math.Clamp(centre.X, r.XMin, r.XMax), ny = Math.Clamp(centre.Y, r.YMin, r.YMax);
            float dx = centre.X - nx, dy = centre.Y - ny;
            return dx * dx + dy * dy < radius * radius;
        }

        /// <summary>The screen rectangle of what is shown at the basket's spot, in the canvas's units (empty when nothing is), rounded to whole units.</summary>
        private Rect BasketRect(float scale)
        {
            if (basketSpot is null || worldCamera is null) return default;
            basketParts.Clear();
            basketSpot.GameObject.GetComponentsInChildren(basketParts);
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var r in basketParts)
            {
                if (!r.IsActiveAndEnabled) continue;
                var b = r.Bounds;
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                    var p = worldCamera.WorldToScreenPoint(corner);
                    minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
                }
            }
            if (minX > maxX) return default;
            return Rect.MinMax(MathF.Floor(minX / scale), MathF.Floor(minY / scale), MathF.Ceiling(maxX / scale), MathF.Ceiling(maxY / scale));
        }

        /// <summary>A button's rectangle in the plates' canvas units (its corners are in screen pixels on an overlay canvas).</summary>
        private static Rect CanvasRect(RectTransform rt, float scale)
        {
            Span<Vector3> c = stackalloc Vector3[4];
            rt.GetWorldCorners(c);
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var w in c)
            {
                minX = MathF.Min(minX, w.X); minY = MathF.Min(minY, w.Y);
                maxX = MathF.Max(maxX, w.X); maxY = MathF.Max(maxY, w.Y);
            }
            return Rect.MinMax(minX / scale, minY / scale, maxX / scale, maxY / scale);
        }
    }
}
