using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Startup
{
    /// <summary>
    /// The load of a built-in picture by data path (no extension): a PNG or JPG file of the app's data read on a worker
    /// thread and decoded on the main thread, or a picture of the built-in shelf drawn in code (<see cref="TWBookshelfArt"/>).
    /// A path with neither is done at once with no picture.
    /// </summary>
    public sealed class BuiltInTextureLoad
    {
        private readonly string path;
        private volatile bool read;
        private byte[]? bytes;
        private bool finished;

        private BuiltInTextureLoad(string path) => this.path = path;

        public Texture2D? Texture { get; private set; }

        /// <summary>The paths asked for, in order (diagnostics).</summary>
        public static event Action<string>? Requested { add => RequestedSlot.Value += value; remove => RequestedSlot.Value -= value; }
        private static readonly AppSlot<Action<string>?> RequestedSlot = new((Action<string>?)null);

        public static BuiltInTextureLoad Start(string path)
        {
            RequestedSlot.Value?.Invoke(path);
            var load = new BuiltInTextureLoad(path);
            var file = AppData.Resolve(path);
            if (file is not null && (file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase)))
            {
                Task.Run(() =>
                {
                    try { load.bytes = File.ReadAllBytes(file); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Exception(e); }
                    finally { load.read = true; }
                });
            }
            else load.read = true;
            return load;
        }

        public bool IsDone
        {
            get
            {
                if (finished) return true;
                if (!read) return false;
                finished = true;
                if (bytes is not null) Texture = Texture2D.FromImageBytes(bytes, Path.GetFileName(path));
                else Texture = TWBookshelfArt.Draw(path);
                bytes = null;
                return true;
            }
        }
    }
}
