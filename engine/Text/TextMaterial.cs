using System.Collections.Concurrent;
using System.Numerics;

namespace Wumblet.Engine.Text;

/// <summary>
/// A named look for text, chosen with &lt;material=name&gt; or a text's Material: a face tint and an underlay (an
/// outline and/or a drop shadow). Widths and offsets are in em, so one material fits every size.
/// </summary>
public sealed class TextMaterial
{
    private static readonly ConcurrentDictionary<string, TextMaterial> Registry = new(StringComparer.OrdinalIgnoreCase);

    public TextMaterial(string name) { Name = name; }

    public string Name { get; }
    /// <summary>Multiplies the character colour.</summary>
    public Color FaceColor { get; set; } = Color.White;
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness in em (0: none).</summary>
    public float OutlineWidth { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>Drop-shadow offset in em, y up (zero: none).</summary>
    public Vector2 ShadowOffset { get; set; }
    /// <summary>Backend-specific state handed to the draw list's batches (a shader), or null.</summary>
    public object? BackendMaterial { get; set; }

    public static void Register(TextMaterial material) => Registry[material.Name] = material;

    public static TextMaterial? Get(string? name) =>
        name is not null && Registry.TryGetValue(name.Replace(" (Instance)", ""), out var m) ? m : null;

    public static bool Remove(string name) => Registry.TryRemove(name, out _);
}
