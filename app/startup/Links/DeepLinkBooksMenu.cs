using Wumblet.Engine;
using Tallowick.Linking;

namespace Wumblet.App.Startup
{
    /// <summary>"opengatedurl": after the parental gate, the web address given (percent-escaped) as the argument.</summary>
    /// <summary>"booksmenu": the bookshelf, turned to the book named by the link's second part (with "+" for blanks).</summary>
    public sealed class DeepLinkBooksMenu : DeepLink
    {
        public override void Execute()
        {
            var words = new List<string> { Velk.Core.Link.LinkDispatcher.VALUE_BOOK_MENU };
            if (!string.IsNullOrEmpty(_params.Base)) words.Add(Uri.UnescapeDataString(_params.Base).Replace('+', ' '));
            Tallowick.Core.CoroutineService.Service.InitializeCoroutine(AfterFirstScene(words));
        }

        // A launch link arrives during start-up: the shelf opens once the app's first scene is there.
        private static System.Collections.IEnumerator AfterFirstScene(List<string> words)
        {
            while (!EngineRuntime.Current.Scenes.ActiveScene.IsLoaded || EngineRuntime.Current.Scenes.ActiveScene.BuildIndex < 0) yield return null;
            new Velk.Books.BookshelfLinkHandler().HandleLink(words);
        }
    }
}
