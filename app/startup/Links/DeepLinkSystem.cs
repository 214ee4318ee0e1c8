/*
 * Parses link text into a ready DeepLink, using a registry that maps each command word to a
 * factory. Parse picks the factory by the first segment, fills the parameters from the second,
 * initializes the command and returns it without executing it. An unknown command or a repeated
 * parameter gives an InvalidDeepLink, not null. Other code can add or replace commands through the
 * two activator methods.
 */
using System.Globalization;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Startup;

namespace Tallowick.Linking
{
    /// <summary>Turns links of the form scheme://command/base?key=value into commands.</summary>
    public sealed class DeepLinkSystem : Singleton<DeepLinkSystem>, IDeepLinkSystem
    {
        private static readonly char[] _slashSeperators = { '/' };
        private static readonly char[] _paramSeperators = { '?', '&', '=' };

        /// <summary>
        /// Keys compare ordinally, so "ShowProduct" does not find "showproduct".
        /// </summary>
        public Dictionary<string, Func<DeepLink>> FactoryRegistry { get; } = new(StringComparer.Ordinal)
        {
            ["showproduct"] = static () => new DeepLinkAppstore(),
            ["opengatedurl"] = static () => new DeepLinkOpenUrl(),
            [Velk.Core.Link.LinkDispatcher.VALUE_BOOK_MENU] = static () => new DeepLinkBooksMenu(),
            [Velk.Core.Link.LinkDispatcher.VALUE_MUSIC_MENU] = static () => new DeepLinkMusicMenu(),
        };

        /// <summary>
        /// Adds only new commands; a key in use keeps its factory and the result is false.
        /// </summary>
        public bool RegisterDeepLinkActivator(string key, Func<DeepLink> factory)
        {
            if (FactoryRegistry.ContainsKey(key))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Key: [{0}] already exists!", Log.Escape(key)));
                return false;
            }
            FactoryRegistry.Add(key, factory);
            return true;
        }

        /// <summary>
        /// The counterpart for existing commands: an unknown key is refused, not added.
        /// </summary>
        public bool ReplaceDeepLinkActivator(string key, Func<DeepLink> factory)
        {
            if (!FactoryRegistry.ContainsKey(key))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Cannot Remove key[{0}] as it does not exist!", Log.Escape(key)));
                return false;
            }
            FactoryRegistry[key] = factory;
            return true;
        }

        public DeepLink Parse(string deepLink)
        {
            Log.Info("Parsing DeepLink format : " + Log.Escape(deepLink));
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
            if (segments.Length > 1)
            {
                var second = segments[1];
                if (second.Contains('?'))
                {
                    // The three separators are treated alike, so "123?a=1&b=2" becomes 123, a, 1,
                    // b, 2: the base first, then keys and values in turn.
                    var pieces = second.Split(_paramSeperators);
                    parameters.Base = pieces[0];
                    // The bound needs a value after each key, so the lone key in "123?a" is
                    // dropped.
                    for (int i = 1; i + 1 < pieces.Length; i += 2)
                    {
                        var (key, value) = (pieces[i], pieces[i + 1]);
                        Log.Info(string.Format(CultureInfo.InvariantCulture, "Adding Parameter: key[{0}] value[{1}]", Log.Escape(key), Log.Escape(value)));
                        if (!parameters.TryAdd(key, value))
                        {
                            Log.Error(string.Format(CultureInfo.InvariantCulture, "DeepLinkSystem::Parse - the parameter '{0}' is given twice; the link is not followed", Log.Escape(key)));
                            return new InvalidDeepLink();
                        }
                    }
                }
                else
                {
                    parameters.Base = second;
                }
            }
            // Parameters go in before Initialize, so an override can already read them.
            link.SetParameters(parameters);
            link.Initialize();
            return link;
        }
    }
}
