using Tallowick.AgeGate;
using Tallowick.Core;
using Wumblet.Engine;

namespace Wumblet.App.Shell
{
    /// <summary>The export's gate through the app's parental gate; with no gate service the export is refused (logged).</summary>
    public sealed class ParentalExportGate : IExportGate
    {
        private readonly AppRuntimeContext app;

        public ParentalExportGate(AppRuntimeContext app) => this.app = app;

        public void Guard(Action onPass)
        {
            if (app.Services.Find<IAgeGateService>() is not { } gate)
            {
                Log.Warning("ParentalExportGate - no parental gate; the picture is not exported");
                return;
            }
            if (!gate.ShowAgeGate(result => { if (AgeGateHandler.Passed(result)) onPass(); }))
                Log.Warning("ParentalExportGate - the parental gate could not be shown");
        }
    }
}
