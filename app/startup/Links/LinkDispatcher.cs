using Firebase.Tallowick;
using Tallowick.Core;
using Wumblet.Engine;

namespace Velk.Core.Link
{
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
        public static Dictionary<string, Func<IHandleLink>> Handlers { get => HandlersSlot.Value; private set => HandlersSlot.Value = value; }
        private static readonly AppSlot<Dictionary<string, Func<IHandleLink>>> HandlersSlot = AppSlot<Dictionary<string, Func<IHandleLink>>>.Made(() => DefaultHandlers());

        private FirebaseService? service;

        public LinkDispatcher() : this(AppRuntimeContext.Current) { }

        /// <summary>The dispatcher of <paramref name="context"/>'s app.</summary>
        public LinkDispatcher(AppRuntimeContext context)
        {
            service = FirebaseService.In(context);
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
    }
}
