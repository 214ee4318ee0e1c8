using Tallowick.AgeGate;
using Tallowick.Core;
using Wumblet.App.Startup.Native;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Core.UI.Upsell
{
    /// <summary>
    /// A self-contained button that opens one other app's store page behind the parental gate. Shown only when it has
    /// an address for this store (Google Play or universal); only http and https addresses open.
    /// </summary>
    public sealed class CrossSellAd : Behaviour
    {
        public string link_iOS = "";
        public string link_Amazon = "";
        public string link_Google = "";
        public string link_Universal = "";

        private Button? button;
        private bool gateOpen;

        /// <summary>The address this build opens: Google Play's, else the universal one.</summary>
        public string Address => !string.IsNullOrEmpty(link_Google) ? link_Google : link_Universal ?? "";

        protected override void Awake()
        {
            base.Awake();
            button = GetComponent<Button>();
            button?.OnClick.AddListener(OpenLink);
        }

        protected override void Start()
        {
            // The addresses are scene data set after creation: the visibility follows them once the scene is built.
            GameObject.SetActive(!string.IsNullOrEmpty(link_Google) || !string.IsNullOrEmpty(link_Universal));
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            button?.OnClick.RemoveListener(OpenLink);
        }

        public void OpenLink()
        {
            var address = Address;
            if (!WebLinks.IsWebAddress(address))
            {
                Log.Error("CrossSellAd::OpenLink - the link button has no http or https address: " + WebLinks.Mask(address));
                return;
            }
            if (gateOpen) return;
            var gate = ServiceContainer.HasService<IAgeGateService>() ? ServiceContainer.GetService<IAgeGateService>() : null;
            if (gate is null)
            {
                Log.Warning("CrossSellAd::OpenLink - no parental gate exists; nothing is opened");
                return;
            }
            gateOpen = true;
            bool shown = gate.ShowAgeGate(result =>
            {
                gateOpen = false;
                if (WebLinks.GatePassed(result)) WebLinks.OpenWebAddress(address, "CrossSellAd::OpenLink");
            });
            if (!shown) gateOpen = false;
        }
    }
}
