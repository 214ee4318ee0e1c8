using Wumblet.App.Shell;
using Tallowick.Localisation;
using Wumblet.Engine.Audio;
using Velk;
using Velk.Subitizing;

namespace Wumblet.App.Activities.Subitizing
{
    /// <summary>The voice-over keys of the subitizing stage (spoken by the content pipeline) and their loading.</summary>
    public static class SubitizingVoice
    {
        public const string Welcome = "VO_Subitizing_Welcome";

        public static string Number(int n) => "VO_Number_" + n;
        public static string Go(int i) => "VO_Subitizing_Go_" + i;
        public static string Presentation(int n) => "VO_Subitizing_Presentation_" + n;
        public static string Food(SubitizingDescriptor.ItemType type, bool many) => "VO_Subitizing_" + type + (many ? "_Many" : "_One");

        /// <summary>The clip of a voice-over key, or null (the localisation service warns) when there is none.</summary>
        public static AudioClip? Load(string key)
        {
            var loc = ActivityServices.Get<ILocalisationService>();
            if (loc is null) return null;
            return loc.TryGetVoiceOverClip(key, out var clip, false) ? clip?.Clip : null;
        }
    }
}
