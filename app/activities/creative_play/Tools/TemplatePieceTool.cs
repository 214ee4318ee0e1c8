using System.Numerics;
using Velk.CreativePlay;
using Wumblet.Engine;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// The tool at rest until the scissors and the move tool arrive: a tap inside a piece of the template's outline cuts
/// that piece out of the tissue last opened and lays it on the canvas; a tap on a cut-out elsewhere brings it to the front;
/// a finger that drags a cut-out slides it along. Touches that begin over the UI are left alone.
/// </summary>
public sealed class TemplatePieceTool : IToolState
{
    /// <summary>Travel in pixels beyond which a touch is a drag, not a tap.</summary>
    public const float TapTravel = 14f;
    public const string CutSound = "CutOutPop";

    private readonly StatePatternTools owner;
    private MyTouch? tracked;
    private CutoutShape? dragged;
    private Vector2 lastWorld;

    public TemplatePieceTool(StatePatternTools owner) => this.owner = owner;

    /// <summary>The number of pieces this tool cut.</summary>
    public int Cuts { get; private set; }

    public void InitState()
    {
        if (InputManager.Instance is { } input) input.SupportedTouches = 2;
        if (CollageCanvas.Instance is { } canvas)
            foreach (var s in canvas.cutoutShapes)
                if (s.shadow is not null && !canvas.gluedShapes.Contains(s)) s.DropShadow();
        tracked = null;
        dragged = null;
    }

    public void EndState()
    {
        tracked = null;
        dragged = null;
    }

    private static Vector2 World(Vector2 screen) => MainCamera.Existing?.ScreenToWorld(screen) ?? screen;

    public void UpdateState()
    {
        var input = InputManager.Instance;
        var canvas = CollageCanvas.Instance;
        if (input is null || canvas is null || !input.Enabled) return;
        if (tracked is null)
        {
            foreach (var t in input.touches)
            {
                if (ReferenceEquals(t, InputManager.nullTouch) || t.phase != TouchPhase.Began) continue;
                if (input.GetGraphicGOContainingScreenPos(t.position) is not null) continue;
                tracked = t;
                lastWorld = World(t.position);
                dragged = ShapeAt(canvas, lastWorld);
                break;
            }
            if (tracked is null) return;
        }
        var touch = tracked;
        if (Array.IndexOf(input.touches, touch) < 0)
        {
            // The slot was dropped (fewer slots, or the finger's slot freed) without a release.
            tracked = null;
            dragged = null;
            return;
        }
        var world = World(touch.position);
        if (touch.phase is TouchPhase.Moved or TouchPhase.Stationary && dragged is not null && touch.travelled > TapTravel)
        {
            var delta = world - lastWorld;
            dragged.gameObject.Transform.Position += new Vector3(delta, 0f);
            dragged.UpdateWorldOutlineAndBounds();
        }
        lastWorld = world;
        if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            if (touch.phase == TouchPhase.Ended && touch.travelled <= TapTravel) Tap(canvas, world);
            tracked = null;
            dragged = null;
        }
    }

    /// <summary>The front-most loose cut-out under a world point, or none.</summary>
    public static CutoutShape? ShapeAt(CollageCanvas canvas, Vector2 world)
    {
        CutoutShape? hit = null;
        foreach (var s in canvas.cutoutShapes)
            if (Geometry.IsPointInBounds(world, s.worldBounds) && Geometry.IsPointInsideOutline(world, s.worldOutline)) hit = s;
        return hit;
    }

    /// <summary>The smallest template piece holding a world point, or none.</summary>
    public static List<Vector2>? PieceAt(CollageCanvas canvas, Vector2 world)
    {
        List<Vector2>? best = null;
        float bestArea = float.PositiveInfinity;
        foreach (var piece in canvas.TemplatePieceOutlines())
        {
            if (!Geometry.IsPointInsideOutline(world, piece)) continue;
            float area = MathF.Abs(SignedArea(piece));
            if (area < bestArea)
            {
                bestArea = area;
                best = piece;
            }
        }
        return best;
    }

    private static float SignedArea(List<Vector2> p)
    {
        float a = 0f;
        for (int i = 0; i < p.Count; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Count];
            a += u.X * v.Y - v.X * u.Y;
        }
        return a / 2f;
    }

    private void Tap(CollageCanvas canvas, Vector2 world)
    {
        if (PieceAt(canvas, world) is { } piece)
        {
            int tissue = PalletteScroll.Instance?.indexOfLastOpened ?? 0;
            if (canvas.CutOutNewShape(piece, tissue) is not null)
            {
                Cuts++;
                AudioManager.Instance?.PlayOneShot(CutSound);
            }
            return;
        }
        if (ShapeAt(canvas, world) is { } shape)
        {
            canvas.ReorderSelectedToTop(new[] { shape });
            canvas.SortShadows(1);
            AudioManager.Instance?.PlayOneShot("ButtonTapGeneric");
        }
    }
}
