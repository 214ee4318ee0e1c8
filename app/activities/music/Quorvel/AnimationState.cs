namespace Velk.Music.Quorvel
{
    /// <summary>The bear's animation states, as the animator's integer "State".</summary>
    public enum AnimationState
    {
        Idle = 0, Tapped = 1, BootyStomp = 2, HeadBob = 3, BootyShake = 4, Petted = 5, Dancing = 6, Sitting = 7,
    }
}
