using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Core.UI;
using Velk.Main;
using Velk.RUR123;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// One tile of the letters and numbers sub-menus: a rounded card with its character, the completion tick, the
    /// radial download cover, the menu entry and its completion check; a tap hands the tile to <c>clicked</c>.
    /// </summary>
    public static class MenuTile
    {
        /// <summary>How a tile looks: its size, corner, the character's type size and lift, the tick's size.</summary>
        public readonly record struct Look(float Tile, int Corner, int FontSize, float LabelLift, float TickSize, string LabelName);

        /// <summary>Builds the tile; <paramref name="decorate"/> may add to its face (the dots under a numeral).</summary>
        public static MenuEntity Create(Transform root, string character, int index, Vector2 at, Look look, Sprite tick, Sprite noTick,
            Action<GameObject> clicked, Action<Transform, Color>? decorate = null)
        {
            var size = new Vector2(look.Tile, look.Tile);
            var holder = UIFactory.CreateRect("Entry_" + character, root, size);
            holder.AnchoredPosition = at;
            ShellUi.Shadow(holder.Transform, size, look.Corner, new Vector2(0, -7));
            var face = UIFactory.CreateImage(holder.Transform, "Face", size, Palette.White, WidgetSprites.Pill((int)look.Tile, (int)look.Tile, look.Corner, shaded: false, sliced: true), Image.ImageType.Sliced);
            face.RectTransform.Stretch();
            var button = face.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            var colour = MenuArt.LetterColours[index % MenuArt.LetterColours.Length];
            var label = UIFactory.CreateText(face.Transform, look.LabelName, character, look.FontSize, Palette.Readable(colour, Palette.White), size);
            label.Bold = true;
            label.RaycastTarget = false;
            label.RectTransform.AnchoredPosition = new Vector2(0, look.LabelLift);
            decorate?.Invoke(face.Transform, colour);
            var badge = UIFactory.CreateImage(face.Transform, "Tick", new Vector2(look.TickSize, look.TickSize), Color.White, noTick);
            badge.RectTransform.AnchoredPosition = new Vector2(look.Tile / 2f - 16, look.Tile / 2f - 16);
            badge.RaycastTarget = false;
            var cover = UIFactory.CreateImage(face.Transform, "DownloadOverlay", size - new Vector2(10, 10), new Color(1f, 1f, 1f, 0.72f), UiSprites.Disc(128), Image.ImageType.Filled);
            cover.FillMethod = Image.FillMethodKind.Radial360;
            cover.FillAmount = 1f;
            cover.RaycastTarget = false;
            var entity = face.GameObject.AddComponent<MenuEntity>();
            entity.DownloadOverlayImage = cover;
            var check = face.GameObject.AddComponent<LetterCompleteCheck>();
            check.completedSprite = tick;
            check.notCompletedSprite = noTick;
            check.targetImage = badge;
            var entryObject = face.GameObject;
            button.OnClick.AddListener(() => clicked(entryObject));
            return entity;
        }
    }
}
