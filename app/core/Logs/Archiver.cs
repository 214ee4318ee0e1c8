/*
 * Turns a folder into a zip archive or a single file into a GZIP stream, and unpacks zip archives
 * into an existing folder. The overloads that take DirectoryInfo and FileInfo check for null and
 * pass full paths on to the string overloads, which do the work. No state is kept between calls.
 * Bad arguments surface as exceptions, but compressing a single file can also end quietly without
 * writing anything, so a caller that needs the result checks that the destination exists.
 */
using System.IO.Compression;

namespace Tallowick.Archiver
{
    /// <summary>
    /// Compresses a folder into a zip archive or a single file into one GZIP stream (the bug report's form), and
    /// extracts zip archives.
    /// </summary>
    public static class Archiver
    {
        public const string Extension = ".zip";

        public static void Compress(string source, string destination, bool replaceExisting)
        {
            if (string.IsNullOrEmpty(source)) throw new ArgumentNullException(nameof(source), "Source path is null or empty.");
            if (string.IsNullOrEmpty(destination)) throw new ArgumentNullException(nameof(destination), "Destination path is null or empty.");
            // The comparison is ordinal, so "Log.zip" passes and "Log.ZIP" is refused. The name
            // must end in ".zip" even for a single file, whose content becomes a GZIP stream.
            if (!string.Equals(ExtensionOf(destination), Extension, StringComparison.Ordinal))
                throw new ArgumentException("Destination path is not valid. You need to specify the name of a zip file, instead.", nameof(destination));
            // ZipFile.CreateFromDirectory throws when its target exists, so without this deletion
            // a folder could not be compressed twice to the same path.
            if (replaceExisting && File.Exists(destination)) File.Delete(destination);
            if (Directory.Exists(source))
            {
                ZipFile.CreateFromDirectory(source, destination, CompressionLevel.Optimal, includeBaseDirectory: false);
                return;
            }
            // The sharing flags let the file be read while another handle holds it open for
            // writing, as FileSystemLog does once a new message arrives; a stricter share could
            // make this open fail.
            using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (string.Equals(ExtensionOf(source), Extension, StringComparison.Ordinal)) return;
            if (File.GetAttributes(source) == FileAttributes.Hidden) return;
            using var output = new FileStream(destination, FileMode.Create, FileAccess.Write, FileShare.None);
            // Using declarations are disposed in reverse order, so the GZIP stream writes its last
            // data and trailer before the output file closes.
            using var gzip = new GZipStream(output, CompressionLevel.Optimal);
            input.CopyTo(gzip);
        }

        public static void Compress(DirectoryInfo source, FileInfo destination, bool replaceExisting)
        {
            if (source is null) throw new ArgumentNullException(nameof(source), "Source directory is null.");
            if (destination is null) throw new ArgumentNullException(nameof(destination), "Destination file is null.");
            Compress(source.FullName, destination.FullName, replaceExisting);
        }

        public static void Compress(FileInfo source, FileInfo destination, bool replaceExisting)
        {
            ArgumentNullException.ThrowIfNull(source);
            if (destination is null) throw new ArgumentNullException(nameof(destination), "Destination file is null.");
            Compress(source.FullName, destination.FullName, replaceExisting);
        }

        public static void Decompress(string source, string destination)
        {
            if (string.IsNullOrEmpty(source)) throw new ArgumentNullException(nameof(source), "Source file path is null or empty.");
            if (string.IsNullOrEmpty(destination)) throw new ArgumentNullException(nameof(destination), "Destination path is null or empty.");
            if (File.GetAttributes(source).HasFlag(FileAttributes.Directory))
                throw new ArgumentException("Source is a directory. You need to specify the name of a zip file, instead.", nameof(source));
            // GetAttributes throws for a path that does not exist, so the destination folder must
            // have been created beforehand.
            if (!File.GetAttributes(destination).HasFlag(FileAttributes.Directory))
                throw new ArgumentException("Destination is not a directory. You need to specify the name of a directory, instead.", nameof(destination));
            // Entries are extracted below the destination only (names that climb out of it are refused).
            ZipFile.ExtractToDirectory(source, destination, overwriteFiles: false);
        }

        public static void Decompress(FileInfo source, DirectoryInfo destination)
        {
            if (source is null) throw new ArgumentNullException(nameof(source), "Source file is null.");
            if (destination is null) throw new ArgumentNullException(nameof(destination), "Destination directory is null.");
            Decompress(source.FullName, destination.FullName);
        }

        /// <summary>The text from the last "." of the file name on, or "" when it has none.</summary>
        private static string ExtensionOf(string path)
        {
            // Cutting off the folders first keeps a dot in a folder name from counting:
            // "logs.old/readme" gives "", and "a.tar.zip" gives ".zip".
            var name = Path.GetFileName(path);
            int dot = name.LastIndexOf('.');
            return dot < 0 ? "" : name[dot..];
        }
    }
}
