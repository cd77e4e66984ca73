/*
 * Drives the overlay of a card reading through the IReadingUI interface, which callers obtain by
 * looking up a scene tag. Awake resolves the child widgets by path, then Start finds the
 * controllers, hides the panel and controls, and applies the saved settings. Setting new texts
 * only starts a short countdown; Update runs it down and then fits the interpretation into its
 * scroll view. The panel is hidden by fading and blocking its input, not by deactivating it, so
 * its fader holds both the opacity and the open state. Button handlers pass the user's action to
 * the reading, the camera or the main controller and then adjust the visible controls.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Tweening;
using Tarot.Engine.UI;
using Tarot.Game.App;

namespace Tarot.Game.Reading;

/// <summary>What the 3D reading asks of its screen's overlay (tag "uicontroller").</summary>
public interface IReadingUI
{
    /// <summary>The card in focus.</summary>
    CardController? ccUp { get; set; }
    void SetTutorialLabel(string text);
    void ShowCanShuffleLabel(bool flag);
    void ShowCloseButton(bool flag);
    void ShowSendTPButton(bool flag);
    void ShowActivity(bool flag);
    void SetUI(string cardName, string positionName, string interpretation);
    void ShowUIPanel(bool flag);
}

public static class ReadingUI
{
    /// <summary>
    /// Searches by interface, so a component of another type on the tagged object is passed over.
    /// The result is null when the object or such a component is absent, and callers must allow for
    /// that.
    /// </summary>
    public static IReadingUI? Find(World world) =>
        world.FindWithTag("uicontroller")?.GetComponents<IReadingUI>().FirstOrDefault();
}

/// <summary>
/// The 3D reading's overlay: the tutorial line, the close button, the send button with its hourglass, and the
/// interpretation panel with the card's name, its position and the scrolling meaning. Esc leaves the card in focus,
/// or closes the reading when the close button is shown.
/// </summary>
public sealed class ReadingOverlay3D : Component, IReadingUI
{
    public GameObject? closeButtonObj;
    public GameObject? canShuffleLabelObj;
    public GameObject? sendTPButtonObj;
    public GameObject? hourglassObj;
    public GameObject? allUIPanel;
    public Label? cardName;
    public Label? positionName;
    public Label? tutorText;
    public Label? ftText;
    public RectTransform? scrollContent;
    public RectTransform? ftTextRect;
    /// <summary>
    /// Countdown in Update calls until the text is fitted; -1 means no fit is pending.
    /// </summary>
    public int fixFTText = -1;
    /// <summary>
    /// Zero suppresses the tutorial label whatever ShowCanShuffleLabel is asked; other values allow
    /// it.
    /// </summary>
    public int tutor = 1;
    public MainController? god;
    public FTController? boss;
    public CameraController? camController;

    public CardController? ccUp { get; set; }

    /// <summary>
    /// Looked up again at each use, and null when the panel or its fader is missing, so callers
    /// test it first.
    /// </summary>
    private GroupFader? Fader => allUIPanel?.GetComponent<GroupFader>();

    /// <summary>
    /// A reference that is already set is kept, except the two scroll rectangles, which are derived
    /// from ftText each time. The label object has to be resolved before tutorText, which is
    /// searched for inside it.
    /// </summary>
    protected override void Awake()
    {
        var canvas = GameObject;
        closeButtonObj ??= canvas.Find("closeButton");
        canShuffleLabelObj ??= canvas.Find("canShuffleLabel");
        sendTPButtonObj ??= canvas.Find("sendTP");
        hourglassObj ??= canvas.Find("hourglass");
        allUIPanel ??= canvas.Find("allUI");
        cardName ??= canvas.Find("allUI/cardName")?.GetComponent<Label>();
        positionName ??= canvas.Find("allUI/rightPanel/posName")?.GetComponent<Label>();
        tutorText ??= canShuffleLabelObj?.GetComponentInChildren<Label>(true);
        ftText ??= canvas.Find("allUI/rightPanel/scroll/Viewport/Content/Text")?.GetComponent<Label>();
        scrollContent = ftText?.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        ftTextRect = ftText?.GetComponent<RectTransform>();
    }

    protected override void Start()
    {
        god = World.FindWithTag(MainController.GodTag)?.GetComponent<MainController>();
        boss = World.FindWithTag(FTController.ObjectTag)?.GetComponent<FTController>();
        camController = World.FindWithTag("MainCamera")?.GetComponent<CameraController>();
        var fader = Fader;
        if (fader != null)
        {
            fader.Alpha = 0;
            fader.Interactable = false;
            fader.BlocksRaycasts = false;
        }
        // Controls start hidden here, so anything switched on before Start is switched off again.
        closeButtonObj?.SetActive(false);
        sendTPButtonObj?.SetActive(false);
        hourglassObj?.SetActive(false);
        canShuffleLabelObj?.SetActive(false);
        if (ftText != null)
        {
            // A missing or unknown setting keeps the size the label already has.
            var size = MainController.GetSettingForKey("FONTSIZE", SettingsStore.SettingsFile) switch
            {
                "0" => 22f,
                "1" => 28f,
                "2" => 32f,
                _ => ftText.FontSize,
            };
            ftText.FontSize = size;
        }
        // Must be read before the label is shown below, because ShowCanShuffleLabel tests it. An
        // unparsable value counts as 1.
        tutor = int.TryParse(MainController.GetSettingForKey("TUTORIAL", SettingsStore.SettingsFile), out var t) ? t : 1;
        if (god != null && (god.isHistWatching || god.isResWatching || god.is2D))
        {
            ShowCloseButton(true);
            SetTutorialLabel("Перетащите карты из колоды на их места");
            ShowCanShuffleLabel(true);
        }
    }

    protected override void Update()
    {
        if (fixFTText <= 0) return;
        fixFTText--;
        if (fixFTText != 0) return;
        fixFTText = -1;
        FitText();
    }

    /// <summary>
    /// Content is at least as tall as the viewport. With a viewport of 400 and text of 100, content
    /// becomes 400 and the text is offset by -150, half the spare height; text of 900 makes content
    /// 900 with no offset.
    /// </summary>
    private void FitText()
    {
        if (ftText == null || scrollContent == null || ftTextRect == null) return;
        var viewport = scrollContent.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (viewport == null) return;
        float hT = ftText.PreferredHeight;
        ftTextRect.SetHeight(hT);
        float hV = viewport.Rect.Height;
        float w = scrollContent.Rect.Width;
        if (hT < hV)
        {
            scrollContent.SetHeight(hV);
            ftTextRect.AnchoredPosition = new Vector2(0, -(hV - hT) * 0.5f);
        }
        else
        {
            scrollContent.SetHeight(hT);
            ftTextRect.AnchoredPosition = Vector2.Zero;
        }
        _ = w;
        var scroll = viewport.Transform.Parent?.GameObject.GetComponent<ScrollView>();
        // Done after resizing, so a new text opens at its top, not where the last one was left.
        if (scroll != null) scroll.VerticalNormalizedPosition = 1f;
    }

    public void ShowCanShuffleLabel(bool flag) => canShuffleLabelObj?.SetActive(flag && tutor != 0);

    public void SetTutorialLabel(string text)
    {
        if (tutorText != null) tutorText.Text = text;
    }

    public void ShowCloseButton(bool flag) => closeButtonObj?.SetActive(flag);

    public void ShowSendTPButton(bool flag) => sendTPButtonObj?.SetActive(flag);

    public void ShowActivity(bool flag) => hourglassObj?.SetActive(flag);

    public void SetUI(string card, string position, string interpretation)
    {
        if (cardName != null) cardName.Text = card;
        if (positionName != null) positionName.Text = position;
        if (ftText != null) ftText.Text = interpretation;
        // The first Update lowers this to 1, the second reaches 0 and fits the text. Another call
        // in between restarts the count.
        fixFTText = 2;
    }

    public void ShowUIPanel(bool flag)
    {
        var fader = Fader;
        if (fader == null || allUIPanel == null) return;
        // Input switches at once, ahead of the fade, so PanelOpen is already false while the panel
        // is still fading out.
        fader.Interactable = flag;
        fader.BlocksRaycasts = flag;
        if (flag) Tween.Value(allUIPanel, 0f, 1f, AllPanelAlpha, 0.5f);
        else Tween.Value(allUIPanel, fader.Alpha, 0f, AllPanelAlpha, 0.3f);
    }

    public void AllPanelAlpha(float value)
    {
        var fader = Fader;
        if (fader != null) fader.Alpha = value;
    }

    /// <summary>Leaves the card in focus: the camera flies back and the card settles again.</summary>
    public void BackButtonClicked()
    {
        // Clearing inFocus at the end makes a repeated click do nothing until a card is in focus
        // again.
        if (boss == null || !boss.inFocus) return;
        camController?.ReturnFocus();
        ccUp?.OutFocus();
        ShowUIPanel(false);
        ShowCloseButton(true);
        boss.inFocus = false;
    }

    public void CloseButtonClicked() => god?.GoBack();

    public void SendTPClicked()
    {
        boss?.SendTPButtonPressed();
        ShowSendTPButton(false);
        ShowActivity(true);
    }

    /// <summary>True while the interpretation panel takes the pointer, so a touch there is not a touch on the table.</summary>
    public bool PanelOpen => Fader is { Interactable: true };
}
