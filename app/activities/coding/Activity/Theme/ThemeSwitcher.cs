/*
 * Applies a SnapfenTheme to a challenge in three independent passes that SwitchTheme runs in turn:
 * the canvas, the tiles and the prize. A picture the theme lacks comes back as null and leaves
 * that part as it was, so a theme may be partial. The canvas passes assign sprites, while tiles,
 * buttons and prizes get their texture through SwitchRendererTexture. Parts of a model are found
 * by child name, so renaming such a child makes its step do nothing.
 */
using System.Numerics;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.Coding.Activity.Theme
{
    /// <summary>Gives a challenge a level's theme: the canvas panels and slots, the tiles' grass, buttons and trapdoors, the prize.</summary>
    public sealed class ThemeSwitcher : Behaviour
    {
        public const string MainTexName = "_MainTex";
        public string GRASS_TILE_NAME = "Shape_Grass_Square_Big";
        public Image[] sidePanel = Array.Empty<Image>();
        public Image? bottomPanel;
        public Transform? commandQueue, commands;

        public void SwitchTheme(SnapfenTheme theme, CodingCanvas? canvas, Tile[] tiles, Prize? prize)
        {
            SwitchUi(theme, canvas);
            SwitchTiles(theme, tiles);
            SwitchPrize(theme, prize);
        }

        public void SwitchUi(SnapfenTheme theme, CodingCanvas? canvas)
        {
            // The theme property creates a new sprite on each read; the pattern reads it once and
            // the panels share that sprite.
            if (theme.SpriteSidePanel is { } side) foreach (var img in sidePanel) img.Sprite = side;
            if (bottomPanel is not null && theme.SpriteBottomPanel is { } bottom)
            {
                bottomPanel.Sprite = bottom;
                bottomPanel.PreserveAspect = true;
                var rt = bottomPanel.RectTransform;
                // The shift is relative to the present anchors: a panel anchored from 0 to 1
                // becomes -1 to 2, three times its parent's width, with the height anchors
                // unchanged.
                rt.AnchorMin = new Vector2(rt.AnchorMin.X - 1f, rt.AnchorMin.Y);
                rt.AnchorMax = new Vector2(rt.AnchorMax.X + 1f, rt.AnchorMax.Y);
            }
            // The scale is assigned rather than multiplied, and it is applied whether or not the
            // theme has a slot picture.
            foreach (var holder in new[] { commandQueue, commands })
                if (holder is not null)
                    foreach (var child in holder.Children) child.LocalScale = new Vector3(0.9f);
            if (canvas?.CommandsPanel is { } panel && theme.SpriteSlot is { } slot)
            {
                // The panel's own image takes the slot picture too; among the slots below it,
                // images that are inactive or disabled are passed over.
                if (panel.GameObject.GetComponent<Image>() is { } own) own.Sprite = slot;
                foreach (var s in panel.GameObject.GetComponentsInChildren<CommandSlot>())
                    if (s.GameObject.GetComponent<Image>() is { } img && img.IsActiveAndEnabled) img.Sprite = slot;
            }
        }

        public void SwitchTiles(SnapfenTheme theme, Tile[] tiles)
        {
            foreach (var tile in tiles)
            {
                bool trapdoor = tile.GetComponent<TeleportAction>() is not null;
                bool button = tile.GetComponent<UnlockButtonAction>() is not null;
                // A tile without the named grass child, or whose child has no renderer, keeps its
                // face, but its button is still handled below.
                if (FindChildrenWithName(tile.Transform, GRASS_TILE_NAME)?.GameObject.GetComponent<Renderer>() is { } grass)
                {
                    // The choice between the two grass pictures rests on the name of the texture
                    // in the shared material, so renaming those textures changes which picture a
                    // tile gets.
                    var original = grass.SharedMaterial?.MainTexture?.Name ?? "";
                    if (GetTileSprite(original, theme, trapdoor) is { } tex) SwitchRendererTexture(grass, tex);
                }
                if (button) SwitchButton(theme, tile);
            }
        }

        public void SwitchButton(SnapfenTheme theme, Tile tile)
        {
            if (FindChildrenWithName(tile.Transform, "Button")?.GameObject.GetComponent<Renderer>() is { } r && theme.RandomButtonSprite is { } tex)
                SwitchRendererTexture(r, tex);
        }

        public void SwitchPrize(SnapfenTheme theme, Prize? prize)
        {
            // The prize's type selects the pass; null or a type not listed here matches no case
            // and stays unchanged.
            switch (prize)
            {
                case TrapdoorPrize t: SwitchTrapdoorPrize(theme, t); break;
                case BallPrize b: SwitchBallPrize(theme, b); break;
                case ConePrize c: SwitchBaloonPrize(theme, c); break;
            }
        }

        public void SwitchTrapdoorPrize(SnapfenTheme theme, TrapdoorPrize prize)
        {
            if (prize.Transform.ChildCount == 0) return;
            // The grass is sought among the children of the prize's first child, one level deeper
            // than for a board tile.
            if (FindChildrenWithName(prize.Transform.GetChild(0), GRASS_TILE_NAME)?.GameObject.GetComponent<Renderer>() is { } r && theme.RandomTileTrapdoorSprite is { } tex)
                SwitchRendererTexture(r, tex);
        }

        public void SwitchBallPrize(SnapfenTheme theme, BallPrize prize)
        {
            if (prize.GetComponentInChildren<Renderer>() is { } r && theme.RandomBallSprite is { } tex) SwitchRendererTexture(r, tex);
        }

        public void SwitchBaloonPrize(SnapfenTheme theme, ConePrize prize)
        {
            // The pool hands out pictures without repeats until it is empty, then refills. With 3
            // pictures and 5 balloons, the first three balloons differ and the last two draw from
            // a fresh set.
            var pool = new List<Texture2D>();
            foreach (var balloon in prize.Balloons)
            {
                if (pool.Count == 0) pool.AddRange(theme.SpriteBaloon);
                if (pool.Count == 0 || balloon.balloonRenderer is null) return;
                int i = Rng.Range(0, pool.Count);
                balloon.balloonRenderer.Material.Color = Color.White;
                SwitchRendererTexture(balloon.balloonRenderer, pool[i]);
                pool.RemoveAt(i);
            }
        }

        /// <summary>
        /// Looks at direct children only and returns the first exact, case-sensitive match, or
        /// null.
        /// </summary>
        public static Transform? FindChildrenWithName(Transform parent, string name)
        {
            foreach (var child in parent.Children)
                if (child.Name == name) return child;
            return null;
        }

        /// <summary>The tile's new picture: a trapdoor picture for a trapdoor, else entry 0 for grass whose texture name holds "1", entry 1 for the rest.</summary>
        public static Texture2D? GetTileSprite(string originalTextureName, SnapfenTheme theme, bool isTrapdoorTile)
        {
            if (isTrapdoorTile) return theme.RandomTileTrapdoorSprite;
            // A name such as "Grass_1" gives entry 0, and so does "Grass_10", because the digit
            // may stand anywhere; "Grass_2" gives entry 1. If the theme has a single tile picture,
            // entry 1 is out of range and the result is null, so that tile keeps its texture.
            int index = originalTextureName.Contains('1') ? 0 : 1;
            return index < theme.spriteTile.Count ? theme.spriteTile[index] : null;
        }

        public static void SwitchRendererTexture(Renderer renderer, Texture2D texture)
        {
            // The block is new on each call and carries just the main texture.
            var block = new MaterialPropertyBlock();
            block.SetTexture(MainTexName, texture);
            renderer.SetPropertyBlock(block);
        }
    }
}
