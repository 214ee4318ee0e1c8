using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wumblet.Engine.Hosting;

/// <summary>
/// Answers of the platform fakes for a desktop run (memory, API level, permissions, culture, reachability, free disk),
/// read from a JSON file given with --device-profile.
/// </summary>
public sealed class DeviceProfile
{
    /// <summary>System memory in MB (null: the machine's real memory).</summary>
    public int? MemoryMb { get; set; }
    /// <summary>Android API level (null: not Android, which is the desktop's answer).</summary>
    public int? ApiLevel { get; set; }
    /// <summary>Permission name → "granted", "denied" or "never-ask".</summary>
    public Dictionary<string, string> Permissions { get; set; } = new(StringComparer.Ordinal);
    /// <summary>Culture name such as "en-GB" (null: the process culture).</summary>
    public string? Culture { get; set; }
    /// <summary>"none", "carrier" or "local" (default: local network).</summary>
    public string Reachability { get; set; } = "local";
    /// <summary>Free disk space in MB (null: the real free space of the persistent folder's disk).</summary>
    public long? FreeDiskMb { get; set; }
    /// <summary>Whether the device reports a kids mode.</summary>
    public bool KidsMode { get; set; }
    /// <summary>Free-form answers for other fakes.</summary>
    public Dictionary<string, string> Extra { get; set; } = new(StringComparer.Ordinal);

    private static readonly PerRuntime<DeviceProfile> _current = PerRuntime<DeviceProfile>.Made(() => new DeviceProfile());

    /// <summary>The device answers of the running engine.</summary>
    public static DeviceProfile Current { get => _current.Value; set => _current.Value = value; }

    public NetworkReachability ReachabilityValue => Reachability.ToLowerInvariant() switch
    {
        "none" or "offline" or "notreachable" => NetworkReachability.Offline,
        "carrier" or "mobile" or "cellular" => NetworkReachability.ViaMobileData,
        _ => NetworkReachability.ViaLocalNetwork,
    };


    public static DeviceProfile Load(string path)
    {
        var text = File.ReadAllText(path);
        var p = JsonSerializer.Deserialize(text, DeviceProfileJson.Default.DeviceProfile) ?? throw new JsonException("empty device profile");
        p.Validate();
        return p;
    }

    /// <summary>Refuses a profile with null or out-of-range answers (a JSON null leaves a field the fakes cannot use).</summary>
    public void Validate()
    {
        if (Permissions is null) throw new JsonException("the field 'permissions' is null");
        if (Extra is null) throw new JsonException("the field 'extra' is null");
        if (Reachability is null) throw new JsonException("the field 'reachability' is null");
        foreach (var (k, v) in Permissions)
            if (v is null) throw new JsonException($"the permission '{k}' has no answer");
        foreach (var (k, v) in Extra)
            if (v is null) throw new JsonException($"the extra answer '{k}' is null");
        if (MemoryMb is < 0) throw new JsonException("'memoryMb' must be 0 or more");
        if (FreeDiskMb is < 0) throw new JsonException("'freeDiskMb' must be 0 or more");
        if (ApiLevel is < 0) throw new JsonException("'apiLevel' must be 0 or more");
    }

    public string ToJson() => JsonSerializer.Serialize(this, DeviceProfileJson.Default.DeviceProfile);

    /// <summary>Applies the profile's answers to the engine's application facts.</summary>
    public void Apply()
    {
        Current = this;
        if (MemoryMb is int mb) Application.SystemMemorySize = mb;
        if (!string.IsNullOrEmpty(Culture)) Application.SystemLanguage = Culture;
        Application.InternetReachability = ReachabilityValue;
    }
}
