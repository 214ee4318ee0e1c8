using System.Globalization;
using System.Numerics;
using Tallowick.Core;
using Tallowick.Inputs;
using Tallowick.Localisation.Terms;
using Tallowick.Platform;
using Velk.Core.Analytics;
using Wumblet.Engine;

namespace Tallowick.AgeGate
{
    public static class AgeGateHandlerFactory
    {
        public static void ConstructService(string objectName) => ServiceContainer.AddService<IAgeGateService>(AgeGateHandler.Instance);
    }
}
