namespace Wumblet.Engine.Audio;

/// <summary>
/// A tree of groups below "Master" with a volume each (in dB), snapshots of those volumes and
/// parameters exposed by name. Sources route into a group with <see cref="AudioSource.OutputAudioMixerGroup"/>;
/// a group's gain is the product of its own and its ancestors' volumes.
/// Built in code:
/// <code>
/// var mixer = new AudioMixer("Main");
/// var music = mixer.AddGroup("Music");
/// mixer.AddSnapshot("On");
/// mixer.AddSnapshot("Silent").SetVolume(mixer.Master, -80f);
/// mixer.FindSnapshot("Silent")?.TransitionTo(1f);
/// </code>
/// Snapshot transitions ramp each group's dB value linearly on the audio sample clock.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Volumes at or below this are silence.</summary>
    public const float MinVolumeDb = -80f;
    public const float MaxVolumeDb = 20f;

    private readonly object _lock = new();
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly List<AudioMixerSnapshot> _snapshots = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    private AudioSystem? _system;

    // Per group (by index): the ramp of the current transition and the exposed-parameter overrides.
    private float[] _from = new float[4];
    private float[] _to = new float[4];
    private float[] _override = new float[4];
    private bool[] _hasOverride = new bool[4];
    private long _rampStart;
    private long _rampLength;

    /// <param name="system">The audio system whose sample clock drives transitions (default: the current engine's).</param>
    public AudioMixer(string name = "AudioMixer", AudioSystem? system = null)
    {
        Name = name;
        _system = system;
        Master = AddGroupLocked("Master", null);
    }

    public string Name { get; set; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups { get { lock (_lock) return _groups.ToArray(); } }
    public IReadOnlyList<AudioMixerSnapshot> Snapshots { get { lock (_lock) return _snapshots.ToArray(); } }

    /// <summary>The snapshot of the latest transition (the first snapshot until one is made).</summary>
    public AudioMixerSnapshot? CurrentSnapshot { get; private set; }

    /// <summary>The names of the exposed parameters.</summary>
    public IReadOnlyCollection<string> ExposedParameters { get { lock (_lock) return _exposed.Keys.ToArray(); } }

    /// <summary>Adds a group below <paramref name="parent"/> (default: Master).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('/')) throw new ArgumentException("group names are non-empty and hold no '/'", nameof(name));
        parent ??= Master;
        if (!ReferenceEquals(parent.AudioMixer, this)) throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        lock (_lock) return AddGroupLocked(name, parent);
    }

    private AudioMixerGroup AddGroupLocked(string name, AudioMixerGroup? parent)
    {
        var g = new AudioMixerGroup(this, name, parent, _groups.Count);
        _groups.Add(g);
        parent?.ChildList.Add(g);
        int n = _groups.Count;
        if (_from.Length < n)
        {
            int cap = Math.Max(n, _from.Length * 2);
            Array.Resize(ref _from, cap);
            Array.Resize(ref _to, cap);
            Array.Resize(ref _override, cap);
            Array.Resize(ref _hasOverride, cap);
        }
        _from[g.Index] = 0f;
        _to[g.Index] = 0f;
        foreach (var s in _snapshots) s.EnsureSize(n);
        return g;
    }

    /// <summary>Adds a snapshot (all groups at 0 dB until set). The first snapshot is the start state.</summary>
    public AudioMixerSnapshot AddSnapshot(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (_lock)
        {
            var s = new AudioMixerSnapshot(this, name, _groups.Count);
            _snapshots.Add(s);
            if (CurrentSnapshot is null) CurrentSnapshot = s;
            return s;
        }
    }

    /// <summary>The snapshot with exactly this name; logs a warning and gives null when there is none.</summary>
    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        if (TryGetSnapshot(name, out var s)) return s;
        string? near;
        lock (_lock) near = _snapshots.FirstOrDefault(x => string.Equals(x.Name, name, StringComparison.OrdinalIgnoreCase))?.Name;
        Log.Warning($"AudioMixer::FindSnapshot - mixer '{Name}' has no snapshot named '{name}'; names must match exactly" +
                    (near is null ? "" : $" (there is '{near}')"));
        return null;
    }

    /// <summary>The snapshot with exactly this name, without a warning when there is none.</summary>
    public bool TryGetSnapshot(string name, out AudioMixerSnapshot snapshot)
    {
        lock (_lock)
        {
            foreach (var s in _snapshots)
                if (string.Equals(s.Name, name, StringComparison.Ordinal)) { snapshot = s; return true; }
        }
        snapshot = null!;
        return false;
    }

    /// <summary>Groups whose path ("Master/Music/Effects") starts with <paramref name="subPath"/>: "Master/" gives every group below Master.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        lock (_lock)
        {
            var list = new List<AudioMixerGroup>();
            foreach (var g in _groups)
                if (g.Path.StartsWith(subPath, StringComparison.OrdinalIgnoreCase)) list.Add(g);
            return list.ToArray();
        }
    }

    /// <summary>Exposes the volume of a group under a parameter name for <see cref="SetFloat"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (!ReferenceEquals(group.AudioMixer, this)) throw new ArgumentException("the group belongs to another mixer", nameof(group));
        lock (_lock) _exposed[parameter] = group;
    }

    /// <summary>Sets an exposed volume (dB); it overrides the snapshots until <see cref="ClearFloat"/>. False for an unknown name.</summary>
    public bool SetFloat(string parameter, float valueDb)
    {
        lock (_lock)
        {
            if (!_exposed.TryGetValue(parameter, out var g)) return false;
            _override[g.Index] = ClampDb(valueDb);
            _hasOverride[g.Index] = true;
            g.InvalidateGain();
            return true;
        }
    }

    /// <summary>The current value (dB) of an exposed parameter. False for an unknown name.</summary>
    public bool GetFloat(string parameter, out float valueDb)
    {
        AudioMixerGroup? g;
        lock (_lock) _exposed.TryGetValue(parameter, out g);
        if (g is null) { valueDb = 0f; return false; }
        valueDb = GetVolume(g);
        return true;
    }

    /// <summary>Returns an exposed parameter to snapshot control. False for an unknown name.</summary>
    public bool ClearFloat(string parameter)
    {
        lock (_lock)
        {
            if (!_exposed.TryGetValue(parameter, out var g)) return false;
            _hasOverride[g.Index] = false;
            g.InvalidateGain();
            return true;
        }
    }

    /// <summary>The group's own volume (dB) now.</summary>
    public float GetVolume(AudioMixerGroup group)
    {
        long now = Clock?.SamplesMixed ?? long.MaxValue;
        lock (_lock) return VolumeAtLocked(group.Index, now);
    }

    /// <summary>True while a snapshot transition is still ramping.</summary>
    public bool IsTransitioning
    {
        get
        {
            long now = Clock?.SamplesMixed ?? long.MaxValue;
            lock (_lock) return _rampLength > 0 && now < _rampStart + _rampLength;
        }
    }

    internal AudioSystem? Clock => _system ??= AudioSystem.Current;

    internal void TransitionTo(AudioMixerSnapshot target, float seconds)
    {
        var clock = Clock;
        long now = clock?.SamplesMixed ?? 0;
        lock (_lock)
        {
            int n = _groups.Count;
            for (int i = 0; i < n; i++)
            {
                _from[i] = VolumeAtLocked(i, now, ignoreOverride: true);
                _to[i] = target.ValueLocked(i);
            }
            _rampStart = now;
            _rampLength = clock is null || seconds <= 0 ? 0 : (long)Math.Round(seconds * (double)clock.SampleRate);
            CurrentSnapshot = target;
            foreach (var g in _groups) g.InvalidateGain();
        }
    }

    /// <summary>Linear gain of a group (own volume times its ancestors') at an output sample.</summary>
    internal float GainAt(AudioMixerGroup group, long sample)
    {
        lock (_lock)
        {
            float gain = 1f;
            for (var g = group; g is not null; g = g.Parent)
            {
                gain *= DbToLinear(VolumeAtLocked(g.Index, sample));
                if (gain == 0f) break;
            }
            return gain;
        }
    }

    private float VolumeAtLocked(int index, long sample, bool ignoreOverride = false)
    {
        if (!ignoreOverride && _hasOverride[index]) return _override[index];
        if (_rampLength <= 0 || sample >= _rampStart + _rampLength) return _to[index];
        if (sample <= _rampStart) return _from[index];
        double t = (sample - _rampStart) / (double)_rampLength;
        return (float)(_from[index] + (_to[index] - _from[index]) * t);
    }

    internal void SnapshotChanged(AudioMixerSnapshot s)
    {
        // Editing the values of the snapshot in force applies them at once.
        lock (_lock)
        {
            if (!ReferenceEquals(s, CurrentSnapshot)) return;
            for (int i = 0; i < _groups.Count; i++) _to[i] = s.ValueLocked(i);
            foreach (var g in _groups) g.InvalidateGain();
        }
    }

    internal object Lock => _lock;

    public static float DbToLinear(float db) => db <= MinVolumeDb ? 0f : MathF.Pow(10f, db / 20f);

    public static float LinearToDb(float linear) => linear <= 0.0001f ? MinVolumeDb : Math.Max(MinVolumeDb, 20f * MathF.Log10(linear));

    internal static float ClampDb(float db) => float.IsNaN(db) ? 0f : Math.Clamp(db, MinVolumeDb, MaxVolumeDb);

    public override string ToString() => $"AudioMixer {Name}";
}

/// <summary>A group of the mixer tree; sources route into it.</summary>
public sealed class AudioMixerGroup
{
    internal readonly List<AudioMixerGroup> ChildList = new();
    private long _gainStamp = long.MinValue;
    private float _gain = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, int index)
    {
        AudioMixer = mixer;
        Name = name;
        Parent = parent;
        Index = index;
        Path = parent is null ? name : parent.Path + "/" + name;
    }

    public AudioMixer AudioMixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    public IReadOnlyList<AudioMixerGroup> Children => ChildList;

    /// <summary>"Master/Music/Effects".</summary>
    public string Path { get; }

    internal int Index { get; }

    /// <summary>The group's own volume in dB now (snapshot value, ramp or exposed override).</summary>
    public float Volume => AudioMixer.GetVolume(this);

    /// <summary>The linear gain of the whole chain up to Master at an output sample (cached per sample; render thread).</summary>
    internal float ChainGain(long sample)
    {
        if (Volatile.Read(ref _gainStamp) == sample) return _gain;
        float g = AudioMixer.GainAt(this, sample);
        _gain = g;
        Volatile.Write(ref _gainStamp, sample);
        return g;
    }

    internal void InvalidateGain()
    {
        Volatile.Write(ref _gainStamp, long.MinValue);
        foreach (var c in ChildList) c.InvalidateGain();
    }

    public override string ToString() => Path;
}

/// <summary>A stored set of group volumes; <see cref="TransitionTo"/> ramps the mixer to it.</summary>
public sealed class AudioMixerSnapshot
{
    private float[] _values;

    internal AudioMixerSnapshot(AudioMixer mixer, string name, int groups)
    {
        AudioMixer = mixer;
        Name = name;
        _values = new float[Math.Max(4, groups)];
    }

    public AudioMixer AudioMixer { get; }
    public string Name { get; }

    /// <summary>Sets the volume (dB) this snapshot gives a group; returns the snapshot for chaining.</summary>
    public AudioMixerSnapshot SetVolume(AudioMixerGroup group, float volumeDb)
    {
        if (!ReferenceEquals(group.AudioMixer, AudioMixer)) throw new ArgumentException("the group belongs to another mixer", nameof(group));
        lock (AudioMixer.Lock)
        {
            EnsureSize(group.Index + 1);
            _values[group.Index] = AudioMixer.ClampDb(volumeDb);
        }
        AudioMixer.SnapshotChanged(this);
        return this;
    }

    public float GetVolume(AudioMixerGroup group)
    {
        lock (AudioMixer.Lock) return ValueLocked(group.Index);
    }

    /// <summary>Moves the mixer to this snapshot over <paramref name="timeToReach"/> seconds of audio time.</summary>
    public void TransitionTo(float timeToReach) => AudioMixer.TransitionTo(this, timeToReach);

    internal float ValueLocked(int index) => index < _values.Length ? _values[index] : 0f;

    internal void EnsureSize(int n)
    {
        if (_values.Length < n) Array.Resize(ref _values, Math.Max(n, _values.Length * 2));
    }

    public override string ToString() => $"Snapshot {Name}";
}
