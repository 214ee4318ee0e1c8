using Wumblet.Engine;

namespace Velk.Music.Octaves
{
    /// <summary>The dot pictures of one instrument for a cluster: the big note's and the three small notes'.</summary>
    public sealed class OctavesNoteIntrumentPattern
    {
        public const int DEFAULT_ARRAY_LENGHT = 3;
        public Sprite? bigDotSprite;
        public Sprite?[] clusterSprites = new Sprite?[DEFAULT_ARRAY_LENGHT];
    }
}
