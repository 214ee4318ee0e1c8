using Wumblet.Engine;

namespace Velk.CreativePlay
{
    /// <summary>One page of a <see cref="FlickNavigation"/>: the objects on it that take the carousel's taps.</summary>
    public sealed class FlickMenuPanel : Behaviour
    {
        public List<GameObject> interactiveElements = new();
    }
}
