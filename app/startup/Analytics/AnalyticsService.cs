
namespace Velk.Core.Analytics
{
    using global::Tallowick.Analytics;

    /// <summary>The app's analytics front, registered in the service container under this class.</summary>
    public class AnalyticsService : IAnalyticsService, global::Wumblet.App.Core.IEventAnalytics
    {
        public void Send(string id) => Send(new AnalyticsEvent(id));

        public void Send(string id, string parameterName, string value)
        {
            var e = new AnalyticsEvent(id);
            e.Add(parameterName, value);
            Send(e);
        }

        /// <summary>Sends the pairs in order; a repeated key keeps its last value.</summary>
        public void Send(string id, IEnumerable<KeyValuePair<string, string>> parameters)
        {
            var e = new AnalyticsEvent(id);
            foreach (var (k, v) in parameters) e.Add(k, v);
            Send(e);
        }

        public virtual void LogScreenView(string screenName, string? className) { }

        public virtual void Send(AnalyticsEvent item) { }
    }
}
