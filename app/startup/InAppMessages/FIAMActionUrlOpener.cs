using System.Globalization;
using Tallowick.AgeGate;
using Tallowick.Core;
using Wumblet.App.Startup.Native;
using Tallowick.UI;
using Wumblet.Engine;
using Firebase.Tallowick;
using Wumblet.App.Core;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// Opens the action addresses of tapped in-app messages. Every address waits for the parental gate, whatever the
    /// message's own age-gate flag says (a campaign must not be able to send a child out of the app), and only http and
    /// https addresses are opened. A refused or failed gate shows the "parents only" error.
    /// </summary>
    public static class FIAMActionUrlOpener
    {
        private static bool gateOpen { get => _gateOpenSlot.Value; set => _gateOpenSlot.Value = value; }
        private static readonly AppSlot<bool> _gateOpenSlot = new(default(bool)!);

        /// <summary>Subscribes the opener to the wrapper's in-app message click event (once).</summary>
        public static void Attach(IFirebaseCoreService wrapper)
        {
            ArgumentNullException.ThrowIfNull(wrapper);
            wrapper.OnFIAMActionUrlMessageClicked -= Open;
            wrapper.OnFIAMActionUrlMessageClicked += Open;
        }

        public static void Detach(IFirebaseCoreService wrapper)
        {
            ArgumentNullException.ThrowIfNull(wrapper);
            wrapper.OnFIAMActionUrlMessageClicked -= Open;
        }

        /// <summary>Shows the gate, then opens <paramref name="url"/> when it was passed; <paramref name="ageGate"/> is only logged.</summary>
        public static void Open(string url, bool ageGate)
        {
            const string origin = "FIAMActionUrlOpener::Open";
            if (!WebLinks.IsWebAddress(url))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} - the message's action {1} is not an http or https address; nothing is opened", origin, WebLinks.Mask(url)));
                return;
            }
            if (gateOpen) return;
            var gate = ServiceContainer.HasService<IAgeGateService>() ? ServiceContainer.GetService<IAgeGateService>() : null;
            if (gate is null)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0} - no parental gate exists; {1} is not opened", origin, WebLinks.Mask(url)));
                return;
            }
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} - asking the parental gate for {1} (message flag {2})", origin, WebLinks.Mask(url), ageGate ? "gated" : "not gated"));
            gateOpen = true;
            bool shown = gate.ShowAgeGate(result =>
            {
                gateOpen = false;
                if (WebLinks.GatePassed(result)) WebLinks.OpenWebAddress(url, origin);
                else ShowParentsOnly();
            });
            if (!shown) gateOpen = false;
        }

        private static void ShowParentsOnly()
        {
            var dialogs = ServiceContainer.HasService<IDialogService>() ? ServiceContainer.GetService<IDialogService>() : null;
            dialogs?.ShowError(DialogString.ErrorParentsOnly.GetLocalisedString(), null, null);
        }
    }
}
