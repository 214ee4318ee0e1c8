using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>Keeps its object by platform; this build is for Android.</summary>
    public sealed class PlatformBasedActive : Behaviour
    {
        public bool isIOSActive, isAndroidActive = true, isAmazonActive, isOtherActive;

        protected override void Awake()
        {
            if (!isAndroidActive) GameObject.SetActive(false);
        }
    }
}
