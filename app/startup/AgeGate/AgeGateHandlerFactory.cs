/*
 * Registers the AgeGateHandler singleton in ServiceContainer under the IAgeGateService interface.
 */
using Tallowick.Core;

namespace Tallowick.AgeGate
{
    public static class AgeGateHandlerFactory
    {
        public static void ConstructService(string objectName) => ServiceContainer.AddService<IAgeGateService>(AgeGateHandler.Instance);
    }
}
