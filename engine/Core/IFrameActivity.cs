namespace Wumblet.Engine;

/// <summary>
/// A frame system that can say whether it is running something that moves (tweens, animations, particles). A window
/// host steps at the full frame rate while any is active and may slow down when none is.
/// </summary>
public interface IFrameActivity
{
    bool IsActive { get; }
}
