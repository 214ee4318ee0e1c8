using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Tallowick.Core;
using Velk.Core.UI;
using Wumblet.App.Core.Painting;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LetterTrain
{
    /// <summary>
    /// The letter train's generated pictures, made once per app: the colour atlas of the nine block colours (3 × 3
    /// cells), the two letter atlases (6 × 5 cells, a to z row by row from the bottom, white letters on clear), the
    /// block's cream face, the smoke puff (two variants stacked), the soft shadow and a confetti bit.
    /// </summary>
    public sealed class LetterTrainArt
    {
        public const int LetterCell = 96;
        public const int ColourCell = 16;

        private static readonly AppSlot<LetterTrainArt?> Slot = new((LetterTrainArt?)null);

        /// <summary>The nine block colours, cell 0 to 8.</summary>
        public static readonly Color[] BlockColours =
        {
            Color.Hex("#E84A5F"), Color.Hex("#F28C28"), Color.Hex("#E0A800"), Color.Hex("#4CAF50"), Color.Hex("#2E9CDB"),
            Color.Hex("#3F51B5"), Color.Hex("#8E44AD"), Color.Hex("#E91E8C"), Color.Hex("#12A596"),
        };

        public Texture2D ColourAtlas { get; }
        public Texture2D UpperAtlas { get; }
        public Texture2D LowerAtlas { get; }
        public Texture2D Face { get; }
        public Texture2D Puff { get; }
        public Texture2D Shadow { get; }
        public Texture2D ConfettiBit { get; }
        public Texture2D SlotMark { get; }

        private LetterTrainArt()
        {
            ColourAtlas = LetterAtlas.Colours(BlockColours, 3, ColourCell, "BlockColours");
            var face = Font.Default.Face(bold: true);
            UpperAtlas = LetterAtlas.Letters(face, 'A', LetterCell, "LetterAtlasUpper");
            LowerAtlas = LetterAtlas.Letters(face, 'a', LetterCell, "LetterAtlasLower");
            Face = new Painter(Painter.NewTexture(64, 64, "BlockFace")).Clear(Color.Clear).RoundedRect(1, 1, 63, 63, 12, Color.Hex("#FFF6E3")).Done();
            Puff = MakePuff();
            Shadow = MakeShadow();
            ConfettiBit = new Painter(Painter.NewTexture(16, 16, "Confetti")).Clear(Color.Clear).RoundedRect(1, 3, 15, 13, 3, Color.White).Done();
            SlotMark = new Painter(Painter.NewTexture(64, 64, "SlotMark")).Clear(Color.Clear).RoundedRect(2, 2, 62, 62, 12, Color.White.WithAlpha(0.5f)).Done();
        }

        /// <summary>The pictures of this app, made on first use.</summary>
        public static LetterTrainArt Current => Slot.Value ??= new LetterTrainArt();

        /// <summary>Two soft cloud puffs, one above the other (texture offsets (0, 0) and (0, 0.5)).</summary>
        private static Texture2D MakePuff()
        {
            var p = new Painter(Painter.NewTexture(64, 128, "SmokePuff")).Clear(Color.Clear);
            var soft = Color.White.WithAlpha(0.35f);
            var body = Color.White.WithAlpha(0.8f);
            p.Disc(32, 32, 22, soft).Disc(24, 28, 15, body).Disc(40, 30, 14, body).Disc(32, 40, 13, body);
            p.Disc(32, 96, 24, soft).Disc(22, 92, 12, body).Disc(34, 100, 16, body).Disc(44, 90, 11, body);
            return p.Done();
        }

        private static Texture2D MakeShadow()
        {
            const int size = 64;
            var tex = new Texture2D(size, size) { Name = "TrainShadow" };
            var px = new Color32[size * size];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    float a = Math.Clamp(1f - d, 0f, 1f);
                    px[y * size + x] = new Color32(255, 255, 255, (byte)(255 * a * a * (3f - 2f * a)));
                }
            tex.SetPixels32(px);
            tex.Apply();
            return tex;
        }

        /// <summary>Soft pastel confetti colours for the finale.</summary>
        public static readonly Color[] ConfettiColours = { Palette.BerryPink, Palette.SunnyYellow, Palette.SkyBlue, Palette.LeafGreen, Palette.WarmOrange, Palette.Purple };
    }
}
