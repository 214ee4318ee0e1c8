using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.RUR123
{
    /// <summary>The download bar's holder: hidden until a download shows it, its first child's image as the bar (empty at start).</summary>
    public sealed class MenuDownloadProgress : Behaviour
    {
        public Image? ProgressBar;

        protected override void Start()
        {
            GameObject.SetActive(false);
            if (Transform.ChildCount > 0) ProgressBar = Transform.GetChild(0).GetComponent<Image>();
            if (ProgressBar is not null) ProgressBar.FillAmount = 0f;
        }
    }
}
