using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.Audio;

namespace Velk.CreativePlay;

/// <summary>
/// Creative play's sound-effect player: one-shots by clip name, switched off and on by the stored setting "SFXOn".
/// A newer scene's player replaces the old one only once the old one's object is gone.
/// </summary>
public sealed class AudioManager : Behaviour, Wumblet.App.Shell.IGallerySounds
{
    public const string SfxOnKey = "SFXOn";

    public float musicVolume = 1f;
    public float sfxVolume = 1f;
    public AudioClip?[] clips = Array.Empty<AudioClip?>();
    public AudioSource? sfxAudioSource;
    public AudioSource? bgMusicAudioSource;
    public bool musicOn = true;
    public bool sfxOn = true;
    public readonly Dictionary<string, AudioClip> refList = new(StringComparer.Ordinal);

    public static AudioManager? Instance
    {
        get => AppRuntimeContext.CurrentOrNull?.GetInstance<AudioManager>();
    }

    /// <summary>The live instance kept by <paramref name="context"/> (an object's own app).</summary>
    public static AudioManager? In(AppRuntimeContext context) => context.GetInstance<AudioManager>();

    public bool MusicOn { get => musicOn; set => musicOn = value; }

    /// <summary>Whether effects play; stored as 1 or 0 under "SFXOn".</summary>
    public bool SFXOn
    {
        get => sfxOn;
        set
        {
            sfxOn = value;
            StoredSettings.SetInt(SfxOnKey, value ? 1 : 0);
        }
    }

    protected override void Awake()
    {
        var other = In(this.App());
        if (other is not null && !ReferenceEquals(other, this) && other.GameObject.Exists())
        {
            Destroy(GameObject);
            return;
        }
        this.App().SetInstance(this);
        this.App().SetInstance<Wumblet.App.Shell.IGallerySounds>(this);
        if (GameObject.FindInScenes<AudioListener>() is null) GameObject.AddComponent<AudioListener>();
        RebuildClips();
    }

    protected override void OnDestroy()
    {
        this.App().ClearInstance(this);
        this.App().ClearInstance<Wumblet.App.Shell.IGallerySounds>(this);
    }

    protected override void Start() => SFXOn = StoredSettings.GetInt(SfxOnKey, 1) == 1;

    /// <summary>Builds <see cref="refList"/> from <see cref="clips"/> by clip name.</summary>
    public void RebuildClips()
    {
        refList.Clear();
        foreach (var clip in clips)
            if (clip is not null) refList[clip.Name] = clip;
    }

    public void PlayOneShot(string clipName) => PlayOneShot(clipName, sfxVolume);

    public void PlayOneShot(string clipName, float volume)
    {
        if (!sfxOn) return;
        if (!refList.TryGetValue(clipName, out var clip))
        {
            Log.Error(clipName + ": No such key in dictionary!!!!");
            return;
        }
        sfxAudioSource?.PlayOneShot(clip, volume);
    }
}
