using System.Text.RegularExpressions;

namespace Tarot.Game.Spreads;

/// <summary>
/// The answer a yes/no text gives, read from how it opens («Да, …», «Скорее нет: …»), and what a spread's
/// description promises about the answers, so that both can be checked against the texts.
/// </summary>
public static class YesNoAnswers
{
    public enum Answer { Unknown, Yes, No, Unclear }

    // Longer openings first: «Скорее нет» must not be read as «Скорее» + something else.
    private static readonly (string Lead, Answer Answer)[] Leads =
    [
        ("Ни да, ни нет", Answer.Unclear),
        ("Пока неясно", Answer.Unclear),
        ("Вероятнее всего, да", Answer.Yes),
        ("Вероятнее всего, нет", Answer.No),
        ("Скорее всего, да", Answer.Yes),
        ("Скорее всего, нет", Answer.No),
        ("Похоже, что да", Answer.Yes),
        ("Похоже, что нет", Answer.No),
        ("Безусловно, да", Answer.Yes),
        ("Однозначно да", Answer.Yes),
        ("Однозначно нет", Answer.No),
        ("Ответ — да", Answer.Yes),
        ("Ответ — нет", Answer.No),
        ("Ответ — твёрдое «да»", Answer.Yes),
        ("Ответ — уверенное «да»", Answer.Yes),
        ("Ответ положительный", Answer.Yes),
        ("Ответ утвердительный", Answer.Yes),
        ("Ответ отрицательный", Answer.No),
        ("Скорее да", Answer.Yes),
        ("Скорее нет", Answer.No),
        ("Не стоит на это рассчитывать", Answer.No),
        ("Маловероятно", Answer.No),
        ("Вряд ли", Answer.No),
        ("Увы, нет", Answer.No),
        ("Пока нет", Answer.No),
        ("Пока рано", Answer.No),
        ("Не сейчас", Answer.No),
        ("Не скоро", Answer.No),
        ("Да", Answer.Yes),
        ("Нет", Answer.No),
    ];

    /// <summary>The answer of a text (without its card number), or Unknown when it opens in no known way.</summary>
    public static Answer Of(string text)
    {
        var t = text.TrimStart();
        foreach (var (lead, answer) in Leads.OrderByDescending(l => l.Lead.Length))
        {
            if (!t.StartsWith(lead, StringComparison.Ordinal)) continue;
            // the lead must end a word: «Да,» or «Да:» but not «Дальше»
            if (t.Length == lead.Length || !char.IsLetter(t[lead.Length])) return answer;
        }
        return Answer.Unknown;
    }

    public static string Word(Answer a) => a switch
    {
        Answer.Yes => "да",
        Answer.No => "нет",
        Answer.Unclear => "неясно",
        _ => "?",
    };

    /// <summary>What a description may say about how the answer is made; each claim is checked against the texts.</summary>
    public enum Claim
    {
        /// <summary>«у каждой карты свой ответ»: every card and orientation answers one way in all its texts.</summary>
        OwnAnswer,
        /// <summary>«прямая карта … «да»» without a «чаще»: every upright card answers yes.</summary>
        UprightYes,
        /// <summary>«перевёрнутая … «нет»» without a «чаще»: every reversed card answers no.</summary>
        ReversedNo,
        /// <summary>«чаще»/«большинство прямых»: more than half of the upright cards answer yes.</summary>
        UprightMostlyYes,
        /// <summary>«чаще»/«большинство перевёрнутых»: more than half of the reversed cards answer no.</summary>
        ReversedMostlyNo,
        /// <summary>«решает большинство», «две из трёх»: an odd number of voting cards that all answer yes or no.</summary>
        Majority,
    }

    private static readonly Regex Upright = new(@"прям\w*[^.;]*«да»", RegexOptions.IgnoreCase);
    private static readonly Regex Reversed = new(@"перевёрнут\w*[^.;]*«нет»", RegexOptions.IgnoreCase);
    private static readonly Regex Mostly = new(@"чаще|обычно|большинств\w* (прям|перевёрнут)", RegexOptions.IgnoreCase);
    private static readonly Regex MajorityVote = new(@"решает большинство|большинств\w* голос|(две|хотя бы две) (карты )?из трёх|три (голоса )?из пяти", RegexOptions.IgnoreCase);
    private static readonly Regex Own = new(@"свой ответ", RegexOptions.IgnoreCase);

    public static List<Claim> ClaimsOf(string description)
    {
        var claims = new List<Claim>();
        if (Own.IsMatch(description)) claims.Add(Claim.OwnAnswer);
        bool mostly = Mostly.IsMatch(description);
        if (Upright.IsMatch(description)) claims.Add(mostly ? Claim.UprightMostlyYes : Claim.UprightYes);
        if (Reversed.IsMatch(description)) claims.Add(mostly ? Claim.ReversedMostlyNo : Claim.ReversedNo);
        if (MajorityVote.IsMatch(description)) claims.Add(Claim.Majority);
        return claims;
    }
}
