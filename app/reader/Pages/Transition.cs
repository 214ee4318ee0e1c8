using System.Xml;
using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>An authored screen transition: elements that fade up and down when going from one screen to another.</summary>
    public sealed class Transition
    {
        private sealed class Switch { public bool Value; }

        /// <summary>While set, every transition, screen fade and camera glide jumps to its end at once.</summary>
        public static bool ExecuteImmediately
        {
            get => Wumblet.App.Core.AppRuntimeContext.Current.GetOrAdd(() => new Switch()).Value;
            set => Wumblet.App.Core.AppRuntimeContext.Current.GetOrAdd(() => new Switch()).Value = value;
        }

        public StoryScreen? FromStoryScreen, ToStoryScreen;
        public List<UIElement> FadeUpElements = new(), FadeDownElements = new();
        public float Duration = 0.5f;
        public float Delay;

        public Transition() { }

        /// <summary>Reads one "sb2screentransition"; <paramref name="find"/> looks elements up by name.</summary>
        public Transition(XmlNode node, Func<string, StoryScreen?> screen, Func<string, UIElement?> find)
        {
            FromStoryScreen = node.Attr("from") is { } f ? screen(f) : null;
            ToStoryScreen = node.Attr("to") is { } t ? screen(t) : null;
            FadeUpElements = Names(node.Attr("fadeup"), find);
            FadeDownElements = Names(node.Attr("fadedown"), find);
            Duration = node.AttrTime("duration", 0.5f);
            Delay = node.AttrTime("delay", 0f);
        }

        /// <summary>The element names of a comma list (spaces removed), those found in order.</summary>
        public static List<UIElement> Names(string? list, Func<string, UIElement?> find)
        {
            var result = new List<UIElement>();
            if (string.IsNullOrEmpty(list)) return result;
            foreach (var name in list.Replace(" ", "", StringComparison.Ordinal).Split(',', StringSplitOptions.RemoveEmptyEntries))
                if (find(name) is { } e) result.Add(e);
            return result;
        }

        public static Transition MakeOppositeTransition(Transition t) => new()
        {
            FromStoryScreen = t.ToStoryScreen,
            ToStoryScreen = t.FromStoryScreen,
            FadeUpElements = t.FadeDownElements,
            FadeDownElements = t.FadeUpElements,
            Duration = t.Duration,
            Delay = 0f,
        };
    }
}
