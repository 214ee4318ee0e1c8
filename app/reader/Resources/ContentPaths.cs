using Tallowick;
using Tallowick.Reader;

namespace Wumblet.App.Reader
{
    /// <summary>
    /// Paths that book data, the resource manifest and the catalogue name must stay inside the content root: no rooted
    /// paths, no drive or scheme prefixes, no ".." segments, no back slashes.
    /// </summary>
    public static class ContentPaths
    {
        public static bool IsSafeRelative(string? path)
        {
            if (string.IsNullOrEmpty(path)) return false;
            if (path[0] == '/' || path.Contains('\\') || path.Contains(':') || path.Contains('\0')) return false;
            foreach (var segment in path.Split('/'))
                if (segment == "..") return false;
            return true;
        }
    }
}
