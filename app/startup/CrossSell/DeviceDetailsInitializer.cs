using Wumblet.Engine;

namespace TWBookshelf
{
    /// <summary>Installs the app's <see cref="DeviceDetails"/> when created.</summary>
    public sealed class DeviceDetailsInitializer : Behaviour
    {
        protected override void Awake()
        {
            base.Awake();
            TWBookshelfDeviceDetails.implementation = new DeviceDetails();
        }
    }
}
