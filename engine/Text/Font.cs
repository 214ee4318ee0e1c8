namespace Wumblet.Engine.Text;

/// <summary>
/// A font family: a regular face and, when the family has one, a bold face. Codepoints the family lacks come from
/// the library's fallback faces; a codepoint no face has draws as the missing-glyph box and is logged once.
/// </summary>
public sealed class Font
{
    internal Font(string name, FontFace regular, FontFace? bold)
    {
        Name = name;
        Regular = regular;
        Bold = bold;
    }

    public string Name { get; }
    public FontFace Regular { get; }
    /// <summary>The family's bold face, or null (bold text is then drawn as faux bold).</summary>
    public FontFace? Bold { get; }

    /// <summary>The app's default font (the rounded Quicksand when installed, else DejaVu Sans).</summary>
    public static Font Default => FontLibrary.Default;

    public FontFace Face(bool bold) => bold && Bold is not null ? Bold : Regular;

    /// <summary>
    /// A font made from the bytes of a TrueType file (content that carries its own font), not registered in the
    /// library, so it never stands in for one of the app's fonts; null (logged) when the bytes are not a font.
    /// </summary>
    public static Font? FromBytes(string name, byte[] regular, byte[]? bold = null)
    {
        var r = FontFace.Load(name, regular, "content");
        if (r is null) return null;
        var b = bold is null ? null : FontFace.Load(name + "-Bold", bold, "content");
        if (b is not null) b.IsBold = true;
        return new Font(name, r, b);
    }

    /// <summary>
    /// The face that draws <paramref name="codepoint"/>: the preferred face when it has the glyph, else the first
    /// fallback that has it, else the preferred face (its missing-glyph box) with <paramref name="missing"/> set.
    /// </summary>
    public FontFace Resolve(FontFace preferred, int codepoint, out bool missing)
    {
        missing = false;
        if (IsLayoutOnly(codepoint) || preferred.HasGlyph(codepoint)) return preferred;
        if (!ReferenceEquals(preferred, Regular) && Regular.HasGlyph(codepoint)) return Regular;
        foreach (var f in FontLibrary.Fallbacks)
            if (f.HasGlyph(codepoint)) return f;
        missing = true;
        FontLibrary.ReportMissing(codepoint, this);
        return preferred;
    }

    /// <summary>Control characters that take part in layout but are never drawn.</summary>
    public static bool IsLayoutOnly(int cp) => cp is '\n' or '\r' or '\t' or 0x200B or 0xFEFF;

    public override string ToString() => Name;
}
