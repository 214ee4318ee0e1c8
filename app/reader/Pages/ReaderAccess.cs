using Tallowick.Core;
using Tallowick.Reader;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Reader
{
    /// <summary>
    /// How a reader element reaches the book and the page it belongs to: through its own object's runtime (the
    /// reader of that runtime), never the thread's current one. <c>Book.Instance</c> and the builders' <c>Instance</c>
    /// stay for callers that have no object.
    /// </summary>
    public static class ReaderAccess
    {
        /// <summary>The book open in this component's runtime, or null.</summary>
        public static Book? OwnBook(this Component component) => component.App().GetInstance<Book>();

        /// <summary>The story page builder of this component's runtime, or null.</summary>
        public static StoryPageBuilder? OwnPage(this Component component) => component.App().GetInstance<StoryPageBuilder>();

        /// <summary>The adorned page (chrome, fader, narration source) of this component's runtime, or null.</summary>
        public static AdornedPageBuilder? OwnAdornedPage(this Component component) => component.App().GetInstance<AdornedPageBuilder>();
    }
}
