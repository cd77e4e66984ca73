/*
 * Runs the content check over the packaged content, where no fault may appear, and over fixtures
 * built in memory, where a known fault must. YesNoFile writes the fixture texts, which go straight
 * to ContentCheck.Answers or are added to the application's text service before
 * ContentCheck.YesNoFaults judges a spread made by YesNoSpread. The other tests pin the tables the
 * check leans on: how a text opens, which themes suit a position title, and the names of the
 * cards. The last one pins the line of element, sign and number for a card.
 */
using System.Numerics;
using Tarot.Art;
using Tarot.Game.App;
using Tarot.Game.Reading;
using Tarot.Game.Spreads;
using Tarot.Game.Tests.TestSupport;
using static Tarot.Game.Spreads.YesNoAnswers;

namespace Tarot.Game.Tests.Content;

/// <summary>
/// The content check over the packaged content (every rule without a fault) and over small fixtures that show each
/// rule finds what it is for: texts of one card that answer two ways, a description that promises what the texts
/// do not keep, a position reading a theme that does not fit it, a painter that ignores a deck's name file.
/// </summary>
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each theory row, so an application is started
    /// and disposed once per row.
    /// </summary>
    private readonly TestApp _app = TestApp.Start(open: false);

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Throws when there is no content folder, so a test that needs fonts or name files stops here
    /// with a clear reason.
    /// </summary>
    private string ContentRoot => _app.Services.Text.ContentRoot ?? throw new InvalidOperationException("no content");

    [Theory]
    [InlineData("layouts")]
    [InlineData("themes fit their positions")]
    [InlineData("themes are complete")]
    [InlineData("yes/no answers agree")]
    [InlineData("painted names match the name files")]
    public void The_packaged_content_keeps_the_rule(string rule)
    {
        // The painter's own TitleOf is handed to the check, so the name files are compared with
        // what this painter answers and not with a second list.
        var painter = new DeckPainter(new FontLibrary(Path.Combine(ContentRoot, "fonts")));
        // Single throws when no result, or more than one, carries the name, so a renamed rule
        // fails its row and cannot pass unnoticed.
        var result = ContentCheck.Run(_app.Services, painter.TitleOf).Single(r => r.Name == rule);
        Assert.Empty(result.Faults);
    }

    /// <summary>
    /// The opening decides, but not by its first letters or first word: «Дальше» begins with the
    /// letters of «Да» and stays Unknown, while «Пока неясно» and «Пока нет» share a first word and
    /// answer Unclear and No.
    /// </summary>
    [Theory]
    [InlineData("Да, и быстро.", Answer.Yes)]
    [InlineData("Скорее нет: рано.", Answer.No)]
    [InlineData("Вероятнее всего, да, если…", Answer.Yes)]
    [InlineData("Ответ — нет, пока…", Answer.No)]
    [InlineData("Пока неясно: туман.", Answer.Unclear)]
    [InlineData("Пока нет, потому что…", Answer.No)]
    [InlineData("Дальше будет видно.", Answer.Unknown)]
    [InlineData("Карта говорит о переменах.", Answer.Unknown)]
    public void A_yes_no_text_answers_by_how_it_opens(string text, Answer answer) => Assert.Equal(answer, Of(text));

    /// <summary>
    /// Writes one line per text, the card number directly before it, with cards ascending and no
    /// final line break. Card 52 with two texts gives two neighbouring lines, "52Скорее да…" and
    /// "52Нет, …".
    /// </summary>
    private static string YesNoFile(Func<int, string[]> texts) =>
        string.Join("\n", Enumerable.Range(0, SpreadRules.CardCount).SelectMany(k => texts(k).Select(t => k + t)));

    [Fact]
    public void Texts_of_one_card_that_answer_two_ways_are_found()
    {
        // Card 52 is the one card whose texts disagree; the others say yes twice, so exactly one
        // fault is expected.
        var file = YesNoFile(k => k == 52 ? ["Скорее да: боль утихает.", "Нет, если держаться за рану."] : ["Да, конечно.", "Скорее да."]);
        var (answers, faults) = ContentCheck.Answers("m_yesno_rev", file);
        Assert.Single(faults);
        Assert.Contains("card 52", faults[0]);
        // A card that contradicts itself gets no answer, while its neighbour 51 keeps its own, so
        // one bad card does not spoil the others.
        Assert.Equal(Answer.Unknown, answers[52]);
        Assert.Equal(Answer.Yes, answers[51]);
    }

    /// <summary>
    /// Builds a spread in memory whose positions all read the yes/no theme, one position per voter.
    /// They stand in a row 220 apart, so five voters have x = 200, 420, 640, 860 and 1080.
    /// </summary>
    private static ContentCheck.Spread YesNoSpread(string description, int voters, bool canInverse = true)
    {
        var places = Enumerable.Range(0, voters)
            .Select(i => new MainController.CardPlace { rawPos = new Vector2(200 + 220 * i, 500), name = "Голос " + i, resFile = ContentCheck.YesNoTheme })
            .ToList();
        var info = new MainController.FTInfo { canInverse = canInverse };
        return new ContentCheck.Spread(new SpreadCatalogue.Entry("Проба", description, "ft_probe", 0), new SpreadDefinition.Result(info, places));
    }

    /// <summary>
    /// Each row holds a label, the description, the number of voters and a fragment of the expected
    /// fault, or null for none. Four voters can split two against two, which five voters with two
    /// possible answers cannot.
    /// </summary>
    public static TheoryData<string, string, int, string?> Descriptions => new()
    {
        { "a promise every reversed card keeps", "Прямая карта означает «да», перевёрнутая — «нет».", 1, null },
        { "a promise one reversed card breaks", "Прямая карта означает «да», перевёрнутая — «нет».", 1, "reversed" },
        { "a majority of four, which can tie", "У каждой карты свой ответ, итог решает большинство.", 4, "tie" },
        { "a majority of five", "У каждой карты свой ответ, итог решает большинство — три голоса из пяти.", 5, null },
        { "no word on how the answer is made", "Карты ответят на вопрос.", 1, "does not say" },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void A_description_must_say_how_the_answer_is_made_and_the_texts_must_keep_it(string _, string description, int voters, string? fault)
    {
        // The expected fragment also steers the fixture: "reversed" makes one reversed card answer
        // yes.
        bool breakOne = fault == "reversed";
        _app.Services.Text.Add("m_yesno", YesNoFile(_ => ["Да, конечно.", "Скорее да."]));
        // Card 15 gets two texts that both say yes. They agree with each other, so the fault
        // concerns the promise in the description and not a card that answers two ways.
        _app.Services.Text.Add("m_yesno_rev", YesNoFile(k => breakOne && k == 15 ? ["Скорее да: цепи ослабли.", "Да, свобода."] : ["Нет.", "Скорее нет."]));
        var faults = ContentCheck.YesNoFaults(_app.Services, [YesNoSpread(description, voters)]);
        if (fault == null) Assert.Empty(faults);
        else Assert.Contains(faults, f => f.Contains(fault == "reversed" ? "1 reversed cards do not" : fault, StringComparison.Ordinal));
    }

    /// <summary>
    /// Several titles and themes come back with the opposite result, so neither decides alone: «Что
    /// отпустить» refuses m_outcome but takes m_letgo, and m_love suits «Ваши чувства» but not
    /// «Чувства партнёра».
    /// </summary>
    [Theory]
    [InlineData("Что отпустить", "m_outcome", false)]
    [InlineData("Что отпустить", "m_letgo", true)]
    [InlineData("Чувства партнёра", "m_love", false)]
    [InlineData("Ваши чувства", "m_love", true)]
    [InlineData("Мысли партнёра", "m_general", false)]
    [InlineData("Куда уходят деньги", "m_work", false)]
    [InlineData("Надежды и опасения", "m_self", false)]
    [InlineData("Сознательная цель", "m_advice", false)]
    [InlineData("Ответ", "m_yesno", true)]
    [InlineData("Суть ситуации", "m_yesno", false)]
    [InlineData("Что мешает", "m_obstacle", true)]
    [InlineData("Дорога налево", "m_future", true)]
    [InlineData("Каким будет чувство", "m_love", true)]
    [InlineData("Как идут дела", "m_work", true)]
    [InlineData("Совет на неделю", "m_advice", true)]
    [InlineData("Неожиданность", "m_general", true)]
    public void The_table_of_position_kinds_tells_which_themes_fit_a_title(string title, string theme, bool fits) =>
        Assert.Equal(fits, PositionKinds.Fits(title, theme));

    [Fact]
    public void The_painter_paints_each_deck_s_own_names_and_the_check_finds_one_that_does_not()
    {
        var titles = new CardTitles(ContentRoot);
        Assert.Equal("Дурак", titles.Title("crd_nc11", 0));
        Assert.Equal("Колесо Судьбы", titles.Title("crd_nc22", 10));
        Assert.Equal("Тройка мечей", titles.Title("crd_nc11", 52));
        // without a name file the standard names are painted
        Assert.Equal("Шут", CardTitles.Standard.Title("crd_nc11", 0));

        // Standard titles stand in for a painter that ignores the name files, so a deck with a
        // name of its own must be reported.
        var spreads = ContentCheck.Spreads(_app.Services, SpreadCatalogue.ResourceName);
        var faults = ContentCheck.NameFaults(_app.Services, spreads, CardTitles.Standard.Title);
        Assert.Contains(faults, f => f.StartsWith("crd_nc11 card 0: painted «Шут», read «Дурак»", StringComparison.Ordinal));
        // The space after the prefix matters: without it the faults of crd_nc21 and crd_nc22 would
        // match as well.
        Assert.DoesNotContain(faults, f => f.StartsWith("crd_nc2 ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Cards 0 to 21 show their own number. From 22 on the rows follow groups of fourteen, numbered
    /// (card − 22) mod 14 + 1: card 48 gives 26 mod 14 + 1 = 13. A card outside 0 to 77 gives an
    /// empty line and no exception.
    /// </summary>
    [Theory]
    [InlineData(0, "Воздух · Уран · число 0")]
    [InlineData(4, "Огонь · Овен · число 4")]
    [InlineData(21, "Земля · Сатурн · число 21")]
    [InlineData(22, "Огонь · число 1")]
    [InlineData(23, "Огонь · Марс в Овне · число 2")]
    [InlineData(32, "Огонь · число 11")]
    [InlineData(33, "Огонь · Стрелец · число 12")]
    [InlineData(48, "Вода · Рак · число 13")]
    [InlineData(59, "Воздух · Солнце в Близнецах · число 10")]
    [InlineData(77, "Земля · Телец · число 14")]
    [InlineData(78, "")]
    [InlineData(-1, "")]
    public void Each_card_tells_its_element_sign_and_number(int card, string line) => Assert.Equal(line, CardCorrespondences.Line(card));
}
