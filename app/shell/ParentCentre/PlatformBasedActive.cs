using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>
    /// Keeps its object only on the platforms it is active for: a phone build by its flag, the desktop program by
    /// <see cref="isOtherActive"/> (controls that lead to phone settings are hidden there).
    /// </summary>
    public sealed class PlatformBasedActive : Behaviour
    {
        public bool isIOSActive, isAndroidActive = true, isAmazonActive, isOtherActive;

        public bool ActiveHere => Application.Platform switch
        {
            RuntimePlatform.Android => isAndroidActive,
            RuntimePlatform.IOS => isIOSActive,
            _ => isOtherActive,
        };

        protected override void Awake()
        {
            if (!ActiveHere) GameObject.SetActive(false);
        }
    }
}
