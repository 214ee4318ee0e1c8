using Wumblet.Engine.Rendering;

namespace Wumblet.Engine;

/// <summary>Copies of what the screen shows, taken from the last drawn frame.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// A new texture of the whole screen (or of <paramref name="rect"/>, pixels counted from the bottom row).
    /// Call it at the end of a frame (after WaitForEndOfFrame) to get that frame.
    /// </summary>
    public static Texture2D CaptureScreenshotAsTexture(System.Drawing.Rectangle? rect = null, bool mipChain = false)
    {
        var r = rect ?? new System.Drawing.Rectangle(0, 0, Screen.Width, Screen.Height);
        var tex = new Texture2D(Math.Max(1, r.Width), Math.Max(1, r.Height), TextureFormat.RGBA32, mipChain) { Name = "ScreenCapture" };
        var active = RenderTexture.Active;
        RenderTexture.Active = null;
        try { tex.ReadPixels(r, 0, 0); }
        finally { RenderTexture.Active = active; }
        tex.Apply();
        return tex;
    }

    /// <summary>Writes the screen of the current frame to a PNG file once the frame has been drawn (written atomically).</summary>
    public static void CaptureScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        EngineRuntime.Current.AtEndOfFrame(() =>
        {
            try
            {
                var tex = CaptureScreenshotAsTexture();
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                AtomicFile.WriteAllBytes(full, tex.EncodeToPNG());
                Log.Info($"ScreenCapture::CaptureScreenshot - wrote {full}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"ScreenCapture::CaptureScreenshot - could not write {full}: {e.Message}");
            }
        });
    }
}
