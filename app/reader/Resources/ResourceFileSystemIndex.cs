using Wumblet.App.Reader;

namespace Tallowick.Reader
{
    /// <summary>One file system of the resource manifest: its name and its resource keys with their storage paths.</summary>
    public sealed class ResourceFileSystemIndex
    {
        public string Root = "";
        public Dictionary<string, string> Paths = new(StringComparer.Ordinal);

        public override string ToString() => Root;
        public override int GetHashCode() => Root.GetHashCode(StringComparison.Ordinal);
        public override bool Equals(object? obj) => obj is ResourceFileSystemIndex o && o.Root == Root;
    }
}
