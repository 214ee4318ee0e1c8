using System.Numerics;
using Tallowick.Audio;
using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.Core.UI.Navigation
{
    /// <summary>The click sound of a green navigation button, played beside the button so that it outlives a hidden button.</summary>
    public sealed class NavigationGreenButtonHandler : Behaviour
    {
        public const string ClickSound = "clicked_button";

        public AudioSourceAsset? clickSourceAsset;

        public void ButtonClicked()
        {
            var sound = clickSourceAsset?.Play(ClickSound, false);
            if (sound is null) return;
            sound.Transform.SetParent(Transform.Parent, false);
            sound.Transform.LocalPosition = Vector3.Zero;
        }
    }
}
