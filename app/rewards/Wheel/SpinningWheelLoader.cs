using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Rewards;
using Wumblet.App.Shell;

namespace Velk.Core.UI.Rewards
{
    /// <summary>Places the reward wheel from its built-in template where the loader stands, hands it the panel and exit button, and goes.</summary>
    public sealed class SpinningWheelLoader : Behaviour
    {
        public string basketTemplatePath = SpinningWheelTemplate.WheelPath;
        public GameObject? panel;
        public Button? exitBackground;

        /// <summary>The wheel placed (none before the loader ran).</summary>
        public UISpinningWheel? Wheel { get; private set; }

        protected override void OnEnable() => InstantiateWheel();

        public void InstantiateWheel()
        {
            if (Wheel is not null) return;
            SpinningWheelTemplate.Register();
            if (!Templates.TryGet(basketTemplatePath, out var template))
            {
                Log.Error("SpinningWheelLoader - no template at " + basketTemplatePath);
                return;
            }
            var go = template.Instantiate(Transform.Parent, false);
            go.Transform.LocalPosition = Transform.LocalPosition;
            go.Transform.LocalRotation = Transform.LocalRotation;
            go.Transform.LocalScale = Transform.LocalScale;
            var wheel = go.GetComponent<UISpinningWheel>()!;
            wheel.panel = panel;
            wheel.exitBackground = exitBackground;
            wheel.Init();
            go.SetActive(true);
            Wheel = wheel;
            Destroy(GameObject);
        }
    }
}
