using System.Numerics;
using Velk.CreativePlay;

namespace Wumblet.App.Activities.CreativePlay;

/// <summary>
/// Cutting without scissors: a quick tap inside a piece of the template's outline cuts that piece out of the chosen
/// tissue and lays it on the canvas (the move tool hands its quick taps here); a tap on a cut-out itself cuts nothing.
/// </summary>
public static class TemplatePieceCutter
{
    public const string CutSound = "CutOutPop";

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

    /// <summary>Cuts the template piece under a screen position, if any; the new shape, or none.</summary>
    public static CutoutShape? CutAt(Vector2 screen)
    {
        if (CollageCanvas.Instance is not { } canvas || MainCamera.Existing is not { } camera) return null;
        var world = camera.ScreenToWorld(screen);
        foreach (var s in canvas.cutoutShapes)
            if (Geometry.IsPointInsideOutline(world, s.worldOutline)) return null;
        if (PieceAt(canvas, world) is not { } piece) return null;
        int tissue = TissueChooser.Instance?.selected ?? 0;
        var shape = canvas.CutOutNewShape(piece, tissue);
        if (shape is not null) AudioManager.Instance?.PlayOneShot(CutSound);
        return shape;
    }
}
