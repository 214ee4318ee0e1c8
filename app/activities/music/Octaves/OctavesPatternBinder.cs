/*
 * Takes the cluster's images from the NoteClusterController on the same object in Awake, then
 * swaps their sprites whenever OctavesIntrumentController passes a new bank to ChangePattern.
 */
using Velk.Music.Notes;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Music.Octaves
{
    /// <summary>Shows on a cluster the dot pictures of the instrument its players sound.</summary>
    public sealed class OctavesPatternBinder : Behaviour
    {
        /// <summary>
        /// Parallel to banks: patterns[i] belongs to banks[i], so both lists must keep the same
        /// order.
        /// </summary>
        public List<OctavesNoteIntrumentPattern> patterns = new();
        public List<MusicNoteBank> banks = new();
        public Image[] cluster = Array.Empty<Image>();
        public Image? mainNote;

        protected override void Awake()
        {
            var controller = GetComponent<NoteClusterController>();
            if (controller is null) return;
            cluster = controller.OctaveNotesSprite.ToArray();
            mainNote = controller.MiddleNoteSprite;
        }

        public void ChangePattern(MusicNoteBank bank)
        {
            int i = banks.IndexOf(bank);
            // An unlisted bank gives -1, and the current pictures stay.
            if (i < 0 || i >= patterns.Count) return;
            var p = patterns[i];
            if (mainNote is not null) mainNote.Sprite = p.bigDotSprite;
            for (int k = 0; k < cluster.Length && k < p.clusterSprites.Length; k++) cluster[k].Sprite = p.clusterSprites[k];
        }
    }
}
