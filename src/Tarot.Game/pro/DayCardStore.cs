using System.Globalization;
using Tarot.Engine.Platform;

namespace Tarot.Game.Pro;

/// <summary>The card of the day kept in the data folder ("daycard/DC_1/dcfc_N.jpg" and ".txt").</summary>
public static class DayCardStore
{
    public const string Folder = "daycard/DC_1";

    /// <summary>
    /// The number of the stored card, −1 when none is stored. Should an earlier fetch that was cut short have left
    /// more than one picture, the newest number counts.
    /// </summary>
    public static int GetCurrentCardNumber(DataFolder data)
    {
        var dir = data.PathOf(Folder);
        if (!Directory.Exists(dir)) return -1;
        int best = -1;
        foreach (var path in Directory.EnumerateFiles(dir))
        {
            var name = Path.GetFileName(path);
            if (!name.Contains(".jpg", StringComparison.Ordinal)) continue;
            int at = name.IndexOf("dcfc_", StringComparison.Ordinal);
            if (at < 0) continue;
            var rest = name[(at + 5)..];
            int dot = rest.IndexOf('.');
            if (dot > 0 && int.TryParse(rest[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > best) best = n;
        }
        return best;
    }
}
