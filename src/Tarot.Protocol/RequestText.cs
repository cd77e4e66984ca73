namespace Tarot.Protocol;

/// <summary>
/// What the professional reading request format allows in its values, and how the "upload_mtf" position fields and
/// the "check_ft" result texts are written.
/// </summary>
public static class RequestText
{
    /// <summary>The professional's texts of one result are joined by "@", one per position, in the order of the
    /// request's position fields.</summary>
    public const char ResultSeparator = '@';

    public const string Upright = "Прямое";
    public const string Reversed = "Перевернутое";

    /// <summary>Characters a professional's text may not hold: the record's and the reply's separators.</summary>
    public static readonly char[] ForbiddenInAnswer = ['@', '*', ':', '\n', '\r'];

    /// <summary>The longest professional's text for one position, in characters.</summary>
    public const int MaxAnswerLength = 4000;

    /// <summary>The longest question the application lets a user type (its counter starts at 350).</summary>
    public const int MaxQuestionLength = 350;

    /// <summary>
    /// Why a professional's text cannot be sent as it is, or null when it can. The text is never changed to fit.
    /// </summary>
    public static string? AnswerProblem(string text)
    {
        if (text.Trim().Length == 0) return "empty";
        if (text.Length > MaxAnswerLength) return "too long";
        foreach (var c in ForbiddenInAnswer)
            if (text.Contains(c)) return c switch { '\n' or '\r' => "line break", _ => "character " + c };
        foreach (var c in text)
            if (char.IsControl(c)) return "control character";
        return null;
    }

    /// <summary>
    /// The texts of a result as one reply token. A single text that reads as the waiting word would be taken for
    /// "not yet" by the application, so it is refused with the others.
    /// </summary>
    public static string JoinAnswers(IReadOnlyList<string> texts)
    {
        foreach (var t in texts)
            if (AnswerProblem(t) != null) throw new ArgumentException("a text the request format does not allow", nameof(texts));
        var joined = string.Join(ResultSeparator, texts);
        if (joined == Wire.Waiting) throw new ArgumentException("a result may not read as the waiting word", nameof(texts));
        return joined;
    }

    /// <summary>One position field of "upload_mtf": "position name (card name, orientation)".</summary>
    public sealed record Position(string Name, string CardName, bool Reversed);

    /// <summary>Reads a position field; null when it is not of that shape.</summary>
    public static Position? ParsePosition(string value)
    {
        if (!value.EndsWith(')')) return null;
        int open = value.LastIndexOf(" (", StringComparison.Ordinal);
        if (open <= 0) return null;
        var inside = value[(open + 2)..^1];
        int comma = inside.LastIndexOf(", ", StringComparison.Ordinal);
        if (comma <= 0) return null;
        var orientation = inside[(comma + 2)..];
        if (orientation != Upright && orientation != Reversed) return null;
        return new Position(value[..open], inside[..comma], orientation == Reversed);
    }
}
