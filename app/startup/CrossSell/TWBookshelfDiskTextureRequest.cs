using Wumblet.Engine;

namespace TWBookshelf
{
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
}
