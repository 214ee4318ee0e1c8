/*
 * Builds one round menu button from a shadow, a white disc, three coloured blocks and a caption,
 * and wires its click to open the blocks scene. Build creates everything under the given root and
 * returns the Button, so the caller needs no further setup.
 */
using System.Numerics;
using Velk.Core.UI;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.ShapesColours
{
    /// <summary>The shapes menu's way into the building-blocks sandbox: a round button of stacked blocks at the lower right.</summary>
    public static class ShapesMenuBlocksButton
    {
        public const string ObjectName = "BuildingBlocksButton";
        public const string BlocksScene = "SCN_BuildingBlocks";

        public static Button Build(Transform root)
        {
            var size = new Vector2(210, 210);
            // The holder carries position, shadow and pop-in, while the face inside it carries the
            // Button.
            var holder = UIFactory.CreateRect(ObjectName, root, size);
            holder.AnchoredPosition = new Vector2(500, -240);
            ShellUi.Shadow(holder.Transform, size, 105, new Vector2(0, -8));
            var face = UIFactory.CreateImage(holder.Transform, "Face", size, Palette.White, UiSprites.Disc(256));
            face.RectTransform.Stretch();
            var button = face.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            var sprite = UIFactory.DefaultSprite;
            foreach (var (at, sz, color) in new[]
            {
                (new Vector2(-34, -30), new Vector2(62, 52), Palette.SkyBlue),
                (new Vector2(34, -30), new Vector2(62, 52), Palette.BerryPink),
                (new Vector2(0, 26), new Vector2(62, 52), Palette.SunnyYellow),
            })
            {
                var block = UIFactory.CreateImage(face.Transform, "Block", sz, color, sprite, Image.ImageType.Sliced);
                // The shared shift of 12 lifts the stack to leave room for the caption: the lower
                // blocks sit at -18 and the upper one at 38.
                block.RectTransform.AnchoredPosition = at + new Vector2(0, 12);
                // Blocks and caption ignore raycasts, so a tap on them reaches the face, which is
                // the button's target graphic.
                block.RaycastTarget = false;
            }
            var label = UIFactory.CreateText(face.Transform, "Label", "Blocks", 34, Palette.Ink, new Vector2(200, 50));
            label.Bold = true;
            label.RectTransform.AnchoredPosition = new Vector2(0, -72);
            label.RaycastTarget = false;
            button.OnClick.AddListener(() => SceneTransitions.Forward(BlocksScene));
            holder.GameObject.AddComponent<Velk.ShapesColors.AnimateIn>().duration = 0.5f;
            return button;
        }
    }
}
