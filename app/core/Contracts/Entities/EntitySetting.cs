/*
 * Holds one entry's character and voice-over keys, and looks its clips up on first request. Each
 * TryGet method asks the localisation service only while its clip field is null, stores the result
 * there and reports whether a clip is held. The plain and FromBundle variants share that field, so
 * whichever succeeds first decides the clip for both.
 */
using Tallowick.Localisation;
using Tallowick.Localisation.VoiceOver;

namespace Velk.RUR123
{
    /// <summary>One entry of a collection: its character and its voice-overs (loaded once, then kept in this element).</summary>
    public sealed class EntitySetting
    {
        public string character = "";
        public string material = "";
        public string singleVOKey = "";
        public VoiceOverClip? singleVOClip;
        public string phaseVOKey = "";
        public VoiceOverClip? phaseVOClip;

        public void Setup(string character) => this.character = character;

        /// <summary>A copy of the record (what a menu entry keeps of its collection's element).</summary>
        public EntitySetting Copy() => (EntitySetting)MemberwiseClone();

        public bool TryGetCountVOClip(ILocalisationService localisation, out VoiceOverClip? clip)
        {
            // A lookup that leaves null is not remembered, so the next call asks again; once a
            // clip is held, changing singleVOKey no longer affects the result.
            if (singleVOClip is null) localisation.TryGetVoiceOverClip(singleVOKey, out singleVOClip, false);
            clip = singleVOClip;
            return clip is not null;
        }

        public bool TryGetCountVOClipFromBundle(ILocalisationService localisation, out VoiceOverClip? clip, string bundleName, string bundlePath)
        {
            // With a clip already held, bundleName and bundlePath are ignored, even when they
            // differ from an earlier call's.
            if (singleVOClip is null) localisation.TryGetVoiceOverClipFromBundle(singleVOKey, out singleVOClip, bundleName, bundlePath);
            clip = singleVOClip;
            return clip is not null;
        }

        public bool TryGetPhaseVOClip(ILocalisationService localisation, out VoiceOverClip? clip)
        {
            if (phaseVOClip is null) localisation.TryGetVoiceOverClip(phaseVOKey, out phaseVOClip, false);
            clip = phaseVOClip;
            return clip is not null;
        }

        public bool TryGetPhaseVOClipFromBundle(ILocalisationService localisation, out VoiceOverClip? clip, string bundleName, string bundlePath)
        {
            if (phaseVOClip is null) localisation.TryGetVoiceOverClipFromBundle(phaseVOKey, out phaseVOClip, bundleName, bundlePath);
            clip = phaseVOClip;
            return clip is not null;
        }
    }
}
