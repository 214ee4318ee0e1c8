namespace Wumblet.App.Startup
{
    /// <summary>Masks in-app message data before it reaches the log.</summary>
    public static class FIAMLogMask
    {
        /// <summary>An identifier as its first two characters and its length ("m1…(12)"); short ones fully hidden.</summary>
        public static string Identifier(string? id)
        {
            if (string.IsNullOrEmpty(id)) return "(none)";
            return id.Length <= 4 ? "…(" + id.Length + ")" : id[..2] + "…(" + id.Length + ")";
        }

        /// <summary>Free text (campaign names, action texts): only its length.</summary>
        public static string Text(string? text) => string.IsNullOrEmpty(text) ? "(none)" : "…(" + text.Length + ")";
    }
}
