using System.Globalization;
using Tarot.Engine.Platform;

namespace Tarot.Game.Pro;

/// <summary>The card of the day kept in the data folder ("daycard/DC_1/dcfc_N.jpg" and ".txt").</summary>
public static class DayCardStore
{
    public const string Folder = "daycard/DC_1";

    /// <summary>
    /// The number of the stored card, −1 when none is stored: the newest "dcfc_N.jpg" of the store. Only whole
    /// card file names count; a ".part" left by a copy cut short, or any other name, does not.
    /// </summary>
    public static int GetCurrentCardNumber(DataFolder data)
    {
        var dir = data.PathOf(Folder);
        if (!Directory.Exists(dir)) return -1;
        int best = -1;
        foreach (var path in Directory.EnumerateFiles(dir))
        {
            var name = Path.GetFileName(path);
            if (!SafeNames.IsDayCardFileName(name) || !name.EndsWith(".jpg", StringComparison.Ordinal)) continue;
            if (int.TryParse(name.AsSpan(5, name.Length - 9), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > best) best = n;
        }
        return best;
    }
}
