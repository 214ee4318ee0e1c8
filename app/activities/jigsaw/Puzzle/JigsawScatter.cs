using System.Numerics;
using Wumblet.App.Activities.Jigsaw;

namespace Velk.Jigsaw
{
    /// <summary>
    /// Where the pieces of a new puzzle lie when they have flown in: each in a place of its own round the board (the
    /// middle of the screen, where the finished picture goes), none touching another, the board, the screen's edges or
    /// the corners under the back and preview buttons. When the screen at the usual fit (three times the puzzle's area)
    /// has too few such places, the camera shows a little more, so the pieces come out smaller.
    /// </summary>
    public static class JigsawScatter
    {
        /// <summary>The most a piece is tilted when it lands, in degrees either way.</summary>
        public const float MaxTilt = 8f;
        /// <summary>Room kept between two pieces, and between a piece and the board, in cells.</summary>
        public const float Gap = 0.1f;
        /// <summary>The top corners kept free for the buttons, as a share of the screen's height (both across and down).</summary>
        public const float ButtonCorner = 0.25f;

        /// <summary>The orthographic size and the resting places (relative to the camera's centre) of one puzzle.</summary>
        public readonly record struct Plan(float OrthographicSize, IReadOnlyList<Place> Places);

        /// <summary>One resting place: its middle, and how far (either way, on each axis) a piece may stray from it and still keep clear of its neighbours.</summary>
        public readonly record struct Place(Vector2 Centre, Vector2 Slack);

        /// <summary>Half the width (and height) of the square that holds a piece with all four tabs, tilted by up to <paramref name="tiltDegrees"/>.</summary>
        public static float PieceHalfExtent(float tiltDegrees)
        {
            float a = MathF.Abs(tiltDegrees) * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
            float tab = 0.5f + JigsawMaskSet.TabReach;
            float corner = 0.5f * (cos + sin);
            float tip = tab * cos + JigsawMaskSet.KnobRadius * sin;
            return MathF.Max(corner, tip);
        }

        /// <summary>The usual fit: the screen shows three times the puzzle's area.</summary>
        public static float BaseOrthographicSize(int columns, int rows, float aspect) => 0.5f * MathF.Sqrt(rows * columns * 3f / aspect);

        /// <summary>
        /// The smallest orthographic size, from the usual fit up, whose screen has a place for each of the
        /// <paramref name="columns"/> × <paramref name="rows"/> pieces, and those places.
        /// </summary>
        public static Plan Make(int columns, int rows, float aspect)
        {
            int count = Math.Max(1, columns * rows);
            float s = BaseOrthographicSize(columns, rows, aspect);
            for (int step = 0; step < 200; step++, s *= 1.02f)
            {
                var places = Places(columns, rows, aspect, s);
                if (places.Count >= count) return new Plan(s, places);
            }
            return new Plan(s, Places(columns, rows, aspect, s));
        }

        /// <summary>Every resting place the screen of orthographic size <paramref name="s"/> has round the board.</summary>
        public static List<Place> Places(int columns, int rows, float aspect, float s)
        {
            float cell = 2f * PieceHalfExtent(MaxTilt) + Gap;
            float halfW = s * aspect, halfH = s, edge = 0.04f * s;
            float boardX = columns / 2f + Gap, boardY = rows / 2f + Gap;
            float corner = ButtonCorner * 2f * s;
            var places = new List<Place>();
            // Left and right of the board (all the way up and down), then above and below it.
            Region(-halfW + edge, -halfH + edge, -boardX, halfH - edge);
            Region(boardX, -halfH + edge, halfW - edge, halfH - edge);
            Region(-boardX, boardY, boardX, halfH - edge);
            Region(-boardX, -halfH + edge, boardX, -boardY);
            return places;

            void Region(float x0, float y0, float x1, float y1)
            {
                int across = (int)MathF.Floor((x1 - x0) / cell), down = (int)MathF.Floor((y1 - y0) / cell);
                if (across <= 0 || down <= 0) return;
                float stepX = (x1 - x0) / across, stepY = (y1 - y0) / down;
                for (int j = 0; j < down; j++)
                    for (int i = 0; i < across; i++)
                    {
                        var c = new Vector2(x0 + (i + 0.5f) * stepX, y0 + (j + 0.5f) * stepY);
                        float h = cell / 2f;
                        bool underButton = c.Y + h > halfH - corner && MathF.Abs(c.X) + h > halfW - corner;
                        if (!underButton) places.Add(new Place(c, new Vector2(stepX - cell, stepY - cell) / 2f));
                    }
            }
        }
    }
}
