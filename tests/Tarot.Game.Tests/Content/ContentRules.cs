using System.Numerics;
using Tarot.Game.Spreads;

namespace Tarot.Game.Tests.Content;

/// <summary>
/// The rules the packaged texts must keep, written as functions that list the faults they find, so that the
/// same checks run over the real content and over small broken fixtures. The layout and meaning-file rules live
/// in <see cref="SpreadRules"/>, where the content check and the spread editor use them too.
/// </summary>
public static class ContentRules
{
    /// <summary>The decks of the application, by prefix, with their display names.</summary>
    public static readonly IReadOnlyDictionary<string, string> Decks = new Dictionary<string, string>
    {
        ["crd_nc2"] = "Классическая гравюра",
        ["crd_nc3"] = "Модерн",
        ["crd_nc7"] = "Звёздное небо",
        ["crd_nc8"] = "Ясный свет",
        ["crd_nc10"] = "Витраж",
        ["crd_nc11"] = "Лубок",
        ["crd_nc12"] = "Акварель",
        ["crd_nc13"] = "Золотая ночь",
        ["crd_nc14"] = "Северное сияние",
        ["crd_nc21"] = "Алхимик",
        ["crd_nc22"] = "Малахит",
    };

    public const int CardCount = SpreadRules.CardCount;

    public static List<string> LayoutFaults(IReadOnlyList<(Vector2 Pos, string Title)> places) => SpreadRules.LayoutFaults(places);

    public static List<string> VariantLayoutFaults(IReadOnlyList<string> lines) => SpreadRules.VariantLayoutFaults(lines);

    /// <summary>
    /// Faults of one line of a spread definition: the data is the text between the first ":" and the next one,
    /// so a line needs exactly one ":"; a second one would cut the data short.
    /// </summary>
    public static string? LineFault(string line, int index)
    {
        int n = line.Count(c => c == ':');
        if (n == 0) return $"line {index} has no \":\"";
        if (n > 1) return $"line {index} has a \":\" inside its data: {line}";
        if (line.Contains('\r')) return $"line {index} holds a carriage return";
        return null;
    }
}
