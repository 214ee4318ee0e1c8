namespace Tallowick.Localisation.VoiceOver;

/// <summary>Where a voice-over clip was found.</summary>
public enum VoiceOverSource
{
    AppData,
    Addressables,
    Bundle,
}
