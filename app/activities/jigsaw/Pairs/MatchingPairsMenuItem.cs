/*
 * Holds one set for the pairs menu and turns a tap into the configuration that the reader needs.
 * Init stores the set and SetActive enables the button when the chosen difficulty has an entry in
 * it. UpdateMenuBook picks the variations, fills them into the entry's texts and passes the result
 * to the OnClick handlers, where the controller decides between opening and downloading.
 */
using ReaderConfiguration = Tallowick.Reader.ReaderConfiguration;
using ReadingMode = Tallowick.Reader.ReadingMode;
using Velk.Books;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.MatchingPairs
{
    /// <summary>
    /// A tile of the pairs menu: composes the reader configuration of its set for the chosen grid size (a random element
    /// variation and position variation) and raises <see cref="OnClick"/> with it.
    /// </summary>
    public sealed class MatchingPairsMenuItem : Behaviour
    {
        public readonly List<Action<string, object?, string, string>> OnClick = new();
        public MatchingPairsMenuController? controller;
        public MatchPairsDescriptor.Set? MatchingPairSet;
        public BookItem? bookItemData;
        public Image? ThumbnailImage;
        public Image? DownloadProgressOverlay;
        public DownloadProgressBar? DownloadProgressBar;
        public Button? Button;

        /// <summary>
        /// Finds the bar only if none was assigned; inactive children are included because the menu
        /// keeps the bar hidden outside downloads.
        /// </summary>
        protected override void Awake() => DownloadProgressBar ??= GetComponentInChildren<DownloadProgressBar>(includeInactive: true);

        public void Init(MatchPairsDescriptor.Set set)
        {
            MatchingPairSet = set;
            SetActive();
        }

        /// <summary>The button works only while the chosen grid size is one the set has.</summary>
        public void SetActive()
        {
            // Without a controller the difficulty is -1, which fails the range check and disables
            // the button.
            int d = controller?.selectedDifficulty ?? -1;
            bool ok = MatchingPairSet is not null && d >= 0 && d < MatchingPairSet.difficultyParams.Length;
            if (Button.Exists()) Button!.Interactable = ok;
        }

        public bool IsInteractable => Button?.Interactable == true;

        public void UpdateMenuBook()
        {
            var set = MatchingPairSet;
            int d = controller?.selectedDifficulty ?? -1;
            // The range is checked again because this public method can be called without going
            // through the button.
            if (set is null || d < 0 || d >= set.difficultyParams.Length) return;
            var p = set.difficultyParams[d];
            var random = Runtime.Random;
            // Next excludes its upper bound, hence the + 1: three variations give Next(1, 4), so
            // 1, 2 or 3. A count of zero or less is treated as 1.
            int ev = random.Next(1, Math.Max(1, p.variationsElements) + 1);
            int pv = random.Next(1, Math.Max(1, p.variationsPosition) + 1);
            Log.Info("Element Variation: " + ev);
            Log.Info("Position Variation: " + pv);
            string bundle = AssetBundles.AssetBundleKeys.GetEnumDescription(set.assetBundle);
            // The same position number goes into the entry point and the resource, so both speak
            // of one variation. With ev 2 and pv 3, a resource "a_%ev_%pv" becomes "a_2_3"; the
            // launch text has only its %pv replaced.
            var config = new ReaderConfiguration
            {
                EntryPoint = p.launch.Replace("%pv", pv.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal),
                ReadingMode = ReadingMode.ReadAboutTheWorld,
                AssetBundleName = bundle,
            };
            config.MountFS.Add(set.commonMount);
            config.MountFS.Add(p.mount);
            config.Resources.AddRange(set.commonResources);
            config.Resources.Add(p.resource
                .Replace("%ev", ev.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("%pv", pv.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
            bookItemData = new BookItem
            {
                AssetBundleName = bundle,
                BookID = set.bookID,
                CommonBookBundleName = set.common,
                Category = BookCategory.ReadAboutTheWorld,
                ReaderConfiguration = config,
            };
            // Handlers run over a copy, so one may add or remove handlers meanwhile. The thumb
            // serves as the set id that the menu saves, and the bundle as the label it checks for
            // content.
            foreach (var handler in OnClick.ToArray()) handler(Tallowick.Reader.Book.Channel, config, set.thumb, bundle);
        }
    }
}
