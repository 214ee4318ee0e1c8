namespace Wumblet.App.Core;

/// <summary>Where a voice-over clip was found.</summary>
public enum VoiceOverSource
{
    AppData,
    Addressables,
    Bundle,
}
