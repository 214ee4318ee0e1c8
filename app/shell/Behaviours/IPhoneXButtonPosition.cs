using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Shell;

namespace Velk.Core.UI
{
    /// <summary>Moves a button to another anchored position on very wide screens (width / height above the threshold).</summary>
    public sealed class IPhoneXButtonPosition : Behaviour
    {
        public float ratioTreshold = 2f;
        public Vector2 anchoredPosition;

        protected override void Start()
        {
            if (Screen.Height <= 0 || (float)Screen.Width / Screen.Height <= ratioTreshold) return;
            if (GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = anchoredPosition;
        }
    }
}
