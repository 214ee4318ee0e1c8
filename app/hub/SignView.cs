using System.Numerics;
using Velk.Core;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;
using Velk;
using Velk.Main;
using Wumblet.App.Character;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Hub
{
    /// <summary>
    /// A sign of the glade: a wooden post with a round board in the sign's colour (built in 3D, tapped through its
    /// collider) and, drawn over the board on the hub's canvas, its picture and its name plate, which follow the board
    /// on screen. A tap wiggles the board.
    /// </summary>
    public sealed class SignView : Behaviour
    {
        public const float BoardHeight = 1.55f;
        public const float BoardRadius = 0.62f;

        public HubSign? sign;
        public Camera? worldCamera;
        public Canvas? canvas;
        public RectTransform? picture;
        public RectTransform? plate;
        public Transform? board;
        /// <summary>Set when the hub lays out all plates together; the sign then leaves its plate to it.</summary>
        public SignPlateLayout? layout;
        private float wiggle;

        /// <summary>Where the board was last seen, in the canvas's units (origin bottom left), and how far it stands.</summary>
        public Vector2 BoardCentre { get; private set; }
        public float BoardRadiusOnCanvas { get; private set; }
        public float Depth { get; private set; }
        public const float PlateGap = 34f;
        /// <summary>
        /// The name plate's scale on the canvas: the glade's camera keeps the width of a 16:9 view, so at every window
        /// shape the glade is the 16:9 picture made larger or smaller; the plates follow it, so they keep their place
        /// among the boards whatever the window's shape (1 at 16:9).
        /// </summary>
        public float PlateScale { get; private set; } = 1f;

        public MenuNavigationItem Item => GetComponent<MenuNavigationItem>()!;

        /// <summary>Builds the sign at <paramref name="position"/>, facing <paramref name="camera"/>, with its label on <paramref name="labels"/>.</summary>
        public static SignView Create(HubSign sign, Vector3 position, Camera camera, Canvas canvas, Transform labels, Transform? parent = null)
        {
            var go = new GameObject("Sign_" + sign.Id);
            go.Transform.SetParent(parent, false);
            go.Transform.Position = position;
            var toCamera = camera.Transform.Position - position;
            float yaw = MathF.Atan2(toCamera.X, toCamera.Z) * 180f / MathF.PI;
            go.Transform.Rotation = Quat.Euler(0f, yaw, 0f);

            // Every sign has the same post, and a face of its colour: built once per runtime (see BuiltArt).
            var lit = MeshKit.LitWhite;
            var art = BuiltArt.Of(go.App());
            MeshKit.Place("Post", go.Transform, art.Get("SignPost", () => new MeshKit()
                .Tube(Vector3.Zero, new Vector3(0f, BoardHeight, 0f), 0.09f, 0.075f, Color.Hex("#A0703F"), 12)
                .Ellipsoid(new Vector3(0f, 0.02f, 0f), new Vector3(0.2f, 0.06f, 0.2f), Color.Hex("#6DBE4B"), null, 12, 6)
                .Build("Post")), lit);

            var boardGo = new GameObject("Board");
            boardGo.Transform.SetParent(go.Transform, false);
            boardGo.Transform.LocalPosition = new Vector3(0f, BoardHeight, 0.02f);
            MeshKit.Place("Face", boardGo.Transform, art.Get("SignFace:" + BuiltArt.Key(sign.Color), () => new MeshKit()
                .Disc(new Vector3(0f, 0f, 0.065f), Vec3.Forward, BoardRadius + 0.05f, Color.Hex("#FFFBF3"), 36)
                .Disc(new Vector3(0f, 0f, 0.075f), Vec3.Forward, BoardRadius, sign.Color, 36)
                .Ellipsoid(Vector3.Zero, new Vector3(BoardRadius + 0.1f, BoardRadius + 0.1f, 0.05f), Color.Hex("#C58B52"), null, 28, 8)
                .Build("Face")), lit);

            // The tap follows what is drawn: the round board with its rim and the thin post, not the air beside the
            // post, where whatever stands behind the sign (the reward basket, the grass) shows.
            var boardHit = go.AddComponent<MeshCollider>();
            boardHit.Convex = true;
            boardHit.SetMesh(BoardOutline(new Vector3(0f, BoardHeight, 0.02f), BoardRadius + 0.1f, 0.08f), Array.Empty<int>());
            var postHit = go.AddComponent<BoxCollider>();
            postHit.Center = new Vector3(0f, BoardHeight * 0.5f, 0f);
            postHit.Size = new Vector3(0.22f, BoardHeight, 0.22f);
            var item = go.AddComponent<MenuNavigationItem>();
            item.sceneToLoad = sign.Scene;

            var view = go.AddComponent<SignView>();
            view.sign = sign;
            view.worldCamera = camera;
            view.canvas = canvas;
            view.board = boardGo.Transform;
            var pic = UIFactory.CreateImage(labels, "Picture_" + sign.Id, new Vector2(100, 100), Color.White, SignArt.Picture(labels.GameObject.App(), sign.Picture, sign.Color));
            pic.RaycastTarget = false;
            view.picture = pic.RectTransform;
            view.plate = NamePlate(labels, sign, item);
            foreach (var rt in new[] { view.picture, view.plate })
            {
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.Zero;
            }
            item.Clicked.AddListener(_ => view.wiggle = 1f);
            view.Follow();
            return view;
        }

        /// <summary>The corners of a thin 24-sided slab around the board (its convex hull is the board's hit shape).</summary>
        private static Vector3[] BoardOutline(Vector3 centre, float radius, float halfDepth)
        {
            const int sides = 24;
            var points = new Vector3[sides * 2];
            for (int i = 0; i < sides; i++)
            {
                float a = MathF.PI * 2f * i / sides;
                var p = centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
                points[i] = p + new Vector3(0f, 0f, -halfDepth);
                points[sides + i] = p + new Vector3(0f, 0f, halfDepth);
            }
            return points;
        }

        /// <summary>The darkest the white pill of a name plate is drawn (its soft shading toward the rim): names are made readable on it.</summary>
        private static readonly Color PlateShade = new(0.9f, 0.9f, 0.9f, 1f);

        /// <summary>The sign's name plate; drawn over the glade, it takes a tap on it for its sign.</summary>
        private static RectTransform NamePlate(Transform parent, HubSign sign, MenuNavigationItem item)
        {
            var size = new Vector2(Math.Max(150, 34 + sign.Label.Length * 22), 56);
            var holder = UIFactory.CreateRect("Plate_" + sign.Id, parent, size);
            ShellUi.Shadow(holder.Transform, size, 28, new Vector2(0, -5));
            var bg = UIFactory.CreateImage(holder.Transform, "Face", size, Palette.White, WidgetSprites.Pill((int)size.X, (int)size.Y, sliced: true), Image.ImageType.Sliced);
            bg.RectTransform.Stretch();
            bg.RaycastTarget = false;
            var text = UIFactory.CreateText(bg.Transform, "Label", sign.Label, 36, Palette.Readable(sign.Color, PlateShade), size, TextAnchor.MiddleCenter);
            text.Bold = true;
            text.RaycastTarget = false;
            text.RectTransform.Stretch();
            foreach (var g in holder.GameObject.GetComponentsInChildren<Graphic>()) g.RaycastTarget = false;
            bg.RaycastTarget = true;
            bg.AlphaHitTestMinimumThreshold = 0.5f; // the pill itself, not its transparent corners
            bg.GameObject.AddComponent<PlateTap>().item = item;
            return holder;
        }

        /// <summary>Passes a tap on the name plate to its sign.</summary>
        private sealed class PlateTap : Behaviour, IPointerClickHandler
        {
            public MenuNavigationItem? item;

            public void OnPointerClick(PointerEventData eventData) => item?.OnPointerClick(eventData);
        }

        protected override void LateUpdate()
        {
            if (wiggle > 0f && board is not null)
            {
                wiggle = MathF.Max(0f, wiggle - Time.DeltaTime * 1.6f);
                board.LocalRotation = Quat.Euler(0f, 0f, MathF.Sin(wiggle * 22f) * 12f * wiggle);
            }
            if (layout is null) Follow();
        }

        /// <summary>Puts the picture over the board and the plate below it, sized to the board on screen.</summary>
        public void Follow()
        {
            if (worldCamera is null || canvas is null || picture is null || plate is null || board is null) return;
            float scale = canvas.ScaleFactor;
            var c = worldCamera.WorldToScreenPoint(board.Position);
            var edge = worldCamera.WorldToScreenPoint(board.Position + Transform.Right * BoardRadius);
            float radius = MathF.Max(8f, MathF.Abs(edge.X - c.X) / scale);
            picture.SizeDelta = new Vector2(radius * 1.45f, radius * 1.45f);
            picture.AnchoredPosition = new Vector2(c.X, c.Y) / scale;
            BoardCentre = new Vector2(c.X, c.Y) / scale;
            BoardRadiusOnCanvas = radius;
            Depth = Vector3.Distance(worldCamera.Transform.Position, board.Position);
            var reference = ShellUi.ReferenceResolution;
            float glade = MathF.Min(worldCamera.PixelWidth / reference.X, worldCamera.PixelHeight / reference.Y);
            PlateScale = glade > 0f && scale > 0f ? glade / scale : 1f;
            plate.Transform.LocalScale = new Vector3(PlateScale, PlateScale, 1f);
            PlacePlate(above: false);
        }

        /// <summary>Puts the name plate below the board (the usual place) or above it, moved sideways by <paramref name="shift"/> of its width.</summary>
        public void PlacePlate(bool above, float shift = 0f)
        {
            if (plate is null) return;
            plate.AnchoredPosition = PlateRect(above, shift).Center;
        }

        /// <summary>The plate's rectangle in the canvas's units if it stood below the board or above it, moved sideways by <paramref name="shift"/> of its width.</summary>
        public Rect PlateRect(bool above, float shift = 0f)
        {
            var size = (plate?.SizeDelta ?? Vector2.Zero) * PlateScale;
            float dy = BoardRadiusOnCanvas + PlateGap * PlateScale;
            var centre = new Vector2(BoardCentre.X + shift * size.X, BoardCentre.Y + (above ? dy : -dy));
            return new Rect(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
        }
    }
}
