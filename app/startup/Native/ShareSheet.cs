using System.Globalization;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Startup.Native
{
    /// <summary>
    /// The system share sheet. The desktop has none: its stand-in writes what would be shared to the log and keeps
    /// it for this run (<see cref="Shared"/>), so nothing leaves the machine.
    /// </summary>
    public static class ShareSheet
    {
        public sealed record Item(string Subject, string Text);

        private sealed class ShareHistory { public readonly List<Item> Items = new(); }

        /// <summary>What was shared in this run, oldest first.</summary>
        public static IReadOnlyList<Item> Shared => AppRuntimeContext.Current.GetOrAdd(() => new ShareHistory()).Items;

        public static void Share(string subject, string text)
        {
            AppRuntimeContext.Current.GetOrAdd(() => new ShareHistory()).Items.Add(new Item(subject, text));
            Log.Info(string.Format(CultureInfo.InvariantCulture, "ShareSheet::Share - subject '{0}', text '{1}'", subject, text));
        }
    }
}
