using System.Text.RegularExpressions;

namespace Tarot.Game.Spreads;

/// <summary>
/// What a position asks, told from its title, and which theme files (position meaning files) answer that question.
/// A theme not listed for a kind is unfit for it: the outcome texts promise success where the reader asks what to
/// let go, the love texts speak of the reader's own heart where the position asks about the other person's.
/// The first kind whose title pattern matches a position's title is its kind; a title that matches none is read
/// as a general question. The spread editor asks the same table which themes to offer for a title.
/// </summary>
public static class PositionKinds
{
    public sealed record Kind(string Id, string Label, Regex Titles, IReadOnlyList<string> Fit);

    /// <summary>Every theme file with what its texts speak about.</summary>
    public static readonly IReadOnlyDictionary<string, string> Themes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["m_general"] = "общее значение карты",
        ["m_present"] = "положение дел сейчас",
        ["m_past"] = "прошлое и его след",
        ["m_future"] = "что придёт",
        ["m_outcome"] = "чем всё закончится",
        ["m_advice"] = "как поступить",
        ["m_obstacle"] = "что мешает",
        ["m_self"] = "вы сами",
        ["m_love"] = "ваши чувства и отношения",
        ["m_work"] = "работа и дела",
        ["m_yesno"] = "ответ «да» или «нет»",
        ["m_other_feelings"] = "чувства другого человека",
        ["m_other_thoughts"] = "мысли другого человека",
        ["m_other_actions"] = "поступки другого человека",
        ["m_money"] = "деньги",
        ["m_health"] = "здоровье и силы тела",
        ["m_spirit"] = "духовный путь",
        ["m_letgo"] = "что отпустить",
        ["m_hopes"] = "надежды и опасения",
    };

    private static Kind K(string id, string label, string pattern, params string[] fit) =>
        new(id, label, new Regex(pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant), fit);

    /// <summary>In the order they are tried; the last one takes every title.</summary>
    public static readonly IReadOnlyList<Kind> All =
    [
        K("yesno", "вопрос, на который отвечают «да» или «нет»",
            @"^(первый |второй |третий )?ответ$|^голос |^есть ли |^взаимно ли |^будет ли ", "m_yesno"),
        K("other_thoughts", "мысли другого человека",
            @"мысли (партнёра|другого|избранника|его|её)|(он|она|он\(а\)) думает", "m_other_thoughts"),
        K("other_actions", "поступки и намерения другого человека",
            @"(шаги|поступки|действия|намерения) (партнёра|другого|избранника|соперника)|что (он|она|он\(а\)) (сделает|делает)", "m_other_actions"),
        K("other_feelings", "чувства другого человека",
            @"(чувства|сердце|обида|отношение|характер|роль) (партнёра|другого|избранника|соперника|третьего)|ваш избранник|(он|она|он\(а\)) чувствует|^(партнёр|соперник|другой человек)$",
            "m_other_feelings"),
        K("letgo", "что отпустить", @"отпустить|оставить позади|с чем проститься", "m_letgo"),
        K("spirit", "духовный путь", @"духовн|карм|прошл\w* жизн|предназначени|высшая цель|душ[аиуе]\b", "m_spirit", "m_self"),
        K("hopes", "надежды, стремления и опасения", @"надежд|опасени|цель", "m_hopes"),
        K("health", "здоровье и тело", @"здоров|\bтел[оаеу]\b|самочувстви|болезн|лечени|исцелени", "m_health"),
        K("outcome", "чем всё закончится",
            @"итог|исход|чем закончится|чем обернётся|к чему (это )?привед|вершина|успех|шанс|будущее (пары|чувств|союза)|куда .*ведёт|склоняются весы|полнолуни|проявится|^если ",
            "m_outcome", "m_future"),
        K("advice", "как поступить",
            @"совет|как поступить|что делать|^как\s(?!идут|оно влияет)|что (поможет|питает)|на что опереться|урок|чему научиться|разумный шаг|что выбрать|что (начать|посеять)|^новые |щедрость",
            "m_advice"),
        K("obstacle", "что мешает", @"меша|препятстви|помех|риск|трудност|цена|против|останов|узкое место|тень|отнимает|истощ|сбивает|пересекает|строгость|держит|боит|страх",
            "m_obstacle"),
        K("money", "деньги", @"деньг|доход|достат|денежн|финанс|трат", "m_money"),
        K("past", "прошлое", @"прошл|было|корни|основание|откуда|причина|прежн|отзывается", "m_past"),
        K("love", "ваши чувства и отношения", @"любов|чувств|сердц|связыва|между вами|отношени|желани|^вода", "m_love", "m_self"),
        K("self", "вы сами", @"^вы$|^вы |ваш|себя|интуици|дар$|силы|знает|свет$|за отражением|запас|хочется|квинтэссенция", "m_self", "m_general"),
        K("work", "работа и дела", @"работ|карьер|призвание|замысел|дела|проект|^огонь", "m_work"),
        K("present", "положение дел сейчас", @"сейчас|суть|настоящее|положение|на кону|влияет|нынешн|земная жизнь",
            "m_present", "m_general", "m_work", "m_love", "m_money", "m_health"),
        K("theme", "главная тема", @"тема", "m_general", "m_present"),
        K("future", "что придёт", @"будущ|будет|впереди|вскоре|ждёт|назревает|недел|месяц|весна|лето|осень|зима|понедельник|вторник|среда|четверг|пятница|суббота|воскресенье|дорога|что даст|растущ|вырастет",
            "m_future"),
        K("general", "общий вопрос", @".", "m_general", "m_present"),
    ];

    public static Kind Of(string title)
    {
        var t = title.Trim();
        foreach (var k in All)
            if (k.Titles.IsMatch(t)) return k;
        return All[^1];
    }

    public static bool Fits(string title, string theme) => Of(title).Fit.Contains(theme, StringComparer.Ordinal);
}
