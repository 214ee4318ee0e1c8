using System.Globalization;
using Wumblet.App.Startup.Native;
using Wumblet.Engine;
using Firebase.Tallowick.Android;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// The desktop's stand-in for the native in-app-messaging manager. Nothing shows campaign messages on the
    /// desktop; a tap on a message's action is played from the device profile's extra answer "InAppMessage.Click"
    /// (delivered once, when the callback is registered) or from the debug console ("fiam_click URL [gated]"), and
    /// always reaches the bridge on a worker thread, as the native callback does.
    /// The answer "InAppMessage.Available" = "false" stands for packaging without the manager class.
    /// </summary>
    /// <remarks>
    /// "InAppMessage.Click" holds "key=value" pairs separated by ';': id, campaign, type (0–3), gate (true/false) and
    /// url, e.g. "id=m1;campaign=spring;type=3;gate=false;url=https://example.org/page".
    /// </remarks>
    public sealed class DesktopFIAMNativePlatform : IFIAMNativePlatform
    {
        public const string AvailableKey = "InAppMessage.Available";
        public const string ClickKey = "InAppMessage.Click";
        public const string ConsoleCommand = "fiam_click";

        private static readonly object Activity = new();
        private static readonly object Context = new();

        public object GetCurrentActivity() => Activity;

        public object GetApplicationContext(object activity) => Context;

        public IFIAMNativeManager GetFIAMManagerImpl(object applicationContext, object activity)
        {
            if (!DesktopNativeThread.Available(AvailableKey))
                throw new TypeLoadException("class com.tallowick.firebase.inappmessaging.FIAMManager not found");
            return new Manager(applicationContext);
        }

        /// <summary>The manager; <see cref="Click"/> plays a tap on a message's action.</summary>
        public sealed class Manager : IFIAMNativeManager
        {
            private FIAMNotificationCallback? callback;

            internal Manager(object context) => mContext = context;

            public object? mContext { get; }

            public void setMessageClickWithActionCallback(FIAMNotificationCallback proxy)
            {
                callback = proxy;
                global::Tallowick.UI.ConsoleView.RegisterCommand(ConsoleCommand, args =>
                {
                    if (args.Length == 0) { Log.Warning("fiam_click URL [gated]"); return; }
                    bool gated = args.Length > 1 && bool.TryParse(args[1], out var g) && g;
                    Click(new Message("console", "console", 3, gated, args[0]));
                });
                if (DesktopNativeThread.Extra(ClickKey) is { Length: > 0 } description) Click(Parse(description));
            }

            /// <summary>Delivers a tap on the message's action to the callback on a worker thread.</summary>
            public Thread? Click(IFIAMNativeMessage message)
            {
                var proxy = callback;
                if (proxy is null) return null;
                return DesktopNativeThread.Answer("FIAMManager", () => proxy.onMessageClickedWithActionCallback(message));
            }
        }

        /// <summary>A native message of the desktop manager.</summary>
        public sealed record Message(string Id, string Campaign, int DisplayType, bool AgeGate, string ActionUrl) : IFIAMNativeMessage
        {
            public string getMessageId() => Id;
            public string getCampaignName() => Campaign;
            public int getDisplayType() => DisplayType;
            public bool getAgeGateEnabled() => AgeGate;
            public string getActionUrl() => ActionUrl;
        }

        /// <summary>A message from the "key=value;…" form of the device profile.</summary>
        public static Message Parse(string description)
        {
            var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var part in description.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                int eq = part.IndexOf('=');
                if (eq > 0) values[part[..eq].Trim()] = part[(eq + 1)..].Trim();
            }
            int type = values.TryGetValue("type", out var t) && int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
            bool gate = values.TryGetValue("gate", out var gv) && bool.TryParse(gv, out var b) && b;
            return new Message(values.GetValueOrDefault("id", ""), values.GetValueOrDefault("campaign", ""), type, gate, values.GetValueOrDefault("url", ""));
        }
    }
}
