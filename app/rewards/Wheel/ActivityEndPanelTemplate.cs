/*
 * Builds the activity-end panel in code and returns its navigation component. Build makes an
 * inactive root, lays a full-size veil and then a card over it, and has Choice add the two
 * captioned buttons to the card. The navigation component goes on the root last, since it needs
 * both buttons for its entries and the veil's tap is wired to its BackButton. Home names a scene
 * to load, while Again reloads the active one.
 */
using System.Numerics;
using Velk.Core.Inventory;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Velk;
using Velk.Core;
using Velk.Core.UI;
using Velk.Core.UI.Rewards;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Rewards
{
    /// <summary>
    /// The overlay's own activity-end panel, built into the overlay view (inactive until the complete-activity button
    /// opens it): a soft veil over the finished activity and a card with "Home" (the main menu) and "Again" (the same
    /// activity once more). A tap on the veil closes the panel, like the back key.
    /// </summary>
    public static class ActivityEndPanelTemplate
    {
        public const string PanelName = "ActivityEndPanel";
        public const string HomeButtonName = "HomeButton";
        public const string AgainButtonName = "AgainButton";
        public const float ButtonDiameter = 150;

        public static UIActivityNavigation Build(Transform parent)
        {
            var root = UIFactory.CreateRect(PanelName, parent, Vector2.Zero);
            root.Stretch();
            var go = root.GameObject;
            // Switched off before anything is added, so the half-built panel is not shown.
            go.SetActive(false);

            var veil = UIFactory.CreateImage(root.Transform, "Veil", Vector2.Zero, Palette.Night.WithAlpha(0.35f));
            veil.RectTransform.Stretch();
            var veilButton = veil.GameObject.AddComponent<Button>();
            // The veil is a button only to catch taps, so it gets no visual press effect.
            veilButton.TransitionMode = Selectable.Transition.None;

            var card = ShellUi.Panel(root.Transform, "Card", new Vector2(620, 400), Palette.Cream, 48);
            var title = UIFactory.CreateText(card.Transform, "Title", "Well done!", 64, Palette.DeepPink, new Vector2(560, 100));
            title.Bold = true;
            title.RaycastTarget = false;
            title.RectTransform.AnchoredPosition = new Vector2(0, 120);

            // Offsets of -140 and 140 leave 130 units between the two 150-wide buttons, inside the
            // 620-wide card.
            var home = Choice(card.Transform, HomeButtonName, "Home", Palette.SkyBlue, ShellSprites.Glyph.Home, -140);
            var again = Choice(card.Transform, AgainButtonName, "Again", Palette.LeafGreen, ShellSprites.Glyph.Again, 140);

            go.AddComponent<InventoryReward>();
            var panel = go.AddComponent<UIActivityNavigation>();
            panel.navigationButtons = new[]
            {
                new UIActivityNavigation.NavigationButton { button = home, sceneToLoad = UISpinningWheel.MainMenuScene },
                new UIActivityNavigation.NavigationButton { button = again, reloadActiveScene = true },
            };
            veilButton.OnClick.AddListener(panel.BackButton);
            return panel;
        }

        private static Button Choice(Transform parent, string name, string label, Color color, ShellSprites.Glyph glyph, float x)
        {
            var button = ShellUi.RoundButton(parent, name, ButtonDiameter, color, glyph);
            // The round button sits inside a holder; moving the holder keeps button and caption
            // together.
            var holder = button.Transform.Parent!.GetComponent<RectTransform>()!;
            holder.AnchoredPosition = new Vector2(x, -10);
            var text = UIFactory.CreateText(holder.Transform, "Caption", label, 36, Palette.SoftInk, new Vector2(240, 50));
            text.Bold = true;
            text.RaycastTarget = false;
            // Half the diameter plus 36 puts the caption at -75 - 36 = -111, just below the
            // button's edge.
            text.RectTransform.AnchoredPosition = new Vector2(0, -ButtonDiameter / 2 - 36);
            return button;
        }
    }
}
