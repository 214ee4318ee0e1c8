/*
 * Draws the shared pictures of the letters and numbers menus in code. Tick and NoTick each paint a
 * new 64 by 64 sprite, so a menu makes them once and hands them to its tiles. Backdrop adds its
 * objects straight under the given root, from sky to letters to hill, and is called before the
 * menu's own content so that it stays behind.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>Pictures of the letters menus: the completion tick and its empty place, and the menu backdrop.</summary>
    public static class MenuArt
    {
        public static readonly Color[] LetterColours = { Palette.BerryPink, Palette.SkyBlue, Palette.LeafGreen, Palette.WarmOrange, Palette.Purple, Palette.DeepPink };

        public static Sprite Tick()
        {
            var p = new Painter(Painter.NewTexture(64, 64, "LetterTick")).Clear(Color.Clear);
            // A faint shadow painted first and centred 2 lower than the green disc; it reaches
            // down to y 0 while the green stops at 4, leaving a thin rim below.
            p.Disc(32, 30, 30, new Color(0.1f, 0.3f, 0.1f, 0.25f));
            p.Disc(32, 32, 28, Palette.LeafGreen);
            // Corner points of the check mark in order around its outline, with y counting upward:
            // the bend is at (27, 22), the long arm's tip at (49, 45).
            Span<Vector2> check = stackalloc Vector2[] { new(16, 34), new(27, 22), new(49, 45), new(44, 50), new(27, 32), new(21, 39) };
            p.Polygon(check, Color.White);
            return Sprite.Create(p.Done());
        }

        public static Sprite NoTick()
        {
            var p = new Painter(Painter.NewTexture(64, 64, "LetterNoTick")).Clear(Color.Clear);
            p.Disc(32, 32, 26, new Color(1f, 1f, 1f, 0.9f));
            p.Disc(32, 32, 20, new Color(0.93f, 0.9f, 0.86f, 1f));
            return Sprite.Create(p.Done());
        }

        /// <summary>A warm sky with a hill and a few big faded letters (or digits) floating in it.</summary>
        public static void Backdrop(Transform root, Color top, Color bottom, string letters = "abcdefghijklmnopqrstuvwxyz")
        {
            var sky = new Painter(Painter.NewTexture(4, 128, "LettersSky")).Gradient(bottom, top).Done();
            var background = UIFactory.CreateRect("Sky", root, Vector2.Zero).Stretch().GameObject.AddComponent<RawImage>();
            background.Texture = sky;
            background.RaycastTarget = false;
            // The fixed seed gives the same scatter each time the backdrop is built. Adding or
            // reordering draws in the loop shifts every value after them.
            var rnd = new System.Random(5);
            for (int i = 0; i < 14; i++)
            {
                var t = UIFactory.CreateText(root, "Floating", letters[rnd.Next(letters.Length)].ToString(), 70 + rnd.Next(60), LetterColours[i % LetterColours.Length].WithAlpha(0.16f), new Vector2(160, 160));
                t.RaycastTarget = false;
                t.Bold = true;
                // Spreads over x -620 to 620 and y -340 to 340. A letter landing in the middle is
                // pushed sideways by 420, so (100, 50) becomes (520, 50).
                var at = new Vector2(-620 + (float)rnd.NextDouble() * 1240f, -340 + (float)rnd.NextDouble() * 680f);
                // The middle stays clear for what the scene shows there.
                if (MathF.Abs(at.X) < 420f && MathF.Abs(at.Y) < 280f) at.X = at.X < 0 ? at.X - 420f : at.X + 420f;
                t.RectTransform.AnchoredPosition = at;
                // Tilts by at most 0.3 radians either way, about 17 degrees.
                t.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vec3.Forward, ((float)rnd.NextDouble() - 0.5f) * 0.6f);
            }
            var hill = UIFactory.CreateImage(root, "Hill", new Vector2(1900, 420), Color.Hex("#9ADB6E"), UiSprites.Disc(256));
            // The picture is 420 high and centred at -520, so only its top, up to y -310, rises
            // into view.
            hill.RectTransform.AnchoredPosition = new Vector2(0, -520);
            hill.RaycastTarget = false;
        }
    }
}
