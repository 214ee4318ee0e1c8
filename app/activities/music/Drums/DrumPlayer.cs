using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.Music.Drums
{
    /// <summary>A drum the child beats: its tap goes to the drums controller with its note.</summary>
    public sealed class DrumPlayer : Behaviour
    {
        public DrumNoteBank.DrumNote drumNote;
        private Image? img;

        public Image? PlayerImage => img ??= GetComponent<Image>();

        public void PlayDrum() => DrumsController.In(this.App())?.PlayDrum(drumNote, this);
    }
}
