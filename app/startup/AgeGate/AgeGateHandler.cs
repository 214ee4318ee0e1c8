/*
 * Opens a parental gate for a caller and carries one answer back. ShowAgeGate keeps the caller's
 * delegate, marks the operation as in progress and chooses between the panel and the native gate;
 * both routes end in OnGateClosed, which clears that state and then calls the delegate.
 * OnInitialize prepares the native gate, the properties and the panel's template, and OnEnable
 * turns the template into the panel, so the template has to be registered before OnEnable looks
 * for it.
 */
using System.Globalization;
using System.Numerics;
using Tallowick.Core;
using Tallowick.Inputs;
using Tallowick.Platform;
using Velk.Core.Analytics;
using Wumblet.Engine;
using Wumblet.App.Core;
using Wumblet.App.Startup;

namespace Tallowick.AgeGate
{
    /// <summary>
    /// Shows the app's birth-year panel ("AgeGate_Landscape"), or the platform's native gate when the panel is missing.
    /// One gate at a time; its result reaches the caller on the main thread.
    /// </summary>
    public sealed class AgeGateHandler : Singleton<AgeGateHandler>, IAgeGateService, IHardwareButtonListener
    {
        public const string Success = "success";
        public const string Failure = "fail";
        public const string GateObjectName = "AgeGate_Landscape";
        public const string EventView = "parent_gate_view";
        public const string EventSuccess = "parent_gate_success";

        /// <summary>
        /// Set when a gate opens and cleared in OnGateClosed; while true, a second ShowAgeGate is
        /// refused and a result is accepted.
        /// </summary>
        private bool _operationInProgress;
        private OnAgeGateClosed? _closeDelegate;
        private GateProperties _properties;
        private GameObject? ageGateObject;
        private INativeAgeGate? nativeGate;

        public bool IsOpen => _operationInProgress;

        /// <summary>The panel's object, when the app's panel exists.</summary>
        public GameObject? AgeGateObject => ageGateObject;

        /// <summary>True when <paramref name="result"/> means the gate was passed.</summary>
        public static bool Passed(string? result) => string.Equals(result, Success, StringComparison.OrdinalIgnoreCase);

        protected override void OnInitialize()
        {
            base.OnInitialize();
            nativeGate = DesktopNativeAgeGate.Factory();
            _properties = new GateProperties
            {
                TitleText = UITermLocalisation.GetTranslation("ParentGate/pg_title"),
                InstructionText = UITermLocalisation.GetTranslation("ParentGate/pg_description"),
                FinePrintText = UITermLocalisation.GetTranslation("ParentGate/pg_safe_information"),
                SupportedFontMedium = "Quicksand-Medium.ttf",
                SupportedFontBold = "Quicksand-Bold.ttf",
                TextColor = ToColor("#0a6382"),
                FinePrintColor = ToColor("#708f9c"),
                DashColor = ToColor("#21d6eb"),
                GradientTopColor = ToColor("#21d6eb"),
                GradientBottomColor = ToColor("#17c7e1"),
                BorderColor = new Vector4(1, 1, 1, 1),
                RemoveInnerBorder = false,
            };
            // Needs both nativeGate and _properties set above; with no native gate yet the call
            // would silently do nothing.
            SetPropertiesNative();
            Velk.AgeGate.RegisterTemplate();
            Velk.AgeGate.RegisterConsoleCommand();
        }

        protected override void OnEnable()
        {
            base.OnEnable();
            // Keeps a panel that still exists when the handler is enabled again. Without a
            // template ageGateObject stays unset, which sends ShowAgeGate to the native gate.
            if (ageGateObject.Exists() || !Templates.Contains(GateObjectName)) return;
            ageGateObject = Templates.Instantiate(GateObjectName, Transform, worldPositionStays: false);
            ageGateObject.GetComponent<Velk.AgeGate>()?.SetProperties(_properties);
        }

        public GateProperties Properties
        {
            get => _properties;
            set
            {
                _properties = value;
                SetPropertiesNative();
            }
        }

        private void SetPropertiesNative()
        {
            // GateProperties is a struct, so p is a copy: the alphas forced to 1 reach the native
            // gate only, and _properties keeps the values it was given.
            var p = _properties;
            p.TextColor.W = 1;
            p.GradientTopColor.W = 1;
            p.GradientBottomColor.W = 1;
            p.FinePrintColor.W = 1;
            p.BorderColor.W = 1;
            nativeGate?.SetProperties(p);
        }

        public bool ShowAgeGate(OnAgeGateClosed closeDelegate)
        {
            // A development host refuses before a listener is pushed or the delegate is kept, so
            // the caller gets false and no callback.
            if (Application.IsDevelopmentHost)
            {
                Log.Info("ShowNativeGate - Not supported");
                _operationInProgress = false;
                return false;
            }
            if (_operationInProgress) return false;
            _closeDelegate = closeDelegate;
            _operationInProgress = true;
            // Pushed once per opened gate and popped in OnGateClosed, so the back key reaches this
            // handler only while its gate is open.
            if (ServiceContainer.HasService<IHardwareButtonService>()) ServiceContainer.GetService<IHardwareButtonService>()?.PushListener(this);
            var analytics = ServiceContainer.HasService<AnalyticsService>() ? ServiceContainer.GetService<AnalyticsService>() : null;
            analytics?.Send(EventView);
            analytics?.LogScreenView(AnalyticsNames.screenAgeGate, nameof(AgeGateHandler));

            var panel = ageGateObject.Exists() ? ageGateObject!.GetComponent<Velk.AgeGate>() : null;
            if (panel is not null)
            {
                panel.Show(OnAgeGateSuccess, OnAgeGateFailure);
                return true;
            }
            // The native gate answers on its own thread; the answer is queued for the main thread.
            var dispatcher = MainThreadDispatcher.In(this.App());
            (nativeGate ??= DesktopNativeAgeGate.Factory()).ShowGate(GameObject.Name, _properties.TitleText, _properties.InstructionText,
                _properties.FinePrintText, result => dispatcher.Enqueue(() => OnGateClosed(result)));
            return true;
        }

        public void OnAgeGateSuccess() => OnGateClosed(Success);

        public void OnAgeGateFailure() => OnGateClosed(Failure);

        /// <summary>Where every gate ends: the caller hears the result once.</summary>
        public void OnGateClosed(string msg)
        {
            // Drops an answer that arrives when no gate is open, such as a second one for the same
            // gate, so the listener is not popped twice.
            if (!_operationInProgress) return;
            if (ServiceContainer.HasService<IHardwareButtonService>()) ServiceContainer.GetService<IHardwareButtonService>()?.PopListener(this);
            if (Passed(msg))
            {
                var analytics = ServiceContainer.HasService<AnalyticsService>() ? ServiceContainer.GetService<AnalyticsService>() : null;
                analytics?.Send(EventSuccess);
            }
            // The state is cleared before the call: the callback already sees IsOpen as false, and
            // an exception in it, which is logged, cannot leave the gate marked as open.
            var callback = _closeDelegate;
            _closeDelegate = null;
            _operationInProgress = false;
            try { callback?.Invoke(msg); }
            catch (Exception e) { Log.Exception(e); }
        }

        /// <summary>The back key closes an open gate as a refusal (the panel's, else the native one).</summary>
        public void BackButton()
        {
            if (!_operationInProgress) return;
            var panel = ageGateObject.Exists() ? ageGateObject!.GetComponent<Velk.AgeGate>() : null;
            // The panel runs its failure callback, which comes back through OnAgeGateFailure to
            // OnGateClosed with "fail".
            if (panel is not null && panel.IsShown) panel.CloseAgeGateWithError();
            else nativeGate?.CloseGate(false);
        }

        /// <summary>"#RRGGBB" or "RRGGBBAA" as a colour of four floats 0..1 (alpha 1 when not given).</summary>
        public static Vector4 ToColor(string text)
        {
            var hex = text.StartsWith('#') ? text[1..] : text;
            // Six digits get an opaque alpha so that red always sits in the top byte: "#0a6382"
            // becomes 0a6382FF, giving 10/255, 99/255, 130/255 and 1. Text that is not hexadecimal
            // makes the parse throw.
            if (hex.Length == 6) hex += "FF";
            uint v = uint.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return new Vector4(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        }
    }
}
