using System.Text.RegularExpressions;

namespace Tarot.Protocol;

/// <summary>
/// Names that arrive from outside (a server's reply, an FTP listing, a file name built from them) are checked here
/// before they become part of a path: strict patterns, no separators, no "..".
/// </summary>
public static partial class SafeNames
{
    /// <summary>A request or user identifier: 1 to 64 letters or digits.</summary>
    public static bool IsId(string? s) => s != null && IdPattern().IsMatch(s);

    /// <summary>"MTFT_" + user id + "_" + request id + ".txt".</summary>
    public static bool IsRequestFileName(string? s) => s != null && RequestFilePattern().IsMatch(s);

    /// <summary>A card of the day's file: "dcfc_" + number + ".jpg" or ".txt", the number without leading zeros
    /// (the stored card is looked up by its plain number, so "dcfc_0014" would be stored and never shown).</summary>
    public static bool IsDayCardFileName(string? s) => s != null && DayCardPattern().IsMatch(s);

    /// <summary>
    /// A path relative to the data folder: segments of letters, digits, "_", "-" and ".", separated by "/", none of
    /// them "." or "..", at most four deep.
    /// </summary>
    public static bool IsRelativeDataPath(string? s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > 200) return false;
        var segments = s.Split('/');
        if (segments.Length > 4) return false;
        foreach (var seg in segments)
            if (seg is "" or "." or ".." || !SegmentPattern().IsMatch(seg)) return false;
        return true;
    }

    [GeneratedRegex("^[A-Za-z0-9]{1,64}\\z")]
    private static partial Regex IdPattern();

    [GeneratedRegex("^MTFT_[A-Za-z0-9]{1,64}_[A-Za-z0-9]{1,64}\\.txt\\z")]
    private static partial Regex RequestFilePattern();

    [GeneratedRegex("^dcfc_(0|[1-9][0-9]{0,8})\\.(jpg|txt)\\z")]
    private static partial Regex DayCardPattern();

    [GeneratedRegex("^[A-Za-z0-9_.-]{1,100}\\z")]
    private static partial Regex SegmentPattern();
}
