/*
 * Builds the closing card of a section from scratch on each call: a pale wash over the whole
 * canvas, then a panel with the text and three pictures. Images, panel and text all ignore
 * raycasts, so the card doesn't block touches meant for controls beneath it. The canvas object is
 * returned, and nothing here removes it, so that is left to the caller.
 */
using System.Numerics;
using Velk.Core.UI;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>The end of a section: a "Well done!" card with stars pops in over the level; the overlay's tick leads on.</summary>
    public static class ShapesSectionEnd
    {
        public const string ObjectName = "SectionEnd";

        public static GameObject Show(Transform parent)
        {
            var canvas = ShellUi.Canvas(ObjectName, 60);
            canvas.Transform.SetParent(parent, false);
            var dim = UIFactory.CreateImage(canvas.Transform, "Dim", Vector2.Zero, new Color(1f, 0.98f, 0.9f, 0.55f));
            dim.RectTransform.Stretch();
            dim.RaycastTarget = false;
            var panel = ShellUi.Panel(canvas.Transform, "Card", new Vector2(640, 360), Palette.White, 56);
            panel.RaycastTarget = false;
            // The animation goes on the panel's parent, so this relies on ShellUi.Panel placing
            // the panel it returns inside a holder of its own.
            var holder = panel.Transform.Parent!.GameObject;
            var text = UIFactory.CreateText(panel.Transform, "Text", "Well done!", 84, Palette.DeepOrange, new Vector2(600, 130));
            text.Bold = true;
            text.RaycastTarget = false;
            text.RectTransform.AnchoredPosition = new Vector2(0, -70);
            text.GameObject.AddComponent<Velk.ShapesColors.LocalizedText>().key = "section_done";
            var star = ShapesArt.Picture(new[] { 3, 5, 0 }, new[] { Palette.SunnyYellow, Palette.BerryPink, Palette.SkyBlue });
            for (int i = 0; i < 3; i++)
            {
                var s = UIFactory.CreateImage(panel.Transform, "Shapes_" + i, new Vector2(i == 1 ? 150 : 110, i == 1 ? 150 : 110), Color.White, star);
                // Places the pictures at x = -170, 0 and 170, the larger middle one 20 higher.
                s.RectTransform.AnchoredPosition = new Vector2((i - 1) * 170, i == 1 ? 80 : 60);
                s.RaycastTarget = false;
            }
            holder.AddComponent<Velk.ShapesColors.AnimateIn>();
            return canvas.GameObject;
        }
    }
}
