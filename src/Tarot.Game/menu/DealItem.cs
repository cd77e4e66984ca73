using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.UI;
using Tarot.Game.App;

namespace Tarot.Game.Menu;

/// <summary>An entry of the menu's lists (a spread or a history record) and of the professional screen's spread list.</summary>
public sealed class DealItem : Component
{
    public enum ItemType
    {
        DEAL = 0,
        HISTORY = 1,
    }

    /// <summary>What an entry stands for.</summary>
    public sealed class ItemInfo
    {
        public ItemType type;
        /// <summary>Catalogue line of a spread, list position of a history record; kept for reference.</summary>
        public int index;
        /// <summary>The spread definition name.</summary>
        public string infoName = "";
        public string description = "";
        public string name = "";
        /// <summary>A history entry's record number (−1 for a spread).</summary>
        public int record = -1;
    }

    /// <summary>One card of a layout to be rebuilt (from a history record or a professional result).</summary>
    public sealed class MFTResult
    {
        public int cardNumber;
        /// <summary>1 reversed, 0 upright.</summary>
        public int cardInversion;
        /// <summary>The position index.</summary>
        public int cardPlace;
        /// <summary>The chosen meaning line, −1 when none.</summary>
        public int rndIndex = -1;
        /// <summary>The professional's text; a single space for history records.</summary>
        public string masterTelling = " ";

        public MFTResult Copy() => (MFTResult)MemberwiseClone();
    }

    /// <summary>A warm gold over the entry's glass, in the house palette (the lime of older builds clashed with it).</summary>
    public static readonly Vector4 SelectedTint = new(1f, 0.84f, 0.52f, 1f);
    public static readonly Vector4 NotSelectedTint = new(1f, 1f, 1f, 1f);

    public bool isSelected;
    public Image? img;
    public Label? label;
    public ItemInfo info = new();
    public List<MFTResult> posInfo = new();

    protected override void Awake()
    {
        img ??= GetComponent<Image>();
        label ??= GameObject.Find("label")?.GetComponent<Label>();
        var button = GetComponent<Button>();
        if (button != null) button.Clicked += ItemClicked;
    }

    /// <summary>The entry's tap handler.</summary>
    public void ItemClicked()
    {
        if (isSelected) return;
        MakeSelected(true);
        var god = World.FindWithTag(MainController.GodTag)?.GetComponent<MainController>();
        if (god == null) return;
        if (god.curGameMode == MainController.GameMode.MENU)
            World.FindWithTag("uicontroller")?.GetComponent<MMUIController>()?.ItemSelected(GameObject);
        else if (god.curGameMode == MainController.GameMode.PRO)
            World.FindWithTag("tpcontroller")?.GetComponents<IDealListOwner>().FirstOrDefault()?.DealItemSelected(GameObject);
    }

    public void MakeSelected(bool flag)
    {
        isSelected = flag;
        if (img != null) img.Color = flag ? SelectedTint : NotSelectedTint;
    }

    public void SetDealName(string nm)
    {
        info.name = nm;
        if (label != null) label.Text = nm;
    }

    /// <summary>Shows a record's date as "7 / 3 / 2019 - 14:5".</summary>
    public void SetHistoryDate(string str, string? firstCard = null)
    {
        var date = GameObject.Find("date")?.GetComponent<Label>();
        if (date != null) date.Text = MenuTexts.HistoryDateText(str) + (string.IsNullOrEmpty(firstCard) ? "" : " · " + firstCard);
    }
}

/// <summary>A screen with a spread list of its own (the professional screen) takes the taps of its entries.</summary>
public interface IDealListOwner
{
    void DealItemSelected(GameObject item);
}
