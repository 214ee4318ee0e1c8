using System.Numerics;

namespace Wumblet.Engine.Text;

/// <summary>One filled piece of a glyph: its outline (counter-clockwise, y up) and the holes in it (clockwise).</summary>
public sealed record GlyphRegion(Vector2[] Outline, Vector2[][] Holes);
