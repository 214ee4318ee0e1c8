namespace Wumblet.App.Core
{
    /// <summary>
    /// Sends one analytics event with one parameter; core code (the video player) reports through this, start-up
    /// registers its analytics front, which implements it (found with <c>ServiceRegistry.FindImplementing</c>).
    /// </summary>
    public interface IEventAnalytics
    {
        void Send(string id, string parameterName, string value);
    }
}
