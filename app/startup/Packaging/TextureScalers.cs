using Wumblet.Engine;

namespace Wumblet.App.Startup.Packaging
{
    /// <summary>
    /// The two scalers of the packaging data: <see cref="ScaledResized"/> draws a picture onto a background with a fit
    /// mode (the App Clip icons), <see cref="ScaleTexture"/> resamples it bilinearly (the app icon sets). Both run on the
    /// processor, so they need no window or graphics device.
    /// </summary>
    public static class TextureScalers
    {
        public static FilterMode ToEngine(IconFilterMode mode) => mode switch
        {
            IconFilterMode.Nearest => FilterMode.Point,
            IconFilterMode.Bilinear => FilterMode.Bilinear,
            _ => FilterMode.Trilinear,
        };

        /// <summary>
        /// <paramref name="source"/> drawn into a new <paramref name="width"/> × <paramref name="height"/> picture cleared
        /// to <paramref name="background"/>. Scale to fit draws into the picture shrunk about its centre to
        /// <paramref name="fill"/> (0–1); the other modes ignore the fill.
        /// </summary>
        public static Texture2D ScaledResized(Texture2D? source, int width, int height, Color background, float fill, IconFilterMode filterMode, IconScaleMode fitMode)
        {
            var result = new Texture2D(width, height) { Name = width + "x" + height };
            if (source is null)
            {
                Log.Warning("Texture Source texture is null");
                return result;
            }
            source.FilterMode = ToEngine(filterMode);
            result.Fill(background);

            // The draw area, in result pixels.
            float ax = 0, ay = 0, aw = width, ah = height;
            if (fitMode == IconScaleMode.ScaleToFit)
            {
                float f = Math.Clamp(fill, 0f, 1f);
                aw = width * f; ah = height * f;
                ax = (width - aw) * 0.5f; ay = (height - ah) * 0.5f;
            }
            float sourceAspect = source.Width / (float)source.Height;
            // The part of the source shown (normalised) and where it lands.
            float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
            float dx = ax, dy = ay, dw = aw, dh = ah;
            switch (fitMode)
            {
                case IconScaleMode.ScaleAndCrop:
                {
                    float areaAspect = aw / ah;
                    if (sourceAspect > areaAspect) { float part = areaAspect / sourceAspect; u0 = (1 - part) * 0.5f; u1 = u0 + part; }
                    else { float part = sourceAspect / areaAspect; v0 = (1 - part) * 0.5f; v1 = v0 + part; }
                    break;
                }
                case IconScaleMode.ScaleToFit:
                {
                    float areaAspect = aw / ah;
                    if (sourceAspect > areaAspect) { dh = aw / sourceAspect; dy = ay + (ah - dh) * 0.5f; }
                    else { dw = ah * sourceAspect; dx = ax + (aw - dw) * 0.5f; }
                    break;
                }
            }
            var px = result.Pixels;
            int x0 = Math.Max(0, (int)MathF.Floor(dx)), x1 = Math.Min(width, (int)MathF.Ceiling(dx + dw));
            int y0 = Math.Max(0, (int)MathF.Floor(dy)), y1 = Math.Min(height, (int)MathF.Ceiling(dy + dh));
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    float cx = x + 0.5f, cy = y + 0.5f;
                    if (cx < dx || cx > dx + dw || cy < dy || cy > dy + dh) continue;
                    float u = u0 + (cx - dx) / dw * (u1 - u0), v = v0 + (cy - dy) / dh * (v1 - v0);
                    Color s = filterMode == IconFilterMode.Nearest
                        ? source.GetPixel(Math.Min(source.Width - 1, (int)(u * source.Width)), Math.Min(source.Height - 1, (int)(v * source.Height)))
                        : source.GetPixelBilinear(u, v);
                    Color d = px[y * width + x];
                    float a = s.A;
                    px[y * width + x] = new Color(s.R * a + d.R * (1 - a), s.G * a + d.G * (1 - a), s.B * a + d.B * (1 - a), a + d.A * (1 - a));
                }
            result.Apply();
            return result;
        }

        /// <summary>
        /// <paramref name="source"/> resampled bilinearly to <paramref name="width"/> × <paramref name="height"/>: result
        /// pixel (x, y) reads the source at (x·rx, y·ry) with rx = (source width − 1) / width, so it never reads past the
        /// source's last row or column.
        /// </summary>
        public static Texture2D ScaleTexture(Texture2D source, int width, int height, IconFilterMode filterMode)
        {
            ArgumentNullException.ThrowIfNull(source);
            source.FilterMode = ToEngine(filterMode);
            var src = source.Pixels;
            int sw = source.Width;
            var result = new Texture2D(width, height, TextureFormat.RGBA32, mipChain: true);
            var dst = result.Pixels;
            float rx = (source.Width - 1) / (float)width, ry = (source.Height - 1) / (float)height;
            for (int y = 0; y < height; y++)
            {
                float fy = y * ry;
                int y0 = (int)MathF.Floor(fy);
                float ty = fy - y0;
                int y1 = Math.Min(y0 + 1, source.Height - 1);
                for (int x = 0; x < width; x++)
                {
                    float fx = x * rx;
                    int xa = (int)MathF.Floor(fx);
                    float tx = fx - xa;
                    int xb = Math.Min(xa + 1, sw - 1);
                    Color a = Mix(src[y0 * sw + xa], src[y0 * sw + xb], tx);
                    Color b = Mix(src[y1 * sw + xa], src[y1 * sw + xb], tx);
                    dst[y * width + x] = Mix(a, b, ty);
                }
            }
            result.Apply();
            return result;
        }

        private static Color Mix(Color a, Color b, float t) =>
            new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
