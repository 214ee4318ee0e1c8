using Wumblet.Engine.UI;

namespace Velk.CreativePlay
{
    /// <summary>An event with one whole number (the carousel's focus and settled page).</summary>
    public sealed class MyIntEvent : UIEvent<int>
    {
    }
}
