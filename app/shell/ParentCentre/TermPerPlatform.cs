using Wumblet.Engine;
using Wumblet.App.Shell;

namespace Velk.Core.UI.ParentCenter
{
    /// <summary>A UI term that differs by store; this build uses the Android (Google) one.</summary>
    public sealed class TermPerPlatform : Behaviour
    {
        public string apple = "", amazon = "", google = "";

        protected override void Awake()
        {
            if (GetComponent<TermText>() is { } term)
            {
                term.Term = google;
                term.Refresh();
            }
        }
    }
}
