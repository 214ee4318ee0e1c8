using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>Marks the trap-door objects of the level endings; it has no behaviour of its own.</summary>
    public sealed class TrapDoor : Behaviour
    {
    }
}
