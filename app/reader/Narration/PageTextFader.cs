using Wumblet.Engine;
using Wumblet.Engine.UI;
using Tallowick;
using Tallowick.Reader;

namespace Wumblet.App.Reader
{
    /// <summary>Fades the page's words with the page fader (the words are drawn on their own canvas, over the pictures).</summary>
    public sealed class PageTextFader : Behaviour
    {
        protected override void LateUpdate()
        {
            if (this.OwnPage()?.TextOverlayCanvas?.GameObject.GetComponent<CanvasGroup>() is not { } group) return;
            group.Alpha = 1f - (this.OwnAdornedPage()?.FaderOpacity ?? 0f);
        }
    }
}
