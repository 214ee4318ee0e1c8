using Wumblet.Engine.Text;
using System.Numerics;
using Velk.Core.UI;
using Velk.CreativePlay;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// Builds a flick carousel in a menu: a frame that catches the finger (its own transparent surface), a row of pages
    /// under it, round arrows on either side and a row of breadcrumb dots below. Pages are added with
    /// <see cref="AddPage"/>; the carousel lays itself out when its scene starts.
    /// </summary>
    public static class FlickCarouselBuilder
    {
        public const float ArrowDiameter = 110f;

        public static FlickNavigation Build(Transform parent, string name, Vector2 frameSize, Vector2 at, Color accent, float arrowInset = 70f, bool breadCrumbs = true)
        {
            var frame = UIFactory.CreateRect(name, parent, frameSize, at);
            var surface = frame.GameObject.AddComponent<Image>();
            surface.Color = new Color(1f, 1f, 1f, 0f);
            var pages = UIFactory.CreateRect("Pages", frame.Transform, frameSize);
            var nav = frame.GameObject.AddComponent<FlickNavigation>();
            nav.wraperRect = frame;
            nav.panelRate = 1f;
            nav.peekAmountMin = nav.peekAmountMax = 0f;
            Button Arrow(string arrowName, float x, ShellSprites.Glyph glyph)
            {
                var b = ShellUi.RoundButton(parent, arrowName, ArrowDiameter, accent, glyph);
                var holder = b.Transform.Parent!;
                holder.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = at + new Vector2(x, 0);
                // The carousel hides an arrow by its button's object: its shadow must not stay behind.
                if (holder.Find("Shadow") is { } shadow) GameObject.Destroy(shadow.GameObject);
                return b;
            }
            nav.leftArrow = Arrow("LeftArrow", -frameSize.X / 2 - arrowInset, ShellSprites.Glyph.ChevronLeft);
            nav.rightArrow = Arrow("RightArrow", frameSize.X / 2 + arrowInset, ShellSprites.Glyph.ChevronRight);
            if (breadCrumbs)
            {
                var row = UIFactory.CreateRect("BreadCrumbs", parent, new Vector2(frameSize.X, 44), at + new Vector2(0, -frameSize.Y / 2 - 34));
                var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
                layout.Spacing = 22;
                layout.ChildAlignment = TextAnchor.MiddleCenter;
                layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
                row.GameObject.AddComponent<ToggleGroup>();
                nav.breadCrumbsPanel = row;
                nav.breadCrumbPrefab = BreadCrumb(row.Transform, accent);
            }
            return nav;
        }

        /// <summary>The breadcrumb every page gets a copy of: a pale dot that fills with the accent colour when on.</summary>
        private static GameObject BreadCrumb(Transform parent, Color accent)
        {
            var dot = UIFactory.CreateRect("BreadCrumb", parent, new Vector2(34, 34));
            var element = dot.GameObject.AddComponent<LayoutElement>();
            element.PreferredWidth = element.PreferredHeight = 34;
            var back = UIFactory.CreateImage(dot.Transform, "Background", new Vector2(34, 34), Color.Lerp(accent, Palette.White, 0.7f), UiSprites.Disc(64));
            var on = UIFactory.CreateImage(back.Transform, "Checkmark", new Vector2(26, 26), accent, UiSprites.Disc(64));
            on.RaycastTarget = false;
            var toggle = dot.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = back;
            toggle.Graphic = on;
            dot.GameObject.SetActive(false);
            return dot.GameObject;
        }

        /// <summary>A new page of the carousel's size, added to its pages (its elements go into its <see cref="FlickMenuPanel.interactiveElements"/>).</summary>
        public static FlickMenuPanel AddPage(FlickNavigation nav, string name)
        {
            var pages = nav.Transform.Find("Pages")!;
            var size = nav.wraperRect!.SizeDelta;
            var page = UIFactory.CreateRect(name, pages, size);
            nav.panels.Add(page);
            return page.GameObject.AddComponent<FlickMenuPanel>();
        }
    }
}
