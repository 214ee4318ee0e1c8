namespace Velk.Coding.Playtime
{
    /// <summary>The toy sets of the free-play scene.</summary>
    public enum PlaytimePrize
    {
        Duck = 0,
        Ball = 1,
        DuckBall = 2,
    }
}
