using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.UI;
using Tarot.Game.Art;

namespace Tarot.Game.Gallery;

/// <summary>One entry of the gallery's deck list: the deck's name, its back and its first face.</summary>
public sealed class DeckItem : Component
{
    /// <summary>One deck as the first spread of the catalogue that uses it describes it.</summary>
    public sealed class DeckInfo
    {
        public string cardPrefix = "";
        public string mbkFile = "";
        public string deckName = "";
        /// <summary>Pixel width and height of the deck's back image.</summary>
        public Vector2 cardSize;
        public int cardNumber;
        /// <summary>Resource name of the deck's card name file.</summary>
        public string cardNames = "";
    }

    public static readonly Vector4 SelectedTint = Menu.DealItem.SelectedTint;
    public static readonly Vector4 NotSelectedTint = new(1f, 1f, 1f, 1f);

    public Image? img;
    public Image? cardBack;
    public Image? cardFace;
    public DeckInfo info = new();
    public bool isSelected;
    public RichLabel? label;
    public GUIController? uicontroller;

    protected override void Awake()
    {
        uicontroller = World.FindWithTag("uicontroller")?.GetComponent<GUIController>();
        img = GetComponent<Image>();
        label = GameObject.Find("label")?.GetComponent<RichLabel>();
        cardBack = GameObject.Find("bcard")?.GetComponent<Image>();
        cardFace = GameObject.Find("fcard")?.GetComponent<Image>();
        var button = GetComponent<Button>();
        if (button != null) button.Clicked += ItemClicked;
    }

    /// <summary>Shows the deck's name, its back and its first face, both with the deck's proportions.</summary>
    public void SetVisuals()
    {
        if (label != null) label.Text = info.deckName;
        var count = GameObject.Find("count")?.GetComponent<Label>();
        if (count != null) count.Text = CardCountText(info.cardNumber);
        if (cardBack == null || cardFace == null) return;
        cardBack.SpriteName = CoverBack(info.cardPrefix);
        cardFace.SpriteName = CoverFace(info.cardPrefix);
        float h = cardBack.RectTransform.Height;
        // a deck whose back has no size keeps the template's proportions
        if (info.cardSize.X <= 0 || info.cardSize.Y <= 0 || h <= 0) return;
        var size = new Vector2(h * info.cardSize.X / info.cardSize.Y, h);
        cardBack.RectTransform.SetSize(size);
        cardFace.RectTransform.SetSize(size);
    }

    /// <summary>The small pictures of the deck's entry: the thumbnails of its back and of its first face.</summary>
    public static string CoverBack(string prefix) => DeckSpriteProvider.Thumbnail(prefix + "_back");
    public static string CoverFace(string prefix) => DeckSpriteProvider.Thumbnail(prefix + "_0");

    public void MakeSelected(bool flag)
    {
        isSelected = flag;
        if (img != null) img.Color = flag ? SelectedTint : NotSelectedTint;
    }

    public void ItemClicked() => uicontroller?.DeckSelected(GameObject);

    /// <summary>"78 карт", "1 карта", "22 карты".</summary>
    public static string CardCountText(int n)
    {
        int tens = n % 100, ones = n % 10;
        string word = tens is >= 11 and <= 14 ? "карт" : ones == 1 ? "карта" : ones is >= 2 and <= 4 ? "карты" : "карт";
        return n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + word;
    }
}
