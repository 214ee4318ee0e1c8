using Velk.Core.UI;
using Wumblet.Engine;

namespace Velk.Main
{
    /// <summary>The activity menu of an area: a card tap opens the card's scene (taps are spaced and ignored while one loads).</summary>
    public sealed class AreaMenu : ActivityMenuController
    {
        public IReadOnlyList<HubSign> Rows { get; set; } = Array.Empty<HubSign>();

        /// <summary>A card was tapped.</summary>
        public void Open(GameObject card, string scene)
        {
            if (loadingScene) return;
            sceneToLoadName = scene;
            CheckClickedElement(card);
        }
    }
}
