namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>A tracing glyph: its identifier ("a", "A_UpperCase", "7"), the character it shows and its strokes in formation order.</summary>
    public sealed record GlyphDefinition(string Id, string Character, IReadOnlyList<GlyphStroke> Strokes);
}
