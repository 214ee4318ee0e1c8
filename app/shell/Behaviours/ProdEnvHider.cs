using Tallowick.Configuration.Local;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.Core.UI.Util
{
    /// <summary>Keeps its object only on staging builds (deployment target "staging").</summary>
    public sealed class ProdEnvHider : Behaviour
    {
        public const string Staging = "staging";

        /// <summary>True when the configured deployment target is staging.</summary>
        public static bool IsStaging()
        {
            var config = ServiceContainer.HasService<IConfigurationService>() ? ServiceContainer.GetService<IConfigurationService>() : null;
            return config is not null && config.DeploymentTarget == Staging;
        }

        protected override void Start()
        {
            if (!IsStaging()) GameObject.SetActive(false);
        }
    }
}
