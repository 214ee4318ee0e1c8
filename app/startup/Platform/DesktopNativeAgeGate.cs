using Tallowick.Core;
using Tallowick.AgeGate;
using Wumblet.App.Core;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// The desktop's native gate: the result text comes from the device profile ("AgeGate.NativeResult", default
    /// "fail"), answered on a worker thread. Only the text "success" (any letter case) counts as passed.
    /// </summary>
    public sealed class DesktopNativeAgeGate : INativeAgeGate
    {
        private readonly object gate = new();
        private Action<string>? pending;

        public GateProperties Properties { get; private set; }

        /// <summary>Makes the gate of this platform (tests replace it).</summary>
        public static Func<INativeAgeGate> Factory { get => FactorySlot.Value; set => FactorySlot.Value = value; }
        private static readonly AppSlot<Func<INativeAgeGate>> FactorySlot = AppSlot<Func<INativeAgeGate>>.Made(() => static () => new DesktopNativeAgeGate());

        public void SetProperties(GateProperties properties) => Properties = properties;

        public void ShowGate(string objectName, string title, string instruction, string finePrint, Action<string> onClosed)
        {
            lock (gate) pending = onClosed;
            var answer = NativeBridge.Extra(NativeBridge.Keys.NativeGateResult) ?? "fail";
            NativeBridge.AnswerOnWorker("AgeGateNative.showGate", () => Answer(answer));
        }

        public void CloseGate(bool success) => NativeBridge.AnswerOnWorker("AgeGateNative.closeGate", () => Answer(success ? "success" : "closed"));

        private void Answer(string result)
        {
            Action<string>? callback;
            lock (gate)
            {
                callback = pending;
                pending = null;
            }
            callback?.Invoke(result);
        }
    }
}
