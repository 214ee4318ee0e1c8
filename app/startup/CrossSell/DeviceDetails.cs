using Wumblet.Engine;

namespace TWBookshelf
{
    /// <summary>The app's device details: always the English pictures; PNG pictures come in one size (x32), JPEG by screen height.</summary>
    public sealed class DeviceDetails : TWBookshelfDeviceDetails
    {
        public override Locale GetCurrentLocale() => Locale._en;

        public override AssetSize GetCurrentAssetSize()
        {
            var format = TWBookshelfResourceManager.Instance.OrNull()?.TextureFormatType ?? TextureFormatType.PNG;
            if (format == TextureFormatType.PNG) return AssetSize.x32;
            return SizeForScreenHeight(Screen.Height);
        }

        /// <summary>JPEG sizes: up to 128 pixels high x1, up to 256 x2, up to 512 x4, more x32.</summary>
        public static AssetSize SizeForScreenHeight(int height) =>
            height <= 128 ? AssetSize.x1 : height <= 256 ? AssetSize.x2 : height <= 512 ? AssetSize.x4 : AssetSize.x32;
    }
}
