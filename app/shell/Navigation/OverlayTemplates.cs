using System.Numerics;
using Tallowick.Audio;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Rewards;
using Velk;
using Velk.Core;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Wumblet.App.Core;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// The overlay's built-in templates: "UI/UIOverlayView" (a canvas over every scene with the fade mask, a round back
    /// button top left, the hidden parent-centre button, the complete-activity tick top right and, under the mask, the
    /// activity-end panel the tick opens) and
    /// "UI/UIOverlayNavigation" (round previous and next arrows at the screen's sides).
    /// </summary>
    public static class OverlayTemplates
    {
        /// <summary>Sorting order of the overlay canvas: over the scenes' canvases, under the dots and the dialogs.</summary>
        public const int ViewSortingOrder = 1000;
        public const int NavigationSortingOrder = 990;
        public const string SoundBank = "Audio/Banks/Overlay";
        public const float ButtonDiameter = 108;

        public static void EnsureRegistered()
        {
            if (!Templates.Contains(UIOverlay.ViewTemplate)) Templates.Register(UIOverlay.ViewTemplate, BuildView);
            if (!Templates.Contains(UIOverlay.NavigationTemplate)) Templates.Register(UIOverlay.NavigationTemplate, BuildNavigation);
        }

        private static GameObject BuildView()
        {
            var canvas = ShellUi.Canvas("UIOverlayView", ViewSortingOrder);
            var root = canvas.Transform;
            var view = canvas.GameObject.AddComponent<UIOverlayView>();

            // The activity-end panel sits under the fade mask, so a leaving transition covers it.
            Wumblet.App.Rewards.ActivityEndPanelTemplate.Build(root);

            var mask = UIFactory.CreateImage(root, "FadeMask", Vector2.Zero, Palette.PaleSky);
            mask.RectTransform.Stretch();
            // Clear until the first cover: a show that follows no cover changes nothing on screen.
            mask.Color = Palette.PaleSky.WithAlpha(0f);
            mask.Enabled = false;
            view.FadeMask = mask;

            view.BackButton = Corner(root, "BackButton", Palette.SkyBlue, ShellSprites.Glyph.ChevronLeft, new Vector2(0, 1), new Vector2(86, -86));
            view.ParentCentreButton = Corner(root, "ParentCentreButton", Palette.Purple, ShellSprites.Glyph.Home, new Vector2(0, 1), new Vector2(216, -86));
            view.CompleteActivityButton = Corner(root, "CompleteActivityButton", Palette.LeafGreen, ShellSprites.Glyph.Tick, new Vector2(1, 1), new Vector2(-86, -86));
            UIOverlayView.SetButtonVisible(view.ParentCentreButton, false);
            UIOverlayView.SetButtonVisible(view.CompleteActivityButton, false);

            var sounds = canvas.GameObject.AddComponent<AudioSourceAsset>();
            sounds.LoadBank(SoundBank);
            view.audioSourceAsset = sounds;
            return canvas.GameObject;
        }

        private static GameObject BuildNavigation()
        {
            var canvas = ShellUi.Canvas("UIOverlayNavigation", NavigationSortingOrder);
            var root = canvas.Transform;
            var bar = canvas.GameObject.AddComponent<UIOverlayNavigation>();
            bar.previous = Corner(root, "Previous", Palette.WarmOrange, ShellSprites.Glyph.ChevronLeft, new Vector2(0, 0.5f), new Vector2(90, 0));
            bar.next = Corner(root, "Next", Palette.WarmOrange, ShellSprites.Glyph.ChevronRight, new Vector2(1, 0.5f), new Vector2(-90, 0));
            bar.previous.OnClick.AddListener(bar.PreviousPressed);
            bar.next.OnClick.AddListener(bar.NextPressed);
            return canvas.GameObject;
        }

        private static Button Corner(Transform root, string name, Color color, ShellSprites.Glyph glyph, Vector2 anchor, Vector2 position)
        {
            var button = ShellUi.RoundButton(root, name, ButtonDiameter, color, glyph);
            var holder = button.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
            holder.AnchorMin = anchor;
            holder.AnchorMax = anchor;
            holder.AnchoredPosition = position;
            return button;
        }
    }
}
