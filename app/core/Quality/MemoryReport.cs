using Tallowick.UI;
using Wumblet.Engine;

namespace Wumblet.App.Core
{
    /// <summary>
    /// A developer's view of where the managed heap goes: the heap's figures and the largest holders of arrays and
    /// strings by owner (<see cref="HeapCensus"/>), logged by the console command "memory_report" or, with
    /// `--config Debug.MemoryReport=true`, after each memory clean-up that follows a scene load. The census reflects
    /// over every reachable object (about a second on the hub), so it never runs on its own.
    /// </summary>
    public static class MemoryReport
    {
        public const string CommandName = "memory_report";
        public const string ConfigKey = "Debug.MemoryReport";
        private const int Owners = 40;

        /// <summary>True when the run asked for a report after each clean-up.</summary>
        public static bool Requested =>
            string.Equals(Wumblet.Engine.Hosting.AppOptions.Current.ConfigOverride(ConfigKey), "true", StringComparison.OrdinalIgnoreCase);

        public static void RegisterCommand() => ConsoleView.RegisterCommand(CommandName, _ => Log(EngineRuntime.Current, "asked for"));

        /// <summary>Logs the heap's figures and the census of what <paramref name="runtime"/> and the app's types reach.</summary>
        public static void Log(EngineRuntime runtime, string when)
        {
            Wumblet.Engine.Log.Info("MemoryReport - " + when + ": " + HeapCensus.HeapSummary());
            var ours = AppDomain.CurrentDomain.GetAssemblies()
                .Where(a => a.GetName().Name is { } n && n.StartsWith("Wumblet", StringComparison.OrdinalIgnoreCase));
            var census = HeapCensus.Take(new object[] { runtime }, ours);
            Wumblet.Engine.Log.Info("MemoryReport - " + census.Report(Owners));
        }
    }
}
