using Wumblet.Engine;

namespace Wumblet.App.Core;

/// <summary>
/// Meshes and sprites that a scene builder makes from code the same way every time the scene is built (the hub's
/// meadow and signs): kept for the runtime's life, so coming back to the scene takes them instead of making them
/// again in the frame of the scene change. An entry whose asset (or a sprite's texture) was destroyed is made anew.
/// What is kept must not be changed by its users (a mesh is set as a filter's shared mesh).
/// </summary>
public sealed class BuiltArt
{
    private readonly Dictionary<string, EngineObject> kept = new(StringComparer.Ordinal);

    public static BuiltArt Of(AppRuntimeContext app) => app.GetOrAdd(() => new BuiltArt());

    /// <summary>The kept asset of <paramref name="key"/>, made by <paramref name="make"/> the first time (and after it was destroyed).</summary>
    public T Get<T>(string key, Func<T> make) where T : EngineObject
    {
        if (kept.TryGetValue(key, out var found) && found is T asset && Alive(asset)) return asset;
        var made = make();
        kept[key] = made;
        return made;
    }

    /// <summary>A colour as a part of a key (its 8-bit channels).</summary>
    public static string Key(Color c)
    {
        var b = c.ToColor32();
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{b.R},{b.G},{b.B},{b.A}");
    }

    /// <summary>Entries kept (alive or not).</summary>
    public int Count => kept.Count;

    /// <summary>Forgets every entry (the assets are left to their users); the next build makes its art anew.</summary>
    public void Forget() => kept.Clear();

    private static bool Alive(EngineObject asset) => asset.Exists() && (asset is not Sprite s || s.Texture.Exists());
}
