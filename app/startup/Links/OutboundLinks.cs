using Tallowick.AgeGate;
using Tallowick.Core;
using Tallowick.UI;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// The one way out of the app: an address opens only after the parental gate has been passed, and only when its
    /// scheme is http or https, or it is a page shipped in the app's data (mailto where the caller allows it).
    /// </summary>
    public static partial class OutboundLinks
    {
        /// <summary>
        /// True when <paramref name="url"/> is an absolute http or https address, a page shipped in the app's data
        /// (<see cref="LinkTable.Resolve"/>), or, when allowed, a mailto address of
        /// one plain address; with <paramref name="allowMailSubject"/> that address may carry a subject of
        /// percent-escaped safe characters (nothing else: no copies, no body).
        /// </summary>
        public static bool IsAllowed(string? url, bool allowMailto = false, bool allowMailSubject = false)
        {
            if (string.IsNullOrWhiteSpace(url)) return false;
            url = LinkTable.Resolve(url);
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return uri.Host.Length > 0;
            if (uri.IsFile) return uri.Host.Length == 0 && LinkTable.IsShippedPage(uri.LocalPath);
            if (allowMailto && uri.Scheme == Uri.UriSchemeMailto)
            {
                var rest = url["mailto:".Length..];
                int q = rest.IndexOf('?');
                if (q < 0) return SafeNames.IsPlainEmailAddress(rest);
                return allowMailSubject && SafeNames.IsPlainEmailAddress(rest[..q]) && MailSubject().IsMatch(rest[(q + 1)..]);
            }
            return false;
        }

        [System.Text.RegularExpressions.GeneratedRegex(@"^subject=[A-Za-z0-9%._~!'()*,;:-]*$", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
        private static partial System.Text.RegularExpressions.Regex MailSubject();

        /// <summary>Opens an allowed address with the platform's opener; anything else is refused and logged.</summary>
        public static bool Open(string url, bool allowMailto = false, bool allowMailSubject = false)
        {
            url = LinkTable.Resolve(url);
            if (!IsAllowed(url, allowMailto, allowMailSubject))
            {
                Log.Error("OutboundLinks::Open - refused an address that is not an allowed web address: " + url);
                return false;
            }
            return Application.OpenURL(url);
        }

        /// <summary>A mail link to a plain address with a subject that is encoded here; anything else is refused and logged.</summary>
        public static bool OpenMail(string address, string subject)
        {
            if (!SafeNames.IsPlainEmailAddress(address))
            {
                Log.Error("OutboundLinks::OpenMail - refused an address that is not a plain mail address: " + address);
                return false;
            }
            return Application.OpenURL("mailto:" + address + "?subject=" + Uri.EscapeDataString(subject));
        }

        /// <summary>
        /// Shows the parental gate and runs <paramref name="onPassed"/> only when it is passed. When the gate cannot be
        /// shown, or is refused, <paramref name="onRefused"/> runs (if given). Returns whether the gate was shown.
        /// </summary>
        public static bool AfterGate(Action onPassed, Action<string>? onRefused = null)
        {
            var gate = ServiceContainer.HasService<IAgeGateService>() ? ServiceContainer.GetService<IAgeGateService>() : null;
            if (gate is null)
            {
                Log.Warning("OutboundLinks::AfterGate - no parental gate exists; nothing is opened");
                onRefused?.Invoke("no gate");
                return false;
            }
            bool shown = gate.ShowAgeGate(result =>
            {
                if (AgeGateHandler.Passed(result)) onPassed();
                else onRefused?.Invoke(result);
            });
            if (!shown) onRefused?.Invoke("not shown");
            return shown;
        }

        /// <summary>The gate, then <see cref="Open"/>; a refusal shows the "parents only" error.</summary>
        public static bool OpenAfterGate(string url, bool allowMailto = false, bool allowMailSubject = false) =>
            AfterGate(() => Open(url, allowMailto, allowMailSubject), _ => ShowParentsOnlyError());

        /// <summary>The dialog service's "parents only" error (when a dialog service exists).</summary>
        public static void ShowParentsOnlyError()
        {
            var dialogs = ServiceContainer.HasService<IDialogService>() ? ServiceContainer.GetService<IDialogService>() : null;
            dialogs?.ShowError(DialogString.ErrorParentsOnly.GetLocalisedString(), null, null);
        }
    }
}
