/*
 * Sends each sound key to the general or the confetti bank, with both public methods going through
 * one helper that logs the request before playing it.
 */
using Tallowick.Audio;
using Wumblet.Engine;

namespace Velk.Jigsaw
{
    /// <summary>The jigsaw's two sound banks (general and confetti) and its sound keys.</summary>
    public sealed class JigsawAudioHandler : Behaviour
    {
        public const string PickupAudioKey = "pick_up";
        /// <summary>
        /// A prefix, not a whole key: JigsawPieceManager appends 1 to 4, so a 3 gives
        /// "placement_03".
        /// </summary>
        public const string PlacementAudioKey = "placement_0";
        public const string PuzzleCompleteKey = "puzzle_complete";
        public const string PlacementWrongKey = "placement_wrong";
        /// <summary>
        /// Also a prefix; the celebration appends 1 or 2, as in "confetti_spout_01".
        /// </summary>
        public const string ConfettiSpoutKey = "confetti_spout_0";
        public const string ConfettiCheerKey = "confetti_cheer";
        public const string SettingsClickedKey = "settings_clicked";

        public AudioSourceAsset? GeneralAudioAsset;
        public AudioSourceAsset? ConfettiAudioAsset;

        public void PlayGeneralSFX(string? key) => Play(GeneralAudioAsset, key, "general");
        public void PlayConfettiAudio(string? key) => Play(ConfettiAudioAsset, key, "confetti");

        private static void Play(AudioSourceAsset? bank, string? key, string which)
        {
            if (string.IsNullOrEmpty(key)) return;
            Log.Info("JigsawAudioHandler - " + which + " sound: " + key);
            // With no bank assigned the request is still logged, but nothing plays.
            bank?.Play(key);
        }
    }
}
