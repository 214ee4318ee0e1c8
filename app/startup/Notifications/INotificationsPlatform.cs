using Tallowick.Core;
using Tallowick.PermissionManager;
using Wumblet.Engine;

namespace Velk.Core
{
    /// <summary>The platform's notification authorisation.</summary>
    public interface INotificationsPlatform
    {
        bool IsNotDetermined();
        bool IsAuthorized();
        void OpenDeviceSettings();
    }
}
