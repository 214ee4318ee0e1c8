using Velk.Core.UI.Navigation;
using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.CreativePlay
{
    /// <summary>
    /// The gallery of saved pictures as the launchers drive it: the page it opens at, the page shown (clamped to its
    /// pages), the slide show of one picture, and the back target used while the slide show is open. Disabling and
    /// enabling it builds its pages again.
    /// </summary>
    public class Gallery : Behaviour
    {
        public const string SlideShowObjectName = "SlideShow";

        public CreativePlayInternalContext.BackTarget slideShowBackTarget = CreativePlayInternalContext.BackTarget.INVALID;
        /// <summary>The slide show's object (found by name under the gallery when not set).</summary>
        public GameObject? slideShow;

        public int PageCount { get; set; } = 1;
        public int InitialPage { get; private set; }
        public int FocusedPage { get; private set; }
        public int ShownPicture { get; private set; } = -1;
        public int Rebuilds { get; private set; }

        public void SetInitPosindex(int page) => InitialPage = page;

        public void SetFocus(int page) => FocusedPage = Math.Clamp(page, 0, Math.Max(0, PageCount - 1));

        /// <summary>Opens the slide show on picture <paramref name="index"/>.</summary>
        public virtual void ThumbTapped(int index)
        {
            ShownPicture = index;
            slideShow ??= Transform.Find(SlideShowObjectName)?.GameObject;
            slideShow?.SetActive(true);
        }

        protected override void OnEnable() => Rebuilds++;
    }
}
