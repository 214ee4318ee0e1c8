using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>The direction of the last page command, which direction-filtered triggers compare with.</summary>
    public enum DirectionType { Forward = 0, Reverse = 1, Both = 2 }
}
