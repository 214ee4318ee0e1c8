using Tallowick.AgeGate;

namespace Wumblet.App.Startup
{
    /// <summary>The platform's own parental gate, used when the app's panel is missing. It answers on another thread.</summary>
    public interface INativeAgeGate
    {
        void SetProperties(GateProperties properties);

        /// <summary>Shows the gate; <paramref name="onClosed"/> receives one result text, on the gate's thread.</summary>
        void ShowGate(string objectName, string title, string instruction, string finePrint, Action<string> onClosed);

        /// <summary>Asks an open gate to close (its result is then a refusal).</summary>
        void CloseGate(bool success);
    }
}
