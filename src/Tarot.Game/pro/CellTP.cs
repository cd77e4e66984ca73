/*
 * Shows one sent request as a list row with a state picture, a name and a date. Awake finds the
 * row's parts and subscribes its button; a press then passes the row's object to the screen
 * controller. The setters write straight to those parts and skip any that are null.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.UI;
using Tarot.Game.Menu;

namespace Tarot.Game.Pro;

public enum CellTPStatus
{
    NORMAL = 0,
    READY = 1,
    WAITING = 2,
}

/// <summary>One sent request in the professional screen's list: its state picture, spread title and date.</summary>
public sealed class CellTP : Component
{
    public const string NormalSprite = "tp_normal", ReadySprite = "tp_ready", WaitingSprite = "tp_waiting";

    public CellTPStatus status = CellTPStatus.WAITING;
    public string question = "";
    public string infoName = "";
    public string time = "";
    public string fileName = "";
    public List<DealItem.MFTResult> masterTellings = new();
    public Image? img;
    public Image? statusImage;
    public Label? dealName;
    public Label? dealDate;
    public TPController? tp;

    /// <summary>
    /// Parts assigned beforehand are kept, and a child that is not found leaves its field null.
    /// </summary>
    protected override void Awake()
    {
        img ??= GetComponent<Image>();
        statusImage ??= GameObject.Find("readiness")?.GetComponent<Image>();
        dealName ??= GameObject.Find("dname")?.GetComponent<Label>();
        dealDate ??= GameObject.Find("date")?.GetComponent<Label>();
        var button = GetComponent<Button>();
        if (button != null) button.Clicked += CellPressed;
    }

    public void CellPressed()
    {
        // Looked up on the first press and then kept; while none is found, a press does nothing
        // and the next one searches again.
        tp ??= World.FindWithTag(TPController.ScreenTag)?.GetComponent<TPController>();
        tp?.MFTItemSelected(GameObject);
    }

    public void SetStatus(CellTPStatus stat)
    {
        // Recorded even without a picture to change, so status and sprite can differ.
        status = stat;
        if (statusImage != null)
            statusImage.SpriteName = stat switch
            {
                CellTPStatus.NORMAL => NormalSprite,
                CellTPStatus.READY => ReadySprite,
                _ => WaitingSprite,
            };
    }

    public void SetDealName(string s) { if (dealName != null) dealName.Text = s; }
    public void SetDealDate(string s) { if (dealDate != null) dealDate.Text = s; }
    /// <summary>
    /// Read back from the label, so without one the result is empty even after SetDealName.
    /// </summary>
    public string GetDealName() => dealName?.Text ?? "";
    public string GetDealDate() => dealDate?.Text ?? "";

    public void SetTint(Vector4 c) { if (img != null) img.Color = c; }
}
