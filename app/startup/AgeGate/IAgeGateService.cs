namespace Tallowick.AgeGate
{
    /// <summary>The parental gate in front of everything that leaves the child's part of the app.</summary>
    public interface IAgeGateService
    {
        GateProperties Properties { get; set; }

        /// <summary>Shows the gate; false (and no callback) when one is open already or it cannot be shown.</summary>
        bool ShowAgeGate(OnAgeGateClosed closeDelegate);

        void BackButton();
    }
}
