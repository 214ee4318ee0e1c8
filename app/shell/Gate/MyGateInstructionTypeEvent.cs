using Wumblet.Engine.UI;

namespace Velk.CreativePlay
{
    /// <summary>Announces each new instruction of a <see cref="SwipeGate"/>.</summary>
    public sealed class MyGateInstructionTypeEvent : UIEvent<SwipeGate.GateInstructionType>
    {
    }
}
