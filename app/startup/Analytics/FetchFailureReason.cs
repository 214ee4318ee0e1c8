/*
 * Tells why a fetch failed; FirebaseService.FetchComplete chooses its report by it.
 */
namespace Wumblet.App.Startup
{
    public enum FetchFailureReason
    {
        Invalid,
        Throttled,
        Error,
    }
}
