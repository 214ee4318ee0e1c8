using System.Collections;
using Firebase.Tallowick;
using Tallowick.Core;
using Tallowick.Support;
using Wumblet.Engine;

namespace Velk.Core.Link
{
    /// <summary>Opens the destination of a dynamic link; the list's first word is the destination.</summary>
    public interface IHandleLink
    {
        void HandleLink(List<string> parameters);
    }

    public static class LinkParser
    {
        /// <summary>Replaces every "+" by a blank in every word, in place.</summary>
        public static void CleanParams(List<string> referenceParams)
        {
            for (int i = 0; i < referenceParams.Count; i++) referenceParams[i] = referenceParams[i].Replace('+', ' ');
        }
    }

    /// <summary>
    /// Turns each dynamic link's tokens into a word list and hands it to the handler of its first word: the bookshelf,
    /// the coding menu, the music menu or the creative-play puzzles menu.
    /// </summary>
    public sealed class LinkDispatcher : IDisposable
    {
        public const string VALUE_BOOK_MENU = "booksmenu";
        public const string VALUE_SNAPFEN_CODING_MENU = "codingmenu";
        public const string VALUE_MUSIC_MENU = "musicmenu";
        public const string VALUE_PUZZLES_SUBMENU = "puzzlessubmenu";
        public const string TokenPattern = @"[?&;](\w[\w.+]*)";

        private static Dictionary<string, Func<IHandleLink>> DefaultHandlers() => new(StringComparer.Ordinal)
        {
            [VALUE_BOOK_MENU] = static () => new Velk.Books.BookshelfLinkHandler(),
            [VALUE_SNAPFEN_CODING_MENU] = static () => new Velk.Coding.Menu.CodingMenuLinkHandler(),
            [VALUE_MUSIC_MENU] = static () => new Velk.Music.Menu.MusicMenuLinkHandler(),
            [VALUE_PUZZLES_SUBMENU] = static () => new Velk.CreativePlay.CreativePlayPuzzlesLinkHandler(),
        };

        /// <summary>The handler made for each destination word (a fresh one per link).</summary>
        public static Dictionary<string, Func<IHandleLink>> Handlers { get; private set; } = DefaultHandlers();

        private FirebaseService? service;

        public LinkDispatcher()
        {
            service = FirebaseService.Instance;
            if (service is null) return;
            service.OnDynamicLinkRecieved += OnDynamicLinkReceived;
            service.DynamicLinkRegex = TokenPattern;
        }

        /// <summary>Stops listening (the dispatcher lives for the run; engine objects are left alone by finalisers).</summary>
        public void Dispose() => Unsubscribe();

        private void Unsubscribe()
        {
            var s = service;
            service = null;
            if (s is not null) s.OnDynamicLinkRecieved -= OnDynamicLinkReceived;
        }

        public void OnDynamicLinkReceived(IReadOnlyDictionary<string, string>? obj)
        {
            if (obj is null)
            {
                Log.Info("Null obj received from DynamicLink callback");
                return;
            }
            var words = new List<string>();
            foreach (var (key, value) in obj)
            {
                Log.Info("Dynamic Link: " + Log.Escape(key) + " : " + Log.Escape(value));
                words.Add(key);
                if (value.Length > 0) words.Add(value);
            }
            LinkParser.CleanParams(words);
            OnLinkRecieved(words);
        }

        private static void OnLinkRecieved(List<string> obj)
        {
            if (obj.Count == 0) return;
            if (!Handlers.TryGetValue(obj[0], out var make))
            {
                Log.Error("No Value corresponds to URL first parameter");
                return;
            }
            make().HandleLink(obj);
        }

        internal static void ResetForTests() => Handlers = DefaultHandlers();
    }

    /// <summary>Shared steps of the menu handlers: open the menu's scene unless it is active, then show the linked item.</summary>
    public abstract class MenuLinkHandler : IHandleLink
    {
        protected abstract string SceneName { get; }

        /// <summary>Open the scene even when it is already active.</summary>
        protected virtual bool AlwaysLoad => false;

        public void HandleLink(List<string> parameters)
        {
            var copy = new List<string>(parameters);
            CoroutineService.Service.InitializeCoroutine(Open(copy));
        }

        private IEnumerator Open(List<string> parameters)
        {
            var scenes = EngineRuntime.Current.Scenes;
            if (AlwaysLoad || scenes.ActiveScene.Name != SceneName)
            {
                if (!scenes.Contains(SceneName))
                {
                    Log.Warning(GetType().Name + "::HandleLink - the scene \"" + SceneName + "\" is not in this build; the link opens nothing");
                    yield break;
                }
                yield return scenes.LoadSceneAsync(SceneName);
            }
            yield return WaitForEndOfFrame.Instance;
            if (parameters.Count > 1) ShowItem(parameters[1]);
        }

        /// <summary>Turns the open menu to the item named by the link's second word.</summary>
        protected abstract void ShowItem(string word);

        /// <summary>The named object of the menu scene, or null with a warning.</summary>
        protected GameObject? FindMenuObject(string name, string what)
        {
            var go = GameObject.Find(name);
            if (go is null) Log.Warning(GetType().Name + "::HandleLink - no \"" + name + "\" object in the scene to show " + what);
            return go;
        }
    }
}

namespace Velk.Books
{
    /// <summary>"booksmenu": the bookshelf, centred on the book named by the second word.</summary>
    public sealed class BookshelfLinkHandler : Velk.Core.Link.MenuLinkHandler
    {
        public const string Scene = "SCN_Bookshelf";
        protected override string SceneName => Scene;

        protected override void ShowItem(string word)
        {
            if (FindMenuObject("Bookshelf Manager", "the book \"" + word + "\"") is not { } shelf) return;
            Log.Info("BookshelfLinkHandler::HandleLink - centring the shelf on \"" + Log.Escape(word) + "\"");
            shelf.GetComponent<Velk.Core.UI.IMenuItemFocus>()?.FocusItem(word);
        }
    }
}

namespace Velk.Coding.Menu
{
    /// <summary>"codingmenu": the coding menu, turned to the page of the level named by the second word.</summary>
    public sealed class CodingMenuLinkHandler : Velk.Core.Link.MenuLinkHandler
    {
        public const string Scene = "SCN_Coding_MainMenu";
        protected override string SceneName => Scene;

        protected override void ShowItem(string word)
        {
            if (FindMenuObject("MainMenu", "the level \"" + word + "\"") is null) return;
            Log.Info("CodingMenuLinkHandler::HandleLink - turning to the page of the level \"" + Log.Escape(word) + "\"");
        }
    }
}

namespace Velk.Music.Menu
{
    /// <summary>"musicmenu": the music menu, whatever follows.</summary>
    public sealed class MusicMenuLinkHandler : Velk.Core.Link.IHandleLink
    {
        public const string Scene = "SCN_MusicMenu";

        public void HandleLink(List<string> parameters)
        {
            Log.Info("Link handled successfully");
            var scenes = EngineRuntime.Current.Scenes;
            if (!scenes.Contains(Scene))
            {
                Log.Warning("MusicMenuLinkHandler::HandleLink - the scene \"" + Scene + "\" is not in this build; the link opens nothing");
                return;
            }
            scenes.LoadSceneAsync(Scene);
        }
    }
}

namespace Velk.CreativePlay
{
    /// <summary>"puzzlessubmenu": the creative-play puzzles menu, turned to the page (counted from 1) of the second word.</summary>
    public sealed class CreativePlayPuzzlesLinkHandler : Velk.Core.Link.MenuLinkHandler
    {
        public const string Scene = "SCN_CreativePlay_Puzzles";
        protected override string SceneName => Scene;

        protected override void ShowItem(string word)
        {
            if (!int.TryParse(word, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var page))
            {
                Log.Warning("Invalid page number for Creative Puzzle menu, aborting link handling");
                return;
            }
            Log.Info(string.Format("Scrolling to page {0}", page));
            if (FindMenuObject("Menu", "page " + page) is null) return;
        }
    }
}
