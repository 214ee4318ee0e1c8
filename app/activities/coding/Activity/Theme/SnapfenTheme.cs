using Wumblet.App.Content;
using Wumblet.Engine;

namespace Velk.Coding.Activity.Theme
{
    /// <summary>
    /// Another look for a level (a data asset of the coding content): the canvas panels and slots, the grass tiles,
    /// trapdoors and buttons, and the ball and balloon prizes. Pictures are the content's textures.
    /// </summary>
    public sealed class SnapfenTheme : DataAsset
    {
        public Texture2D? spriteSidePanel, spriteBottomPanel, spriteSlot;
        /// <summary>Most pictures a downloaded theme gives one part of the look.</summary>
        public const int MaxVariants = 8;

        [MaxCount(MaxVariants)] public List<Texture2D> spriteTile = new();
        [MaxCount(MaxVariants)] public List<Texture2D> spriteTileTrapdoor = new();
        [MaxCount(MaxVariants)] public List<Texture2D> spriteButton = new();
        [MaxCount(MaxVariants)] public List<Texture2D> spriteBaloon = new();
        [MaxCount(MaxVariants)] public List<Texture2D> spriteBall = new();

        public Sprite? SpriteSidePanel => spriteSidePanel is null ? null : Sprite.Create(spriteSidePanel);
        public Sprite? SpriteBottomPanel => spriteBottomPanel is null ? null : Sprite.Create(spriteBottomPanel);
        public Sprite? SpriteSlot => spriteSlot is null ? null : Sprite.Create(spriteSlot);
        public List<Texture2D> SpriteTile => spriteTile;
        public List<Texture2D> SpriteBaloon => spriteBaloon;

        public Texture2D? RandomTileSprite => GetRandomSprite(spriteTile);
        public Texture2D? RandomTileTrapdoorSprite => GetRandomSprite(spriteTileTrapdoor);
        public Texture2D? RandomButtonSprite => GetRandomSprite(spriteButton);
        public Texture2D? RandomBaloonSprite => GetRandomSprite(spriteBaloon);
        public Texture2D? RandomBallSprite => GetRandomSprite(spriteBall);

        public static Texture2D? GetRandomSprite(List<Texture2D> list) => list.Count == 0 ? null : list[Rng.Range(0, list.Count)];
    }
}
