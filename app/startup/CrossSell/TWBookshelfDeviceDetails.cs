using Tallowick.Core;
using Wumblet.App.Core;

namespace TWBookshelf
{
    /// <summary>
    /// Tells the shelf the current locale and picture size. The app installs <see cref="DeviceDetails"/> through
    /// <see cref="DeviceDetailsInitializer"/> before any file name is made.
    /// </summary>
    public abstract class TWBookshelfDeviceDetails
    {
        public static TWBookshelfDeviceDetails? implementation { get => _implementationSlot.Value; set => _implementationSlot.Value = value; }
        private static readonly AppSlot<TWBookshelfDeviceDetails?> _implementationSlot = new(default(TWBookshelfDeviceDetails?)!);

        public abstract Locale GetCurrentLocale();
        public abstract AssetSize GetCurrentAssetSize();
    }
}
