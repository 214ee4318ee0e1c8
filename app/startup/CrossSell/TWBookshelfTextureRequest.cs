using Wumblet.Engine;

namespace TWBookshelf
{
    /// <summary>A picture for one shelf item, polled every frame until <see cref="IsDone"/>; read once with <see cref="GetTexture"/>.</summary>
    public abstract class TWBookshelfTextureRequest
    {
        protected Texture2D? texture;

        public abstract bool IsDone { get; }

        /// <summary>True when the picture was made from a downloaded file (the caller destroys it); false for built-in pictures.</summary>
        public virtual bool IsFromDisk => false;

        public Texture2D? GetTexture()
        {
            if (IsDone) return texture;
            Log.Error("Operation not complete!");
            return null;
        }
    }
}
