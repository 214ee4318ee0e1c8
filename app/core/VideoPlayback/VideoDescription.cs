/*
 * Reads a clip description from XML into an object that cannot be changed from outside. Parse
 * checks the root element, then fills each property through Int, Number or Colour, which use a
 * fallback for a missing attribute and throw FormatException for a malformed one. SampleVideos
 * parses once to validate the text before naming a file, and again to draw and encode from the
 * result.
 */
using System.Globalization;
using System.Xml.Linq;

namespace Wumblet.App.Core
{
    /// <summary>A clip description: picture size, frame rate, length, the bounce, its colours and its sound track.</summary>
    public sealed class VideoDescription
    {
        /// <summary>
        /// Parse sets each property itself, so these initial values matter only for an instance
        /// created without it.
        /// </summary>
        public int Width { get; private init; } = 320;
        public int Height { get; private init; } = 180;
        public int FrameRate { get; private init; } = 25;
        public double Seconds { get; private init; } = 2.4;
        public double BouncePeriod { get; private init; } = 0.8;
        public (byte r, byte g, byte b) SkyTop { get; private init; }
        public (byte r, byte g, byte b) SkyBottom { get; private init; }
        public (byte r, byte g, byte b) Ground { get; private init; }
        public (byte r, byte g, byte b) GroundEdge { get; private init; }
        public (byte r, byte g, byte b) Ball { get; private init; }
        public (byte r, byte g, byte b) BallShade { get; private init; }
        public (byte r, byte g, byte b) Cloud { get; private init; }
        public SoundScore? Sound { get; private init; }

        /// <summary>
        /// Rounding keeps a product that lands just below a whole number from losing a frame; 2.4 s
        /// at 25 per second gives 60.
        /// </summary>
        public int FrameCount => (int)Math.Round(Seconds * FrameRate);

        public static VideoDescription Parse(string xml)
        {
            XElement root;
            // Rethrown as FormatException, so callers handle broken XML and bad values alike.
            try { root = XElement.Parse(xml); }
            catch (System.Xml.XmlException e) { throw new FormatException("not valid XML: " + e.Message, e); }
            if (root.Name.LocalName != "Video") throw new FormatException($"the root element is <{root.Name.LocalName}>, not <Video>");
            // Optional: without this element Sound is null, and Generate writes silence.
            var sound = root.Element("Sound");
            var d = new VideoDescription
            {
                // Even sizes: the encoder halves the colour planes.
                Width = Even(Int(root, "Width", 320, 16, 1920)),
                Height = Even(Int(root, "Height", 180, 16, 1080)),
                FrameRate = Int(root, "FrameRate", 25, 1, 60),
                Seconds = Number(root, "Seconds", 2.4, 0.2, 30),
                BouncePeriod = Number(root, "BouncePeriod", 0.8, 0.1, 10),
                SkyTop = Colour(root, "SkyTop", "#8FD3FF"),
                SkyBottom = Colour(root, "SkyBottom", "#E6F6FF"),
                Ground = Colour(root, "Ground", "#7BD389"),
                GroundEdge = Colour(root, "GroundEdge", "#5CBF72"),
                Ball = Colour(root, "Ball", "#FFD23F"),
                BallShade = Colour(root, "BallShade", "#F29E4C"),
                Cloud = Colour(root, "Cloud", "#FFFFFF"),
                Sound = sound is null ? null : SoundScore.Parse(sound.ToString()),
            };
            return d;
        }

        /// <summary>
        /// Clears the lowest bit, so 321 becomes 320. The lower limit of 16 is even, so the result
        /// cannot fall below it.
        /// </summary>
        private static int Even(int v) => v & ~1;

        private static int Int(XElement e, string name, int fallback, int min, int max)
        {
            var a = (string?)e.Attribute(name);
            if (a is null) return fallback;
            // A value out of range is rejected rather than clamped, so a typing error shows up in
            // the log instead of in the picture.
            if (!int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
                throw new FormatException($"{name}=\"{a}\" is not a whole number from {min} to {max}");
            return v;
        }

        private static double Number(XElement e, string name, double fallback, double min, double max)
        {
            var a = (string?)e.Attribute(name);
            if (a is null) return fallback;
            if (!double.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
                throw new FormatException($"{name}=\"{a}\" is not a number from {min} to {max}");
            return v;
        }

        private static (byte, byte, byte) Colour(XElement e, string name, string fallback)
        {
            var text = ((string?)e.Attribute(name) ?? fallback).Trim();
            // The casts keep the low eight bits of each shift: "#FFD23F" gives 255, 210 and 63.
            if (text.Length == 7 && text[0] == '#' && int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
                return ((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
            throw new FormatException($"{name}=\"{text}\" is not a colour #RRGGBB");
        }
    }
}
