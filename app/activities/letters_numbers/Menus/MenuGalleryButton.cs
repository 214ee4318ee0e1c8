using System.Numerics;
using Velk.Core.UI;
using Wumblet.App.Core;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// The gallery button of the letters and numbers sub-menus: a round picture button in the lower right corner that
    /// opens the decorated pictures in the sub-menu's own gallery. It is built hidden; the menu shows it when it starts.
    /// </summary>
    public static class MenuGalleryButton
    {
        public const string ObjectName = "Button_Gallery";
        public const float Size = 104f;

        /// <summary>
        /// Builds the button and its gallery under <paramref name="canvasRoot"/>; a press runs <paramref name="open"/>
        /// with the button's gallery launcher (the launcher operation that names the menu's way back).
        /// </summary>
        public static GameObject Create(Transform canvasRoot, Action<CreativePlayClickHandler> open)
        {
            var size = new Vector2(Size, Size);
            var holder = UIFactory.CreateRect(ObjectName, canvasRoot, size);
            holder.AnchorMin = holder.AnchorMax = new Vector2(1, 0);
            holder.AnchoredPosition = new Vector2(-80, 76);
            ShellUi.Shadow(holder.Transform, size, (int)Size / 2, new Vector2(0, -7));
            var p = new Wumblet.App.Startup.Packaging.Painter(Wumblet.App.Startup.Packaging.Painter.NewTexture(128, 128, "GalleryButtonFace")).Clear(Color.Clear);
            p.Disc(64, 64, 62, Color.White);
            p.Disc(64, 64, 54, Palette.SkyBlue);
            var face = UIFactory.CreateImage(holder.Transform, "Face", size, Color.White, Sprite.Create(p.Done()));
            var button = face.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            var icon = UIFactory.CreateImage(face.Transform, "Icon", size * 0.62f, Color.White, Sprite.Create(DecorateArt.GalleryIcon()));
            icon.RaycastTarget = false;

            var launcher = holder.GameObject.AddComponent<CreativePlayClickHandler>();
            launcher.gallery = GalleryScreen.Build(canvasRoot).GameObject;
            button.OnClick.AddListener(() => open(launcher));
            holder.GameObject.SetActive(false);
            return holder.GameObject;
        }
    }
}
