// Stand-ins until the platform integration lands; deleted at merge
using System.Numerics;

namespace Tallowick.AgeGate
{
    /// <summary>Texts, fonts and colours of the parental gate.</summary>
    public struct GateProperties
    {
        public string TitleText;
        public string InstructionText;
        public string FinePrintText;
        public string SupportedFontMedium;
        public string SupportedFontBold;
        public Vector4 TextColor;
        public Vector4 FinePrintColor;
        public Vector4 DashColor;
        public Vector4 GradientTopColor;
        public Vector4 GradientBottomColor;
        public Vector4 BorderColor;
        public bool RemoveInnerBorder;
    }

    /// <summary>The result of a gate: only "success" (compared without regard to case) means passed.</summary>
    public delegate void OnAgeGateClosed(string result);

    /// <summary>The parental gate in front of everything that leaves the child's part of the app.</summary>
    public interface IAgeGateService
    {
        GateProperties Properties { get; set; }

        /// <summary>Shows the gate; false (and no callback) when one is open already or it cannot be shown.</summary>
        bool ShowAgeGate(OnAgeGateClosed closeDelegate);

        void BackButton();
    }
}

namespace Tallowick.AppStore
{
    /// <summary>Opens store pages of apps by their store id.</summary>
    public interface IAppStoreHandler
    {
        void OnOpenAppInStore(string appId, bool forceOverrideController);
        bool IsIOSOnMac();
    }
}

namespace Tallowick.Configuration.Remote
{
    /// <summary>The remote configuration: a flat table of typed values.</summary>
    public interface IRemoteConfig
    {
        /// <summary>True and the value when <paramref name="key"/> holds a value of exactly the kind <typeparamref name="T"/>.</summary>
        bool TryGetValue<T>(string key, out T value);

        /// <summary>Raised with the configuration each time a new table is in force.</summary>
        event Action<IRemoteConfig> RemoteConfigUpdatedEvent;

        string Environment { get; set; }
    }
}
