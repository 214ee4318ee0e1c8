/*
 * Turns links of the app's URL scheme into command objects and runs them. DeepLinkActivation
 * supplies the launch link and raises an event for later ones; DeepLinksManager takes both, has
 * IDeepLinkSystem parse the link, then executes the resulting DeepLink. DeepLinkSystem picks a
 * factory by the link's command and fills the DeepLinksParameters the command reads. Commands that
 * leave the app go through the parental gate in OutboundLinks. ConstructService has to run before
 * the manager awakes, because Awake handles the launch link at once and a link that finds no
 * system is dropped.
 */
using System.Collections.Generic;
using Tallowick.AppStore;
using Tallowick.Configuration.Local;
using Tallowick.Core;
using Tallowick.Support;
using Wumblet.Engine;
using Wumblet.Engine.Hosting;

namespace Tallowick.Linking
{
    /// <summary>The query parameters of a deep link (in the link's order), with the whole link, its command and argument.</summary>
    public class DeepLinksParameters : OrderedDictionary<string, string>
    {
        /// <summary>
        /// Keys compare ordinally, so "id" and "ID" are two parameters and do not count as a repeat
        /// in Parse.
        /// </summary>
        public DeepLinksParameters() : base(StringComparer.Ordinal) { }

        public string URL = "";
        public string Command = "";
        /// <summary>
        /// Null when the link has no second segment ("showproduct"), empty when that segment holds
        /// nothing before its end or its "?" ("showproduct/"). Commands test for both.
        /// </summary>
        public string? Base;
    }

    /// <summary>A command made from a deep link.</summary>
    public abstract class DeepLink
    {
        /// <summary>
        /// Starts as an empty set, so a command built without Parse sees a null Base rather than a
        /// null object.
        /// </summary>
        protected DeepLinksParameters _params = new();

        public DeepLinksParameters Parameters => _params;

        /// <summary>
        /// Runs after SetParameters and before Execute, so an override can already read the link's
        /// parameters.
        /// </summary>
        public virtual void Initialize() { }

        public abstract void Execute();

        public void SetParameters(DeepLinksParameters parameters) => _params = parameters;
    }

    /// <summary>
    /// Stands in for a link that cannot be followed, so callers of Parse can call Execute without a
    /// null check.
    /// </summary>
    public sealed class InvalidDeepLink : DeepLink
    {
        public override void Execute() => Log.Error("Invalid Deep Link - check logs for more details");
    }

    /// <summary>"showproduct": after the parental gate, the store page of the app whose store id is the argument.</summary>
    public sealed class DeepLinkAppstore : DeepLink
    {
        public override void Execute()
        {
            Log.Info("DeepLinkAppstore: DeepLinkAppstore Execute()");
            var appId = _params.Base;
            if (string.IsNullOrEmpty(appId))
            {
                Log.Error("DeepLinkAppstore: the link names no app");
                return;
            }
            // Execute returns without waiting for the gate's answer. No refusal callback is
            // passed, so a refused gate simply opens nothing.
            OutboundLinks.AfterGate(() =>
            {
                // Looked up only once the gate is passed, so a handler registered in the meantime
                // is still found.
                var store = ServiceContainer.HasService<IAppStoreHandler>() ? ServiceContainer.GetService<IAppStoreHandler>() : null;
                if (store is null) Log.Error("DeepLinkAppstore: no store handler exists");
                else store.OnOpenAppInStore(appId, true);
            });
        }
    }

    /// <summary>"opengatedurl": after the parental gate, the web address given (percent-escaped) as the argument.</summary>
    /// <summary>"booksmenu": the bookshelf, turned to the book named by the link's second part (with "+" for blanks).</summary>
    public sealed class DeepLinkBooksMenu : DeepLink
    {
        public override void Execute()
        {
            // Link handlers expect the destination as the first word and the item, if any, as the
            // second.
            var words = new List<string> { Velk.Core.Link.LinkDispatcher.VALUE_BOOK_MENU };
            // This path bypasses LinkDispatcher and its LinkParser.CleanParams, so the blanks are
            // restored here: "Red+Fox%21" becomes "Red+Fox!" and then "Red Fox!".
            if (!string.IsNullOrEmpty(_params.Base)) words.Add(Uri.UnescapeDataString(_params.Base).Replace('+', ' '));
            Tallowick.Core.CoroutineService.Service.InitializeCoroutine(AfterFirstScene(words));
        }

        // A launch link arrives during start-up: the shelf opens once the app's first scene is there.
        private static System.Collections.IEnumerator AfterFirstScene(List<string> words)
        {
            while (!EngineRuntime.Current.Scenes.ActiveScene.IsLoaded || EngineRuntime.Current.Scenes.ActiveScene.BuildIndex < 0) yield return null;
            // Reached only when the active scene is loaded and has a build index of zero or more;
            // until then the coroutine checks again on each resume.
            new Velk.Books.BookshelfLinkHandler().HandleLink(words);
        }
    }

    /// <summary>
    /// Opens the percent-escaped address in the link's argument, once it is found allowed and the
    /// parental gate is passed.
    /// </summary>
    public sealed class DeepLinkOpenUrl : DeepLink
    {
        public override void Execute()
        {
            Log.Info("DeepLinkOpenUrl: DeepLinkOpenUrl Execute()");
            var escaped = _params.Base;
            if (string.IsNullOrEmpty(escaped))
            {
                Log.Error("DeepLinkOpenUrl: the link names no address");
                return;
            }
            // The argument must arrive escaped because Parse cuts at "/", "?", "&" and "=".
            // "Pages%2Fterms.html" stays whole and becomes "Pages/terms.html" here; with a bare
            // slash only "Pages" would be left, which is refused below.
            var url = Uri.UnescapeDataString(escaped);
            // Checked before the gate so that no one is asked to pass it for an address that Open
            // would refuse anyway. Mail addresses are refused, as allowMailto keeps its default of
            // false.
            if (!OutboundLinks.IsAllowed(url))
            {
                Log.Error("DeepLinkOpenUrl: refused an address that is not a web address: " + Log.Escape(url));
                return;
            }
            OutboundLinks.AfterGate(() => OutboundLinks.Open(url));
        }
    }

    public interface IDeepLinkSystem
    {
        /// <summary>
        /// Adds a new command; false, with the existing factory kept, when the key is taken.
        /// </summary>
        bool RegisterDeepLinkActivator(string key, Func<DeepLink> factory);
        /// <summary>
        /// Swaps the factory of a known command; false, with nothing added, when the key is
        /// unknown.
        /// </summary>
        bool ReplaceDeepLinkActivator(string key, Func<DeepLink> factory);
        /// <summary>
        /// Gives an InvalidDeepLink for an unknown command or a repeated parameter; exceptions from
        /// a factory or from Initialize reach the caller.
        /// </summary>
        DeepLink Parse(string deepLink);
    }

    /// <summary>Turns links of the form scheme://command/base?key=value into commands.</summary>
    public sealed class DeepLinkSystem : Singleton<DeepLinkSystem>, IDeepLinkSystem
    {
        private static readonly char[] _slashSeperators = { '/' };
        /// <summary>
        /// Splitting at all three signs alike leaves the argument first, then keys and values in
        /// turn.
        /// </summary>
        private static readonly char[] _paramSeperators = { '?', '&', '=' };

        /// <summary>
        /// Maps the case-sensitive command word to a factory rather than an instance, so each link
        /// gets its own command object with its own parameters.
        /// </summary>
        public Dictionary<string, Func<DeepLink>> FactoryRegistry { get; } = new(StringComparer.Ordinal)
        {
            ["showproduct"] = static () => new DeepLinkAppstore(),
            ["opengatedurl"] = static () => new DeepLinkOpenUrl(),
            [Velk.Core.Link.LinkDispatcher.VALUE_BOOK_MENU] = static () => new DeepLinkBooksMenu(),
        };

        public bool RegisterDeepLinkActivator(string key, Func<DeepLink> factory)
        {
            if (FactoryRegistry.ContainsKey(key))
            {
                Log.Error(string.Format("Key: [{0}] already exists!", Log.Escape(key)));
                return false;
            }
            FactoryRegistry.Add(key, factory);
            return true;
        }

        public bool ReplaceDeepLinkActivator(string key, Func<DeepLink> factory)
        {
            if (!FactoryRegistry.ContainsKey(key))
            {
                Log.Error(string.Format("Cannot Remove key[{0}] as it does not exist!", Log.Escape(key)));
                return false;
            }
            FactoryRegistry[key] = factory;
            return true;
        }

        public DeepLink Parse(string deepLink)
        {
            Log.Info("Parsing DeepLink format : " + Log.Escape(deepLink));
            // Whatever precedes the first "//" is dropped unchecked; matching the scheme is the
            // job of DeepLinkActivation.IsAppLink. Text without "//" is parsed from its start, so
            // "showproduct/123" works too.
            int start = deepLink.IndexOf("//", StringComparison.Ordinal);
            var rest = start < 0 ? deepLink : deepLink[(start + 2)..];
            var segments = rest.Split(_slashSeperators);
            var command = segments[0];
            if (!FactoryRegistry.TryGetValue(command, out var factory))
            {
                Log.Error("Unrecognized DeepLink Command! : " + Log.Escape(deepLink));
                return new InvalidDeepLink();
            }
            var link = factory();
            var parameters = new DeepLinksParameters { URL = deepLink, Command = command };
            // Only the second segment is read for argument and query; further segments are
            // ignored.
            if (segments.Length > 1)
            {
                var second = segments[1];
                if (second.Contains('?'))
                {
                    var pieces = second.Split(_paramSeperators);
                    parameters.Base = pieces[0];
                    // For "123?a=1&b=2" the pieces are 123, a, 1, b, 2: Base is "123" and the loop
                    // adds a=1 at i=1 and b=2 at i=3. A last key without a value is left out,
                    // since i + 1 would pass the end.
                    for (int i = 1; i + 1 < pieces.Length; i += 2)
                    {
                        var (key, value) = (pieces[i], pieces[i + 1]);
                        Log.Info(string.Format("Adding Parameter: key[{0}] value[{1}]", Log.Escape(key), Log.Escape(value)));
                        // A repeated key voids the whole link instead of letting one value win;
                        // the command made above is discarded before it gets any parameters.
                        if (!parameters.TryAdd(key, value))
                        {
                            Log.Error(string.Format("DeepLinkSystem::Parse - the parameter '{0}' is given twice; the link is not followed", Log.Escape(key)));
                            return new InvalidDeepLink();
                        }
                    }
                }
                else
                {
                    parameters.Base = second;
                }
            }
            link.SetParameters(parameters);
            link.Initialize();
            return link;
        }
    }

    public static class DeepLinkSystemFactory
    {
        /// <summary>
        /// Registered under the interface, which is the type DeepLinksManager asks for.
        /// </summary>
        public static void ConstructService(string objectName) => ServiceContainer.AddService<IDeepLinkSystem>(DeepLinkSystem.Instance);
    }

    /// <summary>
    /// Where links of the app's own URL scheme come in: the launch link (the first command-line argument in the
    /// scheme) and links handed to the running app (the console's "link" command), always on the main thread.
    /// </summary>
    public static class DeepLinkActivation
    {
        public const string KeyScheme = "App.URLScheme";
        public const string DefaultScheme = "wumblet";

        /// <summary>Raised on the main thread for each link that reaches the running app.</summary>
        public static event Action<string>? DeepLinkActivated;

        /// <summary>The app's URL scheme (from the configuration).</summary>
        public static string Scheme
        {
            get
            {
                // Read afresh on each call, so a changed setting counts from the next link on. A
                // missing service, missing key or blank value gives DefaultScheme.
                var config = ServiceContainer.HasService<IConfigurationService>() ? ServiceContainer.GetService<IConfigurationService>() : null;
                return config is not null && config.TryGetValue(KeyScheme, out var s) && s.Trim().Length > 0 ? s.Trim() : DefaultScheme;
            }
        }

        /// <summary>True when <paramref name="link"/> is a link of the app's scheme.</summary>
        public static bool IsAppLink(string? link) =>
            link is not null && link.StartsWith(Scheme + "://", StringComparison.OrdinalIgnoreCase);

        /// <summary>The link the app was launched with ("" when none).</summary>
        public static string AbsoluteURL => AppOptions.Current.Links.FirstOrDefault(IsAppLink) ?? "";

        /// <summary>Hands a link to the running app; from another thread it is queued for the main thread.</summary>
        public static void Activate(string link)
        {
            var rt = EngineRuntime.CurrentOrNull;
            if (rt is not null && !rt.IsMainThread)
            {
                // The queued call enters Activate again, now on the main thread, and goes on to
                // raise the event. Without a running engine the event is raised on the calling
                // thread.
                rt.RunOnMainThread(() => Activate(link));
                return;
            }
            DeepLinkActivated?.Invoke(link);
        }

        /// <summary>
        /// The event is static and outlives its subscribers' scenes and tests, so handlers left
        /// over are dropped here.
        /// </summary>
        internal static void ResetForTests() => DeepLinkActivated = null;
    }

    /// <summary>Receives the app's deep links and runs them; handles the launch link when it is created.</summary>
    public sealed class DeepLinksManager : Behaviour, IDisposable
    {
        public const string NoLink = "[none]";

        /// <summary>
        /// The last link received, stored before parsing, so it also shows a link that failed.
        /// </summary>
        public string deeplinkURL = NoLink;
        /// <summary>
        /// Lets Dispose run twice, once directly and once from OnDestroy, with only the first call
        /// unsubscribing.
        /// </summary>
        private bool subscribed;

        protected override void Awake()
        {
            base.Awake();
            DeepLinkActivation.DeepLinkActivated += onDeepLinkActivated;
            subscribed = true;
            var launch = DeepLinkActivation.AbsoluteURL;
            if (launch.Length > 0) onDeepLinkActivated(launch);
            else deeplinkURL = NoLink;
            // Only one launch link is followed. With links A, A, B and A launched, the equal copy
            // is skipped and only B is warned about.
            foreach (var other in AppOptions.Current.Links)
                if (!ReferenceEquals(other, launch) && other != launch)
                    Log.Warning("DeepLinksManager - launch argument not followed (not the first link of the app's scheme): " + Log.Escape(other));
        }

        public void onDeepLinkActivated(string url)
        {
            Log.Info("DeepLinksManager onDeepLinkActivated: DeepLink url " + Log.Escape(url));
            deeplinkURL = url;
            var system = ServiceContainer.GetService<IDeepLinkSystem>();
            if (system is null) return;
            DeepLink link;
            // The try covers parsing alone: a link that throws there is logged and dropped, while
            // exceptions from Execute go to the caller.
            try { link = system.Parse(url); }
            catch (Exception e)
            {
                Log.Exception(e);
                return;
            }
            link.Execute();
        }

        public void Dispose()
        {
            if (!subscribed) return;
            // The static event would otherwise keep this manager reachable and still running links
            // after its object is destroyed.
            DeepLinkActivation.DeepLinkActivated -= onDeepLinkActivated;
            subscribed = false;
        }

        protected override void OnDestroy()
        {
            Dispose();
            base.OnDestroy();
        }
    }

    public static class DeepLinksFactory
    {
        public static GameObject Construct(string objectName)
        {
            var go = new GameObject(objectName);
            // The manager has to survive scene changes, or links arriving later would find no
            // listener.
            EngineObject.DontDestroyOnLoad(go);
            go.AddComponent<DeepLinksManager>();
            return go;
        }
    }
}
