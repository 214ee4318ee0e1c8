using System.Numerics;

namespace Wumblet.Engine;

/// <summary>A region of a texture with a pivot, a scale in pixels per world unit and a 9-slice border.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture2D texture, System.Drawing.RectangleF rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Texture = texture; Rect = rect; Pivot = pivot; PixelsPerUnit = pixelsPerUnit; Border = border;
        Name = texture.Name;
    }

    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) =>
        new(texture, new System.Drawing.RectangleF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public Texture2D Texture { get; }
    /// <summary>Region in texture pixels, origin bottom-left.</summary>
    public System.Drawing.RectangleF Rect { get; }
    /// <summary>Pivot, normalised in the rect (0.5, 0.5 = centre).</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Left, bottom, right, top border in pixels for sliced drawing.</summary>
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>UV rectangle (min, max) of the region.</summary>
    public (Vector2 min, Vector2 max) UV => (new Vector2(Rect.X / Texture.Width, Rect.Y / Texture.Height),
        new Vector2((Rect.X + Rect.Width) / Texture.Width, (Rect.Y + Rect.Height) / Texture.Height));
}
