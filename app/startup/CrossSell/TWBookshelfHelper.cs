using System.Text.RegularExpressions;
using Wumblet.Engine;

namespace TWBookshelf
{
    /// <summary>Naming of the shelf's files and folders, and the file operations of its refresh.</summary>
    public static partial class TWBookshelfHelper
    {
        /// <summary>Built-in data path of the item and icon pictures.</summary>
        public const string ProductsResourcePath = "Products/";

        // ---- names from outside data ----

        /// <summary>
        /// A product name from a shelf file is a plain name (a letter or digit, then up to 63 letters, digits, '-' or
        /// '_'): it becomes a folder name, part of stored-setting keys and part of download addresses.
        /// </summary>
        public static bool IsPlainName(string? name) => !string.IsNullOrEmpty(name) && PlainName().IsMatch(name);

        [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9_-]{0,63}$", RegexOptions.CultureInvariant)]
        private static partial Regex PlainName();

        /// <summary>
        /// The folder of a product inside <paramref name="root"/> (ending in "/"), or null when the name is not plain or
        /// the folder would not lie directly inside the root.
        /// </summary>
        public static string? ProductFolder(string root, string? product)
        {
            if (!IsPlainName(product)) return null;
            var fullRoot = Path.GetFullPath(root).TrimEnd('/') + "/";
            var folder = Path.GetFullPath(Path.Combine(fullRoot, product!)).TrimEnd('/') + "/";
            if (!folder.StartsWith(fullRoot, StringComparison.Ordinal) || folder.Length <= fullRoot.Length) return null;
            if (Path.GetDirectoryName(folder.TrimEnd('/'))!.TrimEnd('/') + "/" != fullRoot) return null;
            return folder;
        }

        // ---- pieces of file names ----

        public static string GetTextureTypePrefix(TextureType type) => type switch
        {
            TextureType.Brick => "brick",
            TextureType.Icon => "icon",
            TextureType.Book => "book",
            _ => InvalidPiece("Invalid resource type!"),
        };

        public static string GetSizeSuffix(AssetSize size) => size switch
        {
            AssetSize.x1 => "",
            AssetSize.x2 => "@2x",
            AssetSize.x4 => "@4x",
            AssetSize.x32 => "@32x",
            _ => InvalidPiece("Invalid resource size!"),
        };

        public static string GetLocaleSuffix(Locale locale) => locale switch
        {
            Locale.DefaultLocale => "_en",
            Locale._cy => "cy-GB",
            Locale._pt => "pt-BR",
            Locale._zh => "zh-Hans",
            Locale.InvalidLocale => InvalidPiece("Invalid Locale!"),
            _ => Enum.IsDefined(locale) ? locale.ToString() : InvalidPiece("Invalid Locale!"),
        };

        public static string GetExtension(TextureFormatType format) => format == TextureFormatType.JPEG ? ".jpg" : ".png";

        private static string InvalidPiece(string error)
        {
            Log.Error(error);
            return "";
        }

        // ---- file names ----

        /// <summary>The item picture's file name for the device's locale and size and the manager's format.</summary>
        public static string GetItemTextureFileName(TextureType type) => GetItemTextureFileName(type, GetCurrentResolution(), GetCurrentLocale(), CurrentFormat());

        /// <summary>Kind prefix (+ locale suffix except for icons) + size suffix + extension.</summary>
        public static string GetItemTextureFileName(TextureType type, AssetSize size, Locale locale, TextureFormatType format)
        {
            var prefix = GetTextureTypePrefix(type);
            var localeSuffix = type == TextureType.Icon ? "" : GetLocaleSuffix(locale);
            return prefix + localeSuffix + GetSizeSuffix(size) + GetExtension(format);
        }

        public static string GetIconTextureFileName() => GetItemTextureFileName(TextureType.Icon);

        public static string GetIconTextureFileName(AssetSize size, TextureFormatType format) =>
            GetItemTextureFileName(TextureType.Icon, size, Locale.DefaultLocale, format);

        /// <summary>Built-in path (no extension) of an item picture's base: kind prefix + locale suffix (none for icons).</summary>
        public static string GetItemResourcePath(string product, TextureType type, Locale locale) =>
            TWBookshelfResourceManager.BuiltInPath(ProductsResourcePath + product + "/" + GetTextureTypePrefix(type) + (type == TextureType.Icon ? "" : GetLocaleSuffix(locale)));

        /// <summary>Built-in path (no extension) of a product's icon at a size.</summary>
        public static string GetIconResourcePath(string product, AssetSize size) =>
            TWBookshelfResourceManager.BuiltInPath(ProductsResourcePath + product + "/icon" + GetSizeSuffix(size));

        public static Locale GetCurrentLocale()
        {
            var impl = TWBookshelfDeviceDetails.implementation;
            if (impl is null)
            {
                Log.Error("implementation for TWBookshelfDeviceDetails has not been set!");
                return Locale.DefaultLocale;
            }
            return impl.GetCurrentLocale();
        }

        public static AssetSize GetCurrentResolution()
        {
            var impl = TWBookshelfDeviceDetails.implementation;
            if (impl is null)
            {
                Log.Error("implementation for TWBookshelfDeviceDetails has not been set!");
                return AssetSize.x32;
            }
            return impl.GetCurrentAssetSize();
        }

        private static TextureFormatType CurrentFormat() => TWBookshelfResourceManager.Instance.OrNull()?.TextureFormatType ?? TextureFormatType.PNG;

        // ---- file operations (every failure is logged as an exception) ----

        /// <summary>Moves srcDir + srcFile when it exists, else srcDir + srcDefaultFile, keeping its name in dstDir. True when a file moved.</summary>
        public static bool MoveFile(string srcFile, string srcDefaultFile, string srcDir, string dstDir)
        {
            try
            {
                if (File.Exists(srcDir + srcFile)) return MoveFile(srcDir + srcFile, dstDir + srcFile, dstDir);
                if (File.Exists(srcDir + srcDefaultFile)) return MoveFile(srcDir + srcDefaultFile, dstDir + srcDefaultFile, dstDir);
            }
            catch (Exception e) { Log.Exception(e); }
            return false;
        }

        /// <summary>Moves src to dst (replacing it); a missing src is logged as an error. True when the file moved.</summary>
        public static bool MoveFile(string src, string dst, string dstDir)
        {
            try
            {
                if (!File.Exists(src))
                {
                    Log.Error("File not found " + src);
                    return false;
                }
                Directory.CreateDirectory(dstDir);
                File.Move(src, dst, overwrite: true);
                return true;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                return false;
            }
        }

        /// <summary>As <see cref="MoveFile(string, string, string)"/> without the error for a missing src. True when the file moved.</summary>
        public static bool MoveFileIfExists(string src, string dst, string dstDir)
        {
            try
            {
                return File.Exists(src) && MoveFile(src, dst, dstDir);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                return false;
            }
        }

        public static void DeleteDir(string dir)
        {
            try
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
