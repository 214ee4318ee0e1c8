namespace Wumblet.App.Startup
{
    /// <summary>What the client knows about its last remote-configuration fetch.</summary>
    public sealed record ConfigInfo(DateTime FetchTime, FetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime);
}
