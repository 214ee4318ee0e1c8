using Tallowick.Core;
using Wumblet.App.Core;

namespace Tallowick.Platform
{
    /// <summary>Finds the platform's shared store; none when the platform has no place for it.</summary>
    public static class SharedFiles
    {
        /// <summary>Makes the store of this platform, or null (tests replace it).</summary>
        public static Func<ISharedFilesStore?> Factory { get => FactorySlot.Value; set => FactorySlot.Value = value; }
        private static readonly AppSlot<Func<ISharedFilesStore?>> FactorySlot = new(DefaultFactory);

        public static ISharedFilesStore? Current => Factory();

        private static ISharedFilesStore? DefaultFactory() =>
            NativeBridge.IsAvailable(NativeBridge.Keys.SharedStoreAvailable) ? new DesktopSharedFiles() : null;
    }
}
