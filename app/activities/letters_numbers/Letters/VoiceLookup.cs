using Tallowick.Localisation;
using Tallowick.Localisation.VoiceOver;
using Velk.RUR123.Messaging;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// A voice-over of the letters scenes: the synthesised clips ship in the app's data, so the app's data is asked
    /// first; a content bundle (when the payload names one) is asked only for a key the app's data does not have.
    /// </summary>
    public static class VoiceLookup
    {
        public static bool TryGet(ILocalisationService localisation, string key, ActivityBundleData bundle, out VoiceOverClip? clip)
        {
            clip = null;
            if (string.IsNullOrEmpty(key)) return false;
            if (localisation.TryGetVoiceOverClip(key, out clip, false)) return true;
            return bundle.isRemoteBuild && localisation.TryGetVoiceOverClipFromBundle(key, out clip, bundle.bundleName, bundle.bundlePath);
        }
    }
}
