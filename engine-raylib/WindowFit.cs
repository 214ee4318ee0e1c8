using System.Globalization;

namespace Wumblet.Engine.Raylib;

/// <summary>The window's size on the screen it opens on, and how pointer positions map onto what is drawn.</summary>
public static class WindowFit
{
    /// <summary>Share of the work area a window may take when it has to shrink.</summary>
    public const double Margin = 0.92;

    /// <summary>
    /// The size to open at: <paramref name="want"/> (the stored size, else the default) kept in its proportions and
    /// shrunk until it fits <paramref name="margin"/> of the work area; never smaller than 320×180. An unknown work
    /// area (0) keeps the size.
    /// </summary>
    public static (int Width, int Height) Fit(int wantWidth, int wantHeight, int areaWidth, int areaHeight, double margin = Margin)
    {
        if (wantWidth <= 0 || wantHeight <= 0) (wantWidth, wantHeight) = (1280, 720);
        if (areaWidth <= 0 || areaHeight <= 0) return (wantWidth, wantHeight);
        double scale = Math.Min(1.0, Math.Min(areaWidth * margin / wantWidth, areaHeight * margin / wantHeight));
        scale = Math.Max(scale, Math.Max(320.0 / wantWidth, 180.0 / wantHeight));
        int w = (int)Math.Floor(wantWidth * scale + 1e-6), h = (int)Math.Floor(wantHeight * scale + 1e-6);
        return (w, h);
    }

    /// <summary>
    /// Pixels of the drawn picture per unit of pointer position. The window library reports the pointer in window
    /// units: the window's size when windowed, the monitor's in full screen (where the size it reports for the window
    /// stays the windowed one), while drawing fills the framebuffer (render size), which a high-density screen makes
    /// larger than the window units.
    /// </summary>
    public static (float X, float Y) PointerScale(int renderWidth, int renderHeight, int windowWidth, int windowHeight,
        int monitorWidth, int monitorHeight, bool fullScreen)
    {
        int w = fullScreen && monitorWidth > 0 ? monitorWidth : windowWidth;
        int h = fullScreen && monitorHeight > 0 ? monitorHeight : windowHeight;
        return (w > 0 && renderWidth > 0 ? (float)renderWidth / w : 1f, h > 0 && renderHeight > 0 ? (float)renderHeight / h : 1f);
    }

    /// <summary>Reads a stored window size ("1280x720"); null when the file is missing or damaged.</summary>
    public static (int Width, int Height)? ReadStored(string? path)
    {
        if (path is null) return null;
        try
        {
            if (!File.Exists(path)) return null;
            var text = File.ReadAllText(path).Trim();
            var parts = text.Split('x');
            if (parts.Length == 2 &&
                int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
                int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) &&
                w is >= 320 and <= 16384 && h is >= 180 and <= 16384)
                return (w, h);
            Log.Warning($"WindowFit::ReadStored - ignoring the damaged window size in {Log.Escape(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"WindowFit::ReadStored - cannot read {Log.Escape(path)}: {e.Message}");
        }
        return null;
    }

    /// <summary>Stores the window size the user left the window at (atomically; a failure is only logged).</summary>
    public static void Store(string? path, int width, int height)
    {
        if (path is null || width < 320 || height < 180) return;
        try { AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{width}x{height}\n"))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"WindowFit::Store - cannot store the window size in {Log.Escape(path)}: {e.Message}");
        }
    }
}
