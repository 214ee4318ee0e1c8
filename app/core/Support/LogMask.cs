namespace Wumblet.App.Core
{
    /// <summary>Masks identifiers and message data before they reach the log.</summary>
    public static class LogMask
    {
        /// <summary>
        /// An identifier as "abcd…(36)": its first four characters and its length; short ones are fully hidden.
        /// Empty stays empty, so the log still tells "no identifier" apart from "some identifier".
        /// </summary>
        public static string Identifier(string? id)
        {
            if (string.IsNullOrEmpty(id)) return "";
            if (id.Length <= 8) return "****(" + id.Length + ")";
            return id[..4] + "…(" + id.Length + ")";
        }

        /// <summary>A value of message data: only its length.</summary>
        public static string Data(string? value) => value is null ? "(none)" : "***(" + value.Length + ")";
    }
}
