/*
 * Finds a page's active children in child order and gives each the position and scale at the same
 * index of the layout chosen by their count.
 */
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Coding.Menu
{
    /// <summary>Lays out a page's visible entries by their number: layout n - 1 serves n entries.</summary>
    public sealed class MenuLayoutController : Behaviour
    {
        public List<MenuLayout> layouts = new();

        public void ApplyLayout(int numberOfElements)
        {
            // With no entries, or more entries than there are layouts, everything keeps its
            // present place.
            if (numberOfElements < 1 || numberOfElements > layouts.Count) return;
            var layout = layouts[numberOfElements - 1];
            // A layout with fewer places than entries leaves the later entries as they are.
            for (int k = 0; k < numberOfElements && k < layout.menuElement.Count; k++) ApplyIndividualElement(k, layout);
        }

        public void ApplyIndividualElement(int elementNumber, MenuLayout layout)
        {
            if (FindElementByNumber(elementNumber) is not { } element) return;
            var place = layout.menuElement[elementNumber];
            if (element.GameObject.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = place.Position;
            element.LocalScale = new Vector3(place.Scale, place.Scale, place.Scale);
        }

        /// <summary>The k-th child of the page that is active in the hierarchy.</summary>
        public Transform? FindElementByNumber(int elementNumber)
        {
            int k = 0;
            foreach (var child in Transform.Children)
            {
                // Hidden children use up no number: with the first of three hidden, element 0 is
                // the second child.
                if (!child.GameObject.ActiveInHierarchy) continue;
                if (k == elementNumber) return child;
                k++;
            }
            return null;
        }
    }
}
