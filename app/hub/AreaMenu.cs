using Velk.Core.UI;
using Velk.RUR123;
using Wumblet.Engine;
using Velk;
using Velk.Main;
using Wumblet.App.Shell;

namespace Wumblet.App.Hub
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

        /// <summary>
        /// A card whose scene is built into the app carries no content label: there is nothing to look up or download,
        /// so it opens at once. A card with a label goes through the content check of the base menu.
        /// </summary>
        public override void OnCheckedClickedElement(GameObject entityObject)
        {
            if (entityObject.GetComponent<MenuEntity>() is { assetLabelReference.Length: > 0 })
            {
                base.OnCheckedClickedElement(entityObject);
                return;
            }
            ClickedObjectToLoadFrom = entityObject;
            HandleClickedElement();
        }
    }
}
