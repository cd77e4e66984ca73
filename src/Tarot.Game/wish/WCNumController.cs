using System.Globalization;
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.UI;

namespace Tarot.Game.Wish;

/// <summary>The on-screen count of thrown cards, and the verdict for the final count.</summary>
public sealed class WCNumController : Component
{
    public int curNumber;
    public Label? shadowLabel;
    public Label? selfLabel;
    public GroupFader? cg;
    public WishAnimator? animator;

    /// <summary>The child over the number that says what it counts, and its text.</summary>
    public const string CaptionName = "caption";
    public const string CaptionText = "вытянуто карт";

    /// <summary>The child under the number that says, in the number's colour, what the count means for the wish.</summary>
    public const string ChanceName = "chance";

    /// <summary>The label under the number, or null in a scene without it.</summary>
    public Label? chanceLabel;

    /// <summary>The number's colour from the count reached on; other counts keep the colour they have.</summary>
    private static readonly (int Count, Vector4 Color)[] Steps =
    [
        (13, new Vector4(0.964f, 0.9803f, 0.0784f, 1f)),
        (25, new Vector4(0.0784f, 0.9803f, 0.9063f, 1f)),
        (40, new Vector4(0.1741f, 0.0784f, 0.9803f, 1f)),
        (57, new Vector4(0.7164f, 0.0784f, 0.9803f, 1f)),
        (77, new Vector4(0.9803f, 0.106f, 0.0784f, 1f)),
    ];

    protected override void Awake()
    {
        curNumber = 0;
        selfLabel = GetComponent<Label>();
        shadowLabel = GameObject.Find("shadow")?.GetComponent<Label>();
        cg = GetComponent<GroupFader>();
        animator = GetComponent<WishAnimator>();
        chanceLabel = GameObject.Find(ChanceName)?.GetComponent<Label>();
        Show(false);
    }

    public void Show(bool flg)
    {
        if (cg != null) cg.Alpha = flg ? 1f : 0f;
    }

    public void Increment()
    {
        curNumber++;
        var text = curNumber.ToString(CultureInfo.InvariantCulture);
        if (selfLabel != null) selfLabel.Text = text;
        if (shadowLabel != null) shadowLabel.Text = text;
        animator?.SetTrigger(BounceAnimator.Trigger);
        foreach (var (count, color) in Steps)
            if (curNumber == count && selfLabel != null) selfLabel.Color = color;
        if (chanceLabel != null && selfLabel != null)
        {
            chanceLabel.Text = ChanceText(curNumber);
            // the number's own colour, lifted towards white so that the dark blue and purple stay readable
            chanceLabel.Color = Vector4.Lerp(selfLabel.Color, Vector4.One, 0.45f) with { W = 1f };
        }
    }

    /// <summary>
    /// What a count means while the wished card has not come yet: the bands are those of the verdicts, and each
    /// begins where the number changes colour.
    /// </summary>
    public static string ChanceText(int count) => count switch
    {
        <= 12 => "шансы высоки",
        <= 24 => "шансы хорошие",
        <= 39 => "шанс есть",
        <= 56 => "шансы невелики",
        <= 76 => "шансы малы",
        _ => "последние карты",
    };

    public string GetWinText() => WinText(curNumber);

    /// <summary>The verdict for a number of cards thrown up to and including the wished one (1 to 78).</summary>
    public static string WinText(int count) => count switch
    {
        <= 1 => "Ваше желание несомненно исполнится!",
        <= 12 => "Ваше желание исполнится.",
        <= 24 => "Ваше желание скорее всего исполнится.",
        <= 39 => "Шанс на то, что ваше желание исполнится, есть.",
        <= 56 => "Скорее всего, ваше желание не исполнится.",
        <= 77 => "Шансы на то, что ваше желание исполнится, минимальны.",
        _ => "Ваше желание не исполнится, увы.",
    };
}
