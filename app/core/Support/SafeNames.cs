using System.Text.RegularExpressions;

namespace Wumblet.App.Core
{
    /// <summary>
    /// Forms that outside text must have before it becomes part of a path, an address or a file name.
    /// </summary>
    public static partial class SafeNames
    {
        /// <summary>A plain identifier: a letter or digit, then up to 127 letters, digits, '-' or '_'.</summary>
        public static bool IsPlainIdentifier(string? text) => !string.IsNullOrEmpty(text) && PlainIdentifier().IsMatch(text);

        /// <summary>A package or bundle identifier: dotted plain words, such as com.tallowick.wumblet.</summary>
        public static bool IsPackageIdentifier(string? text) => !string.IsNullOrEmpty(text) && PackageIdentifier().IsMatch(text);

        /// <summary>
        /// One path segment made of letters, digits, '.', '-' and '_' that is not "." or ".." (an app version such as 1.0.0).
        /// </summary>
        public static bool IsPathSegment(string? text) =>
            !string.IsNullOrEmpty(text) && text != "." && text != ".." && PathSegment().IsMatch(text);

        /// <summary>A plain e-mail address without spaces, query or header parts.</summary>
        public static bool IsPlainEmailAddress(string? text) => !string.IsNullOrEmpty(text) && EmailAddress().IsMatch(text);

        [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9_-]{0,127}$", RegexOptions.CultureInvariant)]
        private static partial Regex PlainIdentifier();

        [GeneratedRegex(@"^[A-Za-z0-9_-]+(\.[A-Za-z0-9_-]+)*$", RegexOptions.CultureInvariant)]
        private static partial Regex PackageIdentifier();

        [GeneratedRegex(@"^[A-Za-z0-9._-]{1,64}$", RegexOptions.CultureInvariant)]
        private static partial Regex PathSegment();

        [GeneratedRegex(@"^[A-Za-z0-9._%+-]{1,64}@[A-Za-z0-9-]+(\.[A-Za-z0-9-]+)*$", RegexOptions.CultureInvariant)]
        private static partial Regex EmailAddress();
    }
}
