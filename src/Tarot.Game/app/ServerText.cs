using System.Text;

namespace Tarot.Game.App;

/// <summary>Texts that a server supplies, made fit for a box on screen: plain text, one kind of line break, bounded.</summary>
public static class ServerText
{
    /// <summary>
    /// The text with control characters dropped (a tab becomes a space, "\r\n" a line break) and cut to at most
    /// <paramref name="maxChars"/> characters, an ellipsis marking the cut; with <paramref name="singleLine"/> line
    /// breaks become spaces too. Show the result in a plain label: markup in it stays text.
    /// </summary>
    public static string Bound(string? text, int maxChars, bool singleLine = false)
    {
        if (string.IsNullOrEmpty(text) || maxChars <= 0) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxChars + 1));
        for (int i = 0; i < text.Length && sb.Length <= maxChars; i++)
        {
            char c = text[i];
            if (c == '\r') continue;
            if (c == '\n') sb.Append(singleLine ? ' ' : '\n');
            else if (c == '\t') sb.Append(' ');
            else if (!char.IsControl(c) && c is not ('\u2028' or '\u2029' or '\uFFFE' or '\uFFFF')) sb.Append(c);
        }
        if (sb.Length <= maxChars) return sb.ToString();
        int cut = maxChars - 1;
        if (cut > 0 && char.IsHighSurrogate(sb[cut - 1])) cut--;
        return sb.ToString(0, Math.Max(0, cut)).TrimEnd() + "…";
    }
}
