/*
 * NotificationsHelper forwards its queries here; on the desktop, a refusal makes both answers
 * false.
 */
namespace Wumblet.App.Startup
{
    /// <summary>The platform's notification authorisation.</summary>
    public interface INotificationsPlatform
    {
        bool IsNotDetermined();
        bool IsAuthorized();
        void OpenDeviceSettings();
    }
}
