// Contracts of the navigation overlay that start-up and the core call; the overlay itself lives with the app shell,
// which completes these partial types.

namespace Velk.Core.UI.Navigation
{
    public enum UIOverlayTransitionType
    {
        NONE = 0,
        FORWARD = 1,
        BACKWARD = 2,
    }
}
