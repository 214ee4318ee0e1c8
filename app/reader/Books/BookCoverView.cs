using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Books
{
    /// <summary>The view of one book cover on a shelf: the picture, its shadow and the difficulty badge.</summary>
    public sealed class BookCoverView : Behaviour
    {
        public Image? BookCover;
        public Image? Shadow;
        public Image? DifficultyLevel;
        public bool localizeCover;
        public Sprite? coverUS, coverUK;
        public BookItem? Book;

        protected override void Awake()
        {
            base.Awake();
            if (!localizeCover || BookCover is null) return;
            var locale = Tallowick.Core.ServiceContainer.GetService<Tallowick.Localisation.ILocalisationService>()?.CurrentLocale?.UniqueIdentifier ?? "";
            BookCover.Sprite = locale.ToLowerInvariant().Contains("uk", StringComparison.Ordinal) ? coverUK : coverUS;
        }
    }
}
