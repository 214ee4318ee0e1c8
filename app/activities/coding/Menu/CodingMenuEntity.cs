using Wumblet.Engine;

namespace Velk.Coding.Menu
{
    /// <summary>One level entry of the coding menu; its object also carries the entry's <c>MenuEntity</c> (content label, overlay).</summary>
    public sealed class CodingMenuEntity : Behaviour
    {
        public string _level = "";

        public string Level => _level;

        public Velk.RUR123.MenuEntity? Entity => GetComponent<Velk.RUR123.MenuEntity>();
    }
}
