/*
 * Tells how the last fetch stands; FirebaseService.FetchComplete branches on it.
 */
namespace Wumblet.App.Startup
{
    public enum FetchStatus
    {
        Success,
        Failure,
        Pending,
    }
}
