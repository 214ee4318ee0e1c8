/*
 * Polls one BuiltInTextureLoad at a time: the constructors start the first, and IsDone takes its
 * picture or swaps in a load of the default path, so progress depends on the caller polling.
 */
using Wumblet.App.Startup;

namespace TWBookshelf
{
    /// <summary>A built-in picture; with a default path, that one is tried when the first is missing.</summary>
    public sealed class TWBookshelfTextureResourceRequest : TWBookshelfTextureRequest
    {
        private BuiltInTextureLoad load;
        private readonly string? defaultPath;
        private bool loadDefaultOnFailure;

        public TWBookshelfTextureResourceRequest(string path)
        {
            load = BuiltInTextureLoad.Start(path);
        }

        public TWBookshelfTextureResourceRequest(string path, string defaultPath) : this(path)
        {
            this.defaultPath = defaultPath;
            loadDefaultOnFailure = true;
        }

        public override bool IsDone
        {
            get
            {
                if (texture is not null) return true;
                if (!load.IsDone) return false;
                texture = load.Texture;
                // Clearing the flag first limits the default to one try; returning false makes the
                // caller poll the new load. If that also gives nothing, IsDone turns true with
                // texture null.
                if (texture is null && loadDefaultOnFailure)
                {
                    loadDefaultOnFailure = false;
                    load = BuiltInTextureLoad.Start(defaultPath!);
                    return false;
                }
                return true;
            }
        }
    }
}
