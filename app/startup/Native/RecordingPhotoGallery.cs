using Wumblet.Engine;

namespace Wumblet.App.Startup.Native
{
    /// <summary>
    /// A photo gallery for tests: answers <see cref="Permission"/>, keeps every saved picture in <see cref="Saved"/>
    /// (with the name it would get, never replacing one) and reports on the next frame like the real one;
    /// <see cref="FailSaves"/> makes saves fail.
    /// </summary>
    public sealed class RecordingPhotoGallery : IPhotoGallery
    {
        public sealed record Entry(string Album, string FileName, string Path, int Width, int Height, byte[] Png);

        private readonly List<Entry> saved = new();

        public PhotoGalleryPermission Permission { get; set; } = PhotoGalleryPermission.Granted;
        public bool FailSaves { get; set; }
        public int SaveCalls { get; private set; }
        public IReadOnlyList<Entry> Saved => saved;

        public PhotoGalleryPermission CheckPermission() => Permission;

        public PhotoGalleryPermission SaveImage(Texture2D image, string album, string fileName, Action<bool, string> onDone)
        {
            ArgumentNullException.ThrowIfNull(onDone);
            SaveCalls++;
            var permission = Permission;
            bool ok = permission == PhotoGalleryPermission.Granted && !FailSaves;
            string path = "";
            if (ok)
            {
                var folder = DesktopPhotoGallery.SafeName(album, "");
                var name = DesktopPhotoGallery.SafeName(fileName, "picture");
                for (int n = 1; ; n++)
                {
                    path = (folder.Length == 0 ? "" : folder + "/") + (n == 1 ? name : $"{name} ({n})") + ".png";
                    if (!saved.Exists(e => e.Path == path)) break;
                }
                saved.Add(new Entry(album, fileName, path, image.Width, image.Height, image.EncodeToPNG()));
            }
            bool success = ok;
            string reported = path;
            EngineRuntime.Current.RunOnMainThread(() => onDone(success, reported));
            return permission;
        }
    }
}
