using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Input;
using Tarot.Engine.Tweening;
using Tarot.Engine.UI;
using Tarot.Game.App;

namespace Tarot.Game.Reading;

/// <summary>
/// What the reading screen's overlay needs of the reading controller of its screen (tag "ft_controller"), flat or
/// in 3D: the send control asks it to send the reading, the interpretation panel's back control hands focus back.
/// </summary>
public interface IReadingController
{
    void SendTPButtonPressed();

    /// <summary>The interpretation panel's back control was used.</summary>
    void PanelBackClicked();

    /// <summary>Cards are on the table but the reading is not finished: leaving now throws the layout away.</summary>
    bool HalfLaid { get; }
}

public static class ReadingUI
{
    /// <summary>The reading screen's overlay, on the object tagged "uicontroller".</summary>
    public static FTUIController? Find(World world) => world.FindWithTag("uicontroller")?.GetComponent<FTUIController>();
}

/// <summary>
/// The overlay of both reading screens (tag "uicontroller"): the tutorial label, the close button, the send button
/// with its activity indicator, and the interpretation panel with the card's name, the position's name, the
/// orientation and the scrolling interpretation. Esc leaves the panel when it is open, otherwise it acts as the
/// close button; the mouse wheel scrolls the interpretation wherever the pointer is while the panel is open.
/// </summary>
public sealed class FTUIController : Component
{
    public const string DragHint = "Перетащите карты из колоды на их места";
    public const string TurnHint = "Щёлкните по каждой карте, чтобы перевернуть её";
    public const string ReadHint = "Теперь вы можете прочитать толкование каждой карты";

    public GameObject? canvas;
    /// <summary>The 3D card in focus; the 3D reading sets it.</summary>
    public Component? ccUp;
    public GameObject? closeButtonObj;
    public GameObject? canShuffleLabelObj;
    public GameObject? sendTPButtonObj;
    public GameObject? hourglassObj;
    public GameObject? allUIPanel;
    public RichLabel? cardName;
    public RichLabel? positionName;
    public RichLabel? tutorText;
    public Label? ftText;
    public RectTransform? scrollContent;
    public RectTransform? ftTextRect;
    public int fixFTText = -1;
    public int tutor = 1;
    public MainController? god;
    /// <summary>The 3D reading controller; absent in the flat screen.</summary>
    public IReadingController? boss;
    public FT2DController? boss2d;
    /// <summary>The reading camera; absent in the flat screen.</summary>
    public Component? camController;

    /// <summary>"Прямое" or "Перевёрнутое" under the card's name, when the reading says which.</summary>
    public Label? orientationLabel;

    /// <summary>The font size of the interpretation that the layout gives (used when FONTSIZE is not 0, 1 or 2).</summary>
    public float layoutFontSize = 24f;

    private GroupFader? _panelFader;
    private ScrollView? _scroll;
    private TweenHandle? _panelTween;
    private bool _panelShown;

    public bool PanelShown => _panelShown;

    protected override void Start()
    {
        god = World.FindWithTag(MainController.GodTag)?.GetComponent<MainController>();
        var reading = World.FindWithTag("ft_controller");
        boss2d = reading?.GetComponent<FT2DController>();
        if (boss2d == null) boss = reading?.GetComponents<IReadingController>().FirstOrDefault();

        if (canvas != null)
        {
            closeButtonObj ??= canvas.Find("closeButton");
            canShuffleLabelObj ??= canvas.Find("canShuffleLabel");
            sendTPButtonObj ??= canvas.Find("sendTP");
            hourglassObj ??= canvas.Find("hourglass");
            allUIPanel ??= canvas.Find("allUI");
        }
        if (allUIPanel != null)
        {
            cardName ??= allUIPanel.Find("cardName")?.GetComponent<RichLabel>();
            positionName ??= allUIPanel.Find("rightPanel/posName")?.GetComponent<RichLabel>();
            orientationLabel ??= allUIPanel.Find("rightPanel/orientation")?.GetComponent<Label>();
            ftText ??= allUIPanel.Find("rightPanel/scroll/Viewport/Content/Text")?.GetComponent<Label>();
            _scroll = allUIPanel.Find("rightPanel/scroll")?.GetComponent<ScrollView>();
            _panelFader = allUIPanel.GetComponent<GroupFader>() ?? allUIPanel.AddComponent<GroupFader>();
            _panelFader.Alpha = 0;
            SetPanelInteractive(false);
        }
        tutorText ??= canShuffleLabelObj?.GetComponentInChildren<RichLabel>(includeInactive: true);
        ftTextRect ??= ftText?.RectTransform;
        scrollContent ??= ftTextRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>();

        closeButtonObj?.SetActive(false);
        sendTPButtonObj?.SetActive(false);
        hourglassObj?.SetActive(false);
        canShuffleLabelObj?.SetActive(false);

        int font = SettingsStore.GetInt("FONTSIZE", -1);
        tutor = SettingsStore.GetInt("TUTORIAL", 1);
        if (ftText != null)
            ftText.FontSize = font switch { 0 => 22f, 1 => 28f, 2 => 32f, _ => layoutFontSize };

        // a reading can be left from its first frame on, in either view
        ShowCloseButton(true);
        if (god != null && (god.isHistWatching || god.isResWatching))
        {
            // a rebuilt layout has nothing left to lay: its hint speaks of reading
            SetTutorialLabel(ReadHint);
            ShowCanShuffleLabel(true);
        }
        else if (god != null && god.is2D)
        {
            SetTutorialLabel(DragHint);
            ShowCanShuffleLabel(true);
        }
    }

    protected override void Update()
    {
        HandleKeys();
        if (fixFTText > 0)
        {
            fixFTText--;
            if (fixFTText != 0) return;
            fixFTText = -1;
            FitText();
        }
    }

    /// <summary>Puts the interpretation in its scroll view: a short one centred in the view, a long one as tall as it is; the view starts at the top.</summary>
    private void FitText()
    {
        if (ftText == null || ftTextRect == null || scrollContent == null) return;
        var viewport = scrollContent.ParentRect;
        if (viewport == null) return;
        float w = scrollContent.Width;
        ftTextRect.SetHeight(ftText.LayoutFor(ftTextRect.Width).Height);
        float hT = ftTextRect.Height, hV = viewport.Height;
        if (hT < hV)
        {
            scrollContent.SetSize(w, hV);
            ftTextRect.AnchoredPosition = new Vector2(0, (hV - hT) * 0.5f);
        }
        else
        {
            scrollContent.SetSize(w, hT);
            ftTextRect.AnchoredPosition = Vector2.Zero;
        }
        if (_scroll != null) _scroll.VerticalNormalizedPosition = 1;
    }

    private void HandleKeys()
    {
        var input = World.Services.Input;
        if (_panelShown && _scroll != null)
        {
            // the wheel scrolls the interpretation even when the pointer rests on the enlarged card
            if (input.Wheel != 0 && UIEventSystem.Of(World)?.IsHovering(_scroll.GameObject) != true)
                _scroll.ScrollBy(-input.Wheel * _scroll.ScrollSensitivity);
            if (input.WasKeyPressed(Key.Down)) _scroll.ScrollBy(_scroll.ScrollSensitivity);
            if (input.WasKeyPressed(Key.Up)) _scroll.ScrollBy(-_scroll.ScrollSensitivity);
        }
    }

    // ---- what the reading controllers call ----

    public void ShowCanShuffleLabel(bool flag) => canShuffleLabelObj?.SetActive(flag && tutor != 0);

    public void SetTutorialLabel(string text)
    {
        if (tutorText != null) tutorText.Text = text;
    }

    public void ShowCloseButton(bool flag) => closeButtonObj?.SetActive(flag);

    public void ShowSendTPButton(bool flag) => sendTPButtonObj?.SetActive(flag);

    public void ShowActivity(bool flag) => hourglassObj?.SetActive(flag);

    /// <summary>The texts of the card being read; the interpretation is fitted into its view two frames later.</summary>
    public void SetUI(string cname, string pname, string fttext) => SetUI(cname, pname, fttext, null);

    public void SetUI(string cname, string pname, string fttext, bool? reversed) => SetUI(cname, pname, fttext, reversed, -1);

    /// <summary>With the card's number the orientation line also tells its element, sign and number.</summary>
    public void SetUI(string cname, string pname, string fttext, bool? reversed, int cardNum)
    {
        if (cardName != null) cardName.Text = OneLine(cname);
        if (positionName != null) positionName.Text = OneLine(pname);
        if (ftText != null) ftText.Text = (fttext ?? "").Replace("\r", "");
        if (orientationLabel != null)
        {
            var orientation = reversed == null ? "" : reversed.Value ? CardTexts.ReversedShown : CardTexts.Upright;
            var correspondences = CardCorrespondences.Line(cardNum);
            orientationLabel.Text = orientation.Length > 0 && correspondences.Length > 0 ? orientation + " · " + correspondences : orientation + correspondences;
        }
        fixFTText = 2;
    }

    private static string OneLine(string? s) => (s ?? "").Replace('\r', ' ').Replace('\n', ' ').Trim();

    /// <summary>Fades the interpretation panel in (0.5 s) or out (0.3 s); it takes touches only while shown.</summary>
    public void ShowUIPanel(bool flag)
    {
        if (allUIPanel == null) return;
        _panelTween?.Kill();
        _panelShown = flag;
        SetPanelInteractive(flag);
        _panelTween = flag
            ? Tween.Value(allUIPanel, 0f, 1f, AllPanelAlpha, 0.5f)
            : Tween.Value(allUIPanel, 1f, 0f, AllPanelAlpha, 0.3f);
    }

    public void AllPanelAlpha(float value)
    {
        if (_panelFader != null) _panelFader.Alpha = value;
    }

    private void SetPanelInteractive(bool flag)
    {
        if (_panelFader == null) return;
        _panelFader.Interactable = flag;
        _panelFader.BlocksRaycasts = flag;
    }

    // ---- the controls ----

    /// <summary>The interpretation panel's back control.</summary>
    public void BackButtonClicked()
    {
        if (boss2d != null)
        {
            boss2d.BackButtonClicked();
            return;
        }
        boss?.PanelBackClicked();
        ShowUIPanel(false);
        ShowCloseButton(true);
    }

    /// <summary>The question shown before a half-laid reading is thrown away (its "confirm" and "continue" buttons).</summary>
    public GameObject? confirmCloseObj;

    public bool ConfirmCloseShown => confirmCloseObj?.ActiveSelf == true;

    private bool ReadingHalfLaid => ((IReadingController?)boss2d ?? boss)?.HalfLaid == true;

    /// <summary>
    /// The close button and Esc: a finished, replayed or untouched reading closes at once; a half-laid one asks
    /// first. With the question shown, they answer "continue".
    /// </summary>
    public void CloseButtonClicked()
    {
        if (ConfirmCloseShown)
        {
            ContinueReadingClicked();
            return;
        }
        if (confirmCloseObj != null && ReadingHalfLaid)
        {
            confirmCloseObj.SetActive(true);
            return;
        }
        god?.GoBack();
    }

    public void ConfirmCloseClicked() => god?.GoBack();

    public void ContinueReadingClicked() => confirmCloseObj?.SetActive(false);

    public void SendTPClicked()
    {
        if (god == null) return;
        if (god.is2D && boss2d != null) boss2d.SendTPButtonPressed();
        else boss?.SendTPButtonPressed();
        ShowSendTPButton(false);
        ShowActivity(true);
    }
}
