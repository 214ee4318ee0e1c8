using Wumblet.Engine;

namespace Velk.Jigsaw
{
    /// <summary>The puzzle to build: pieces across (<see cref="rows"/>), pieces down (<see cref="cols"/>), the picture and its preview.</summary>
    public sealed class JigsawPuzzleSetting
    {
        public int rows;
        public int cols;
        public Texture2D? ImageTexture;
        public Sprite? ImageThumbnail;
    }
}
