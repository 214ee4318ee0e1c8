using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>A text that differs by store; this build shows the Android (Google) one.</summary>
    public sealed class TextPerPlatform : Behaviour
    {
        public string apple = "", amazon = "", google = "";

        protected override void Awake()
        {
            if (GetComponent<UIText>() is { } t) t.Text = google;
        }
    }
}
