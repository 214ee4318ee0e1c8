using System.Globalization;
using Tallowick.Core;
using Tallowick.Configuration.Local;
using Wumblet.Engine;

namespace Wumblet.App.Core;

/// <summary>
/// The password of encrypted content, a deployment setting read from the built-in data "Data/Config/ContentCipher"
/// (key "Content.Password"). It is never logged and never part of the "about" block.
/// </summary>
public static class ContentPassword
{
    public const string SettingsPath = "Data/Config/ContentCipher";
    public const string Key = "Content.Password";

    private static string? cached { get => _cachedSlot.Value; set => _cachedSlot.Value = value; }
    private static readonly AppSlot<string?> _cachedSlot = new(default(string?)!);

    /// <summary>The configured password, or the empty text (logged as an error) when the setting is missing.</summary>
    public static string Value
    {
        get
        {
            if (cached is not null) return cached;
            var store = ConfigurationSerializer.LoadFromResources(SettingsPath);
            if (!store.TryGetValue(Key, out var v) || v.Length == 0)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "ContentPassword::Value - no '{0}' in '{1}'; encrypted content cannot be read", Key, SettingsPath));
                v = "";
            }
            cached = v;
            return cached;
        }
        set => cached = value;
    }
}
