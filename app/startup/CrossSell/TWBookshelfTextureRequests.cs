using Tallowick.Core;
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

    /// <summary>
    /// A downloaded picture: the file (or, when it is missing, the default file) is read on a worker thread and decoded
    /// on the main thread. A picture that decodes to 8 × 8, 2 × 2 or 0 × 0 pixels counts as broken: it is dropped and
    /// its file deleted, so the next refresh downloads it again.
    /// </summary>
    public sealed class TWBookshelfDiskTextureRequest : TWBookshelfTextureRequest
    {
        private byte[]? bytesRead;
        private string? pathRead;
        private volatile bool readComplete;
        private bool decoded;

        public TWBookshelfDiskTextureRequest(string file) : this(file, null) { }

        public TWBookshelfDiskTextureRequest(string file, string? defaultFile)
        {
            readComplete = false;
            var thread = new Thread(() =>
            {
                try
                {
                    if (File.Exists(file)) { bytesRead = File.ReadAllBytes(file); pathRead = file; }
                    else if (defaultFile is not null && File.Exists(defaultFile)) { bytesRead = File.ReadAllBytes(defaultFile); pathRead = defaultFile; }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Exception(e);
                    bytesRead = null;
                }
                finally { readComplete = true; }
            })
            { IsBackground = true, Name = "TWBookshelfDiskTextureRequest" };
            thread.Start();
        }

        public override bool IsFromDisk => true;

        /// <summary>The file that was read (null until read, or when none existed).</summary>
        public string? PathRead => readComplete ? pathRead : null;

        public override bool IsDone
        {
            get
            {
                if (texture is not null || decoded) return true;
                if (!readComplete) return false;
                decoded = true;
                if (bytesRead is null) return true;
                var t = new Texture2D(2, 2, TextureFormat.RGB24) { Name = Path.GetFileNameWithoutExtension(pathRead) ?? "Texture" };
                if (!t.LoadImage(bytesRead)) return true;
                if (IsBroken(t.Width, t.Height))
                {
                    Log.Warning("TWBookshelfDiskTextureRequest - the picture " + pathRead + " is broken; it is deleted and downloaded again");
                    try { File.Delete(pathRead!); }
                    catch (Exception e) { Log.Exception(e); }
                    return true;
                }
                texture = t;
                bytesRead = null;
                return true;
            }
        }

        public static bool IsBroken(int width, int height) => width == height && (width == 8 || width == 2 || width == 0);
    }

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

    /// <summary>
    /// A built-in item picture at the current size, stepping down x4 → x2 → x1 when it is missing (the default base is
    /// tried only at the first size); x32 and x1 have no smaller fallback.
    /// </summary>
    public sealed class TWBookshelfTextureResourceRequestWithFallback : TWBookshelfTextureRequest
    {
        private TWBookshelfTextureResourceRequest current;
        private readonly string basePath;
        private readonly string? defaultBasePath;
        private AssetSize currentSize;

        public TWBookshelfTextureResourceRequestWithFallback(string basePath, AssetSize size) : this(basePath, null, size) { }

        public TWBookshelfTextureResourceRequestWithFallback(string basePath, string? defaultBasePath, AssetSize size)
        {
            this.basePath = basePath;
            this.defaultBasePath = defaultBasePath;
            currentSize = size;
            var suffix = TWBookshelfHelper.GetSizeSuffix(size);
            current = defaultBasePath is null
                ? new TWBookshelfTextureResourceRequest(basePath + suffix)
                : new TWBookshelfTextureResourceRequest(basePath + suffix, defaultBasePath + suffix);
        }

        public AssetSize CurrentSize => currentSize;

        public override bool IsDone
        {
            get
            {
                if (texture is not null) return true;
                if (!current.IsDone) return false;
                if (current.GetTexture() is { } t)
                {
                    texture = t;
                    return true;
                }
                if (currentSize is AssetSize.x4 or AssetSize.x2)
                {
                    currentSize = currentSize == AssetSize.x4 ? AssetSize.x2 : AssetSize.x1;
                    current = new TWBookshelfTextureResourceRequest(basePath + TWBookshelfHelper.GetSizeSuffix(currentSize));
                    return false;
                }
                return true;
            }
        }
    }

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
