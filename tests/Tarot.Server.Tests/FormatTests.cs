/*
 * Calls RequestText and Wire directly, with no service running, to pin what the text formats
 * accept. Positions are parsed into their parts or refused with null. Answers are first named as
 * good or bad by AnswerProblem and then joined, and the two have to agree.
 */
namespace Tarot.Server.Tests;

/// <summary>The shared formats' edge cases: what a position field reads as, and which answers can go out.</summary>
public class FormatTests
{
    /// <summary>
    /// The last bracket holds the card and its last comma splits off the orientation, so "Вы (он)"
    /// keeps its own bracket and "Король, Жезлов" its comma. The orientation word is matched with
    /// its capital letter.
    /// </summary>
    [Theory]
    [InlineData("Прошлое (Шут, Прямое)", "Прошлое", "Шут", false)]
    [InlineData("Совет (Туз Кубков, Перевернутое)", "Совет", "Туз Кубков", true)]
    [InlineData("Вы (он) (Маг, Прямое)", "Вы (он)", "Маг", false)]
    [InlineData("Итог (Король, Жезлов, Прямое)", "Итог", "Король, Жезлов", false)]
    [InlineData("Прошлое (Шут, прямое)", null, null, false)]
    [InlineData("Прошлое (Шут)", null, null, false)]
    [InlineData("Прошлое ", null, null, false)]
    [InlineData(" (Шут, Прямое)", null, null, false)]
    public void A_position_field_reads_as_name_card_and_orientation(string value, string? name, string? card, bool reversed)
    {
        var p = RequestText.ParsePosition(value);
        (string?, string?, bool)? expected = name == null ? null : (name, card, reversed);
        (string?, string?, bool)? actual = p == null ? null : (p.Name, p.CardName, p.Reversed);
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// A null problem means that the text can go out. The @ joins answers and the * separates reply
    /// fields, so neither may occur inside a text.
    /// </summary>
    [Theory]
    [InlineData("Всё сложится", null)]
    [InlineData("", "empty")]
    [InlineData("  ", "empty")]
    [InlineData("a@b", "character @")]
    [InlineData("a*b", "character *")]
    [InlineData("время: сейчас", "character :")]
    [InlineData("две\nстроки", "line break")]
    [InlineData("конец\r", "line break")]
    [InlineData("таб\tуляция", "control character")]
    public void An_answer_the_format_cannot_carry_is_named_and_never_changed(string text, string? problem)
    {
        Assert.Equal(problem, RequestText.AnswerProblem(text));
        // Whatever is named as a problem must also make the join throw, so a caller that skips the
        // check cannot send it.
        if (problem != null) Assert.Throws<ArgumentException>(() => RequestText.JoinAnswers([text]));
    }

    [Fact]
    public void Answers_join_in_order_and_a_lone_waiting_word_is_refused()
    {
        Assert.Equal("раз@два", RequestText.JoinAnswers(["раз", "два"]));
        // Alone, this word would read like the reply for an unanswered request; beside a second
        // answer it is plain text.
        Assert.Throws<ArgumentException>(() => RequestText.JoinAnswers([Wire.Waiting]));
        Assert.Equal("WAITING@да", RequestText.JoinAnswers([Wire.Waiting, "да"]));
        // One letter over the limit is enough to be refused.
        Assert.Throws<ArgumentException>(() => RequestText.JoinAnswers([new string('я', RequestText.MaxAnswerLength + 1)]));
        Assert.Throws<ArgumentException>(() => Wire.Reply("status", "TRUE", "две\nстроки"));
        Assert.Equal("status*TRUE*", Wire.Reply("status", "TRUE", ""));
    }
}
