namespace Tallowick.Inputs
{
    /// <summary>The app's own touch phases (not the engine's).</summary>
    public enum TouchPhase
    {
        /// <summary>The finger went down in this frame.</summary>
        Began = 0,
        /// <summary>Down, and did not move in this frame.</summary>
        Stationary = 1,
        /// <summary>Down, and moved in this frame.</summary>
        Moved = 2,
        /// <summary>Lifted (or cancelled by the system) in this frame.</summary>
        Released = 3,
        /// <summary>Lifted in an earlier frame; no longer active.</summary>
        Ended = 4,
    }
}
