using Wumblet.Engine;

namespace Wumblet.App.Startup.Packaging
{
    /// <summary>The maker's identifiers that the packs' defaults are built from.</summary>
    public static class PackagingIdentity
    {
        /// <summary>The maker's reverse-domain prefix, ending in ".".</summary>
        public const string MakerPrefix = "com.tallowick.";

        /// <summary>The app's package identifier without the maker's prefix ("wumblet").</summary>
        public static string PackageIdentifier
        {
            get
            {
                var id = Application.Identifier;
                return id.StartsWith(MakerPrefix, StringComparison.Ordinal) ? id[MakerPrefix.Length..] : id;
            }
        }
    }
}
