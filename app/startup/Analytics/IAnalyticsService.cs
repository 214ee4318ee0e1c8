using Firebase.Tallowick;
using Firebase.Tallowick.Platform;
using Tallowick.Core;
using Wumblet.Engine;

namespace Tallowick.Analytics
{
    public interface IAnalyticsService
    {
        void Send(AnalyticsEvent item);
    }
}
