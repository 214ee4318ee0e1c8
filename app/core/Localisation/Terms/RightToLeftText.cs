namespace Wumblet.App.Core;

/// <summary>Puts right-to-left text in display order for a renderer that draws left to right.</summary>
public static class RightToLeftText
{
    /// <summary>Reverses the characters; with <paramref name="keepNumbers"/> runs of digits keep their reading order.</summary>
    public static string Fix(string text, bool keepNumbers)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var chars = text.ToCharArray();
        Array.Reverse(chars);
        if (!keepNumbers) return new string(chars);
        int i = 0;
        while (i < chars.Length)
        {
            if (!char.IsDigit(chars[i])) { i++; continue; }
            int start = i;
            while (i < chars.Length && (char.IsDigit(chars[i]) || chars[i] is '.' or ',')) i++;
            Array.Reverse(chars, start, i - start);
        }
        return new string(chars);
    }
}
