/*
 * Holds the layout rectangle of a reader element and keeps its scene transform in step with it.
 * Create builds the scene object, lets the caller prepare the component, and then runs Initiate
 * and AfterInitiate. Initiate reads the node's attributes into size, margins, anchor and
 * InitTransform, the resting placement. LateUpdate starts from that placement in each frame and
 * adds what the entries in behaviorTransforms contribute, so behaviours never have to undo one
 * another. Visibility and opacity are combined along the chain of ParentUIRect links, and the hit
 * tests use the corners computed by UpdateVertices.
 */
using System.Numerics;
using System.Xml;
using Wumblet.Engine;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>
    /// The rectangle of every reader element: laid out inside its parent from the layout attributes (layout units run
    /// right and down from the parent's top-left corner; world units run right and up).
    /// </summary>
    public class UIRect : Behaviour
    {
        public const float PixelsPerUnit = 1f;

        public new string? Name;
        public float Width, Height;
        /// <summary>
        /// A fraction of the size, measured from the top-left corner: (0, 0) puts the pivot at
        /// top-left, (0.5, 0.5) in the centre.
        /// </summary>
        public Vector2 TransformOrigin = Vector2.Zero;
        public float CanvasLeft, CanvasTop;
        public bool FlipX, FlipY;
        public ReaderTransform InitTransform = new();
        public int GridRow, GridColumn;
        public int GridRowSpan = 1, GridColumnSpan = 1;
        public ElementAnchor Anchor = ElementAnchor.MiddleCenter;
        /// <summary>
        /// False when the size was missing or unreadable; a grid then stretches the rectangle to
        /// its cells.
        /// </summary>
        public bool IsWidthFixed = true, IsHeightFixed = true;
        public float MarginLeft, MarginTop, MarginRight, MarginBottom;
        public UIRect? ParentUIRect;
        public bool IsHitTestVisible = true;
        /// <summary>
        /// Scales sizes, canvas offsets and translations while the node is read, so a different
        /// value has to be set before Initiate, for instance in Create's beforeInitiate callback.
        /// </summary>
        public float coordinatesMultiplier = 1f;
        public readonly Vector2[] Vertices = new Vector2[4];
        protected float opacity = 1f;
        public readonly List<ReaderTransform> behaviorTransforms = new();
        protected bool visible = true;
        /// <summary>
        /// A reused buffer, current only right after RefreshWorldCorners.
        /// </summary>
        public readonly Vector2[] vertsWorldCoordinates = new Vector2[4];

        /// <summary>Creates the scene object of an element under the parent rectangle, adds the component and initialises it.</summary>
        public static T Create<T>(XmlNode node, UIRect? parentRect, Action<T>? beforeInitiate = null) where T : UIRect, new()
        {
            var go = new GameObject(node.Name);
            if (parentRect is not null)
            {
                // Done before Initiate, because the local position set there is relative to this
                // parent.
                go.Transform.SetParent(parentRect.Transform, true);
                go.Layer = parentRect.GameObject.Layer;
            }
            var element = go.AddComponent<T>();
            beforeInitiate?.Invoke(element);
            element.Initiate(node, parentRect);
            // Kept apart from Initiate so that it runs after the overrides of every subclass have
            // finished.
            element.AfterInitiate(node);
            return element;
        }

        /// <summary>The end of an element's own set-up (elements read their triggers here).</summary>
        protected virtual void AfterInitiate(XmlNode node) { }

        public float Opacity { get => opacity; set => SetOpacity(value); }
        public virtual void SetOpacity(float value) => opacity = value;

        /// <summary>Own opacity times every ancestor rectangle's.</summary>
        public float Alpha => opacity * (ParentUIRect?.Alpha ?? 1f);

        public bool Visibility
        {
            get => visible;
            // Goes through the property so that renderers follow; writing the field alone changes
            // only the flag.
            set { visible = value; UpdateRenderersStateInHierarchy(); }
        }

        public bool VisibleInHierarchy => visible && (ParentUIRect?.VisibleInHierarchy ?? true);

        public virtual void UpdateRenderersStateInHierarchy() { }

        /// <summary>Makes this rectangle and each hidden ancestor visible, up to the first one already shown.</summary>
        public void ActivateHierarchy()
        {
            // Works from the element upwards. If the element and its grandparent are hidden but
            // the parent is not, the first and third are switched on and the parent is only passed
            // through.
            for (var r = this; r is not null && !r.VisibleInHierarchy; r = r.ParentUIRect)
                if (!r.visible) r.Visibility = true;
        }

        public virtual void Initiate(XmlNode node, UIRect? parentRect)
        {
            ParentUIRect = parentRect;
            var m = coordinatesMultiplier;
            Name = node.Attr("name");
            if (Name is not null) GameObject.Name = node.Name + "_" + Name;

            var w = node.Attr("width");
            // A missing width takes the parent's, or zero without a parent. An unreadable text
            // gives zero. Both leave the size open for a grid to fill, while "120" with a
            // multiplier of 2 gives a fixed 240.
            if (w is null) { Width = (parentRect?.Width ?? 0f) * m; IsWidthFixed = false; }
            else { var ok = TryFloat(w, out var v); Width = ok ? v * m : 0f; IsWidthFixed = ok; }
            var h = node.Attr("height");
            if (h is null) { Height = (parentRect?.Height ?? 0f) * m; IsHeightFixed = false; }
            else { var ok = TryFloat(h, out var v); Height = ok ? v * m : 0f; IsHeightFixed = ok; }

            CanvasLeft = node.AttrFloat("canvas.left", 0f) * m;
            CanvasTop = node.AttrFloat("canvas.top", 0f) * m;
            // Needs exactly four numbers in the order left, top, right, bottom; otherwise the
            // margins stay as they are. They are not scaled by the multiplier.
            if (Split(node.Attr("margin"), 4) is { } margin)
                (MarginLeft, MarginTop, MarginRight, MarginBottom) = (margin[0], margin[1], margin[2], margin[3]);
            if (Split(node.Attr("rendertransformorigin"), 2) is { } origin) TransformOrigin = new Vector2(origin[0], origin[1]);
            FlipX = node.Attr("flipx") == "true";
            FlipY = node.Attr("flipy") == "true";

            // Finds the pivot relative to the parent's pivot, with y turned upwards. For a parent
            // of 200 by 100 and a child of 40 by 20 at left 10, top 20, both with origin 0.5, x =
            // 30 - 100 = -70 and y = -30 + 50 = 20.
            var x = CanvasLeft + Width * TransformOrigin.X;
            var y = -(CanvasTop + Height * TransformOrigin.Y);
            if (parentRect is not null)
            {
                x -= parentRect.Width * parentRect.TransformOrigin.X;
                y += parentRect.Height * parentRect.TransformOrigin.Y;
            }
            InitTransform.position = new Vector3(x / PixelsPerUnit, y / PixelsPerUnit, 0f);
            // Margins are added to the transform but not stored in InitTransform, so they can
            // change later without a new layout; MarginOffset supplies the same sum afterwards.
            Transform.LocalPosition = InitTransform.position + new Vector3(MarginLeft - MarginRight, MarginBottom - MarginTop, 0f);

            // The general "element.rendertransform" node wins over the one named after the
            // element. The transformgroup level is optional.
            if ((node.SelectSingleNode("element.rendertransform") ?? node.SelectSingleNode(node.Name + ".rendertransform")) is { } rt) ReadRenderTransforms(rt.SelectSingleNode("transformgroup") ?? rt);

            // Sets the field, not the property, so that renderers are not touched before the
            // layout is complete; the call at the end of the method catches up.
            if (node.Attr("visibility") is { } vis) visible = Parsing.ParseBool(vis);
            if (node.Attr("opacity") is { } op) opacity = Parsing.ParseFloat(op, 1f);
            GridRow = Parsing.ParseInt(node.Attr("grid.row"), 0);
            GridColumn = Parsing.ParseInt(node.Attr("grid.column"), 0);
            GridRowSpan = Parsing.ParseInt(node.Attr("grid.rowspan"), 1);
            GridColumnSpan = Parsing.ParseInt(node.Attr("grid.columnspan"), 1);
            var col = (node.Attr("horizontalalignment") ?? "").ToLowerInvariant() switch { "left" => 0, "right" => 2, _ => 1 };
            var row = (node.Attr("verticatalalignment") ?? "").ToLowerInvariant() switch { "top" => 0, "bottom" => 2, _ => 1 };
            // Row and column pack into one number, so left and middle give 1 * 3 + 0 = 3. UIGrid
            // unpacks it with % 3 and / 3, so the order of the enum's values must match.
            Anchor = (ElementAnchor)(row * 3 + col);
            // A parent that takes no hits switches its children off too. The value is copied once,
            // so a later change on the parent does not spread.
            IsHitTestVisible = (parentRect?.IsHitTestVisible ?? true) && !string.Equals(node.Attr("ishittestvisible")?.ToLowerInvariant(), "false", StringComparison.Ordinal);
            // Has to come after width, height and origin are known.
            UpdateVertices();
            if (node.Attr("visibility") is not null) UpdateRenderersStateInHierarchy();
        }

        private void ReadRenderTransforms(XmlNode group)
        {
            // Scales multiply, while angles and offsets add up, so the order of the nodes in the
            // group makes no difference. Other nodes are ignored.
            foreach (XmlNode t in group.ChildNodes)
            {
                switch (t.Name)
                {
                    case "scaletransform":
                        InitTransform.scale *= new Vector3(t.AttrFloat("scalex", 1f), t.AttrFloat("scaley", 1f), 1f);
                        break;
                    case "rotatetransform":
                        // Subtracted because layout angles turn the other way once the y axis
                        // points up; the y offset below is subtracted for the same reason.
                        InitTransform.rotation.Z -= t.AttrFloat("angle", 0f);
                        break;
                    case "translatetransform":
                        InitTransform.position.X += t.AttrFloat("x", 0f) * coordinatesMultiplier;
                        InitTransform.position.Y -= t.AttrFloat("y", 0f) * coordinatesMultiplier;
                        break;
                }
            }
            // The position was already set in Initiate, but a translation has changed it since, so
            // it is applied again with the margins.
            Transform.LocalPosition = InitTransform.position + new Vector3(MarginLeft - MarginRight, MarginBottom - MarginTop, 0f);
            Transform.LocalEulerAngles = InitTransform.rotation;
            Transform.LocalScale = InitTransform.scale;
        }

        private static bool TryFloat(string text, out float v)
        {
            // NaN marks a failed parse, which lets a real "0" count as a valid size.
            v = Parsing.ParseFloat(text, float.NaN);
            return !float.IsNaN(v);
        }

        private static float[]? Split(string? text, int parts)
        {
            if (text is null) return null;
            var p = text.Split(',');
            // A wrong number of parts gives null, and the caller keeps its defaults; a single
            // unreadable part becomes 0.
            return p.Length != parts ? null : p.Select(s => Parsing.ParseFloat(s, 0f)).ToArray();
        }

        /// <summary>Corner points relative to the pivot: bottom-left, top-left, top-right, bottom-right.</summary>
        public void UpdateVertices()
        {
            // The pivot is the origin of these points. A 40 by 20 rectangle with origin 0.5 runs
            // from (-20, -10) to (20, 10); with origin (0, 0) it hangs right and down from the
            // pivot. Call this after each change of size or origin.
            float ox = TransformOrigin.X, oy = TransformOrigin.Y, w = Width, h = Height;
            Vertices[0] = new Vector2(-ox * w, -(1 - oy) * h);
            Vertices[1] = new Vector2(-ox * w, oy * h);
            Vertices[2] = new Vector2((1 - ox) * w, oy * h);
            Vertices[3] = new Vector2((1 - ox) * w, -(1 - oy) * h);
        }

        /// <summary>The axis-aligned world rectangle (x, y of the bottom-left corner, width, height).</summary>
        public System.Drawing.RectangleF GetWorldRect()
        {
            // Uses only position and scale, so rotation is ignored; the outline tests below do
            // take it into account.
            var p = Transform.Position;
            var s = Transform.LossyScale;
            var left = p.X - Width * TransformOrigin.X * MathF.Abs(s.X);
            var bottom = p.Y - Height * (1 - TransformOrigin.Y) * s.Y;
            if (s.Y < 0) bottom -= Height;
            return new System.Drawing.RectangleF(left, bottom, Width * MathF.Abs(s.X), Height * MathF.Abs(s.Y));
        }

        /// <summary>True when the screen point, seen through the camera, lies inside the rectangle's outline.</summary>
        public bool ContainsScreenPoint(Vector2 screenPoint, Camera? camera = null)
        {
            // Falls back to the main camera; with no camera at all the point counts as outside.
            camera ??= Camera.Main;
            if (camera is null) return false;
            RefreshWorldCorners();
            var world = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
            return Geometry.IsPointInsideOutline(new Vector2(world.X, world.Y), vertsWorldCoordinates);
        }

        /// <summary>True when the world point lies inside the rectangle's outline.</summary>
        public bool ContainsWorldPoint(Vector2 world)
        {
            RefreshWorldCorners();
            return Geometry.IsPointInsideOutline(world, vertsWorldCoordinates);
        }

        private void RefreshWorldCorners()
        {
            // Recomputed for each test because behaviours can move, turn or scale the element from
            // frame to frame.
            for (var i = 0; i < 4; i++)
            {
                var w = Transform.TransformPoint(new Vector3(Vertices[i], 0f));
                vertsWorldCoordinates[i] = new Vector2(w.X, w.Y);
            }
        }

        /// <summary>What the margins add to the placement (a grid counts them in its own placement).</summary>
        public Vector3 MarginOffset => ParentUIRect is UIGrid ? Vector3.Zero : new Vector3(MarginLeft - MarginRight, MarginBottom - MarginTop, 0f);

        /// <summary>Places the rectangle again after its margins were changed (a grid lays its cell out anew).</summary>
        public void PlaceAfterMarginChange()
        {
            // A grid has margins inside the child's InitTransform and must compute it anew;
            // elsewhere the resting position is unchanged and only the offset differs.
            if (ParentUIRect is UIGrid grid) grid.UpdateUIElementPositionAndSize(this);
            else Transform.LocalPosition = InitTransform.position + MarginOffset;
        }

        /// <summary>Per-frame placement: the initial placement plus what the behaviours add.</summary>
        protected override void LateUpdate()
        {
            // Without behaviours the transform is left as layout set it. With them, a position
            // written directly to the transform is lost in the next frame, so lasting changes
            // belong in InitTransform.
            if (behaviorTransforms.Count == 0) return;
            var pos = InitTransform.position + MarginOffset;
            var rot = InitTransform.rotation;
            var scale = InitTransform.scale;
            // Positions and rotations add up while scales multiply, so two scales of 2 and 0.5
            // cancel out. Starting from InitTransform each time keeps the effects from piling up
            // over frames.
            foreach (var t in behaviorTransforms) { pos += t.position; rot += t.rotation; scale *= t.scale; }
            Transform.LocalPosition = pos;
            Transform.LocalEulerAngles = rot;
            Transform.LocalScale = scale;
        }
    }
}
