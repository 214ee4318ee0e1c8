using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.Core.UI.Util
{
    /// <summary>Keeps its object only on the store this build is for (the Android store, Google).</summary>
    public sealed class PlatformHider : Behaviour
    {
        public enum Platform { iOS = 0, Google = 1, Amazon = 2 }

        /// <summary>The store of this build.</summary>
        public const Platform BuildPlatform = Platform.Google;

        public Platform platformEnabled = Platform.Google;

        protected override void Start()
        {
            if (platformEnabled != BuildPlatform) GameObject.SetActive(false);
        }
    }
}
