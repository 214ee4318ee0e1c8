using Wumblet.Engine;

namespace Wumblet.App.Content
{
    /// <summary>A picture view that keeps the picture and shows or hides its own object.</summary>
    public sealed class PictureView : Behaviour, IPictureView
    {
        public Texture2D? Picture { get; set; }
        public bool Active { get => GameObject.ActiveSelf; set => GameObject.SetActive(value); }
    }
}
