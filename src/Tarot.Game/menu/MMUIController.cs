/*
 * Runs the main menu screen: Awake measures the resting and hidden positions of the sliding
 * panels, fills both lists and applies the stored settings, and Start begins the slide rotation.
 * After that Update counts down to the next slide, handles the keyboard and, on the history tab,
 * keeps the built entries in step with the scroll position. Picking an entry leads to
 * ItemSelected, which has the main controller parse the spread and then fills the details panel
 * and preview from the parsed result; GoClicked later plays that spread. The list position, the
 * selected entry and the open-panel flags are shared by the tab, keyboard and panel methods.
 * Highlighter is a small separate component that EnableDCGlowing switches on and off by trigger
 * name.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Input;
using Tarot.Engine.Tweening;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Reading;

namespace Tarot.Game.Menu;

/// <summary>
/// The main menu (tag "uicontroller"): the spread list with sticky category headers, the history list, the
/// details panel with its preview and play button, the tab slide, the about slides, the settings panel, the rate
/// prompt, the privacy notice, the device id, the day-card glow and the professional service's star.
/// The screen builder sets the scene fields before the creation step runs.
/// </summary>
public sealed partial class MMUIController : Component, IMainMenu
{
    // the chosen setting and the slide shown are marked in gold, the house colour
    public static readonly Vector4 ChosenColor = new(0.96f, 0.8f, 0.45f, 1f);
    public static readonly Vector4 NotChosenColor = new(0.6307f, 0.6944f, 0.7075f, 1f);
    public static readonly Vector4 ActiveSlideColor = ChosenColor;

    // ---- lists and details (set by the screen) ----
    public TextAsset? ftlist;
    public ScrollView dealsScroll = null!;
    public ScrollView historyScroll = null!;
    public GameObject dealsScrollContent = null!;
    public RectTransform scrollDealsContentRect = null!;
    public GameObject historyScrollContent = null!;
    public RectTransform scrollHistoryContentRect = null!;
    /// <summary>What the history list says while it is empty.</summary>
    public GameObject? historyEmpty;
    public GroupFader detailsPanel = null!;
    public GroupFader aboutPanel = null!;
    /// <summary>
    /// Slide buttons, paired by index with the slide array: button k lights up when slide k is
    /// shown. ActivateSlide loops over the buttons, so a slide without a button of its own is not
    /// faded.
    /// </summary>
    public GameObject[] slButtonObj = [];
    public RichLabel? dealTitle;
    public Label? dealDescription;
    public Label? useCount;
    public Label? lastUse;
    public Image? cardBackObj;
    public GameObject? previewPanel;
    public List<GameObject> previewCards = new();
    public Image? playButtonImg;
    public Button? goButton;
    public GameObject dealButtonObj = null!;
    public GameObject histButtonObj = null!;
    public Image dealButtonImg = null!;
    public Image histButtonImg = null!;
    /// <summary>
    /// True while the spread list is the shown tab. It decides which list the keyboard walks and
    /// whether Update refreshes the history window.
    /// </summary>
    public bool isDealMode = true;
    /// <summary>
    /// True while no entry is picked. ItemSelected tests it to know that the details panel must be
    /// brought up, so whatever hides the details must set it again.
    /// </summary>
    public bool aboutVisible = true;
    /// <summary>
    /// The entry now picked, from whichever list is shown, or null. RefreshHistoryWindow spares
    /// this object when it removes entries that have scrolled away.
    /// </summary>
    public GameObject? selectedDeal;
    /// <summary>
    /// Both lists share these two positions: the shown list rests at the visible one and the other
    /// waits at the invisible one.
    /// </summary>
    public Vector2 visibleListPosition;
    public Vector2 invisibleListPosition;
    /// <summary>
    /// Found by tag in Awake and may be null. Without it no history entries are built and selecting
    /// or playing does nothing.
    /// </summary>
    public MainController? god;

    // ---- panels (set by the screen) ----
    public GroupFader[] slide = [];
    public bool isSliding;
    /// <summary>
    /// Seconds until the next automatic slide change.
    /// </summary>
    public float slideTimer;
    /// <summary>
    /// Index of the slide shown; -1 means none yet, so the first call of ActivateSlide is not taken
    /// for a repeat.
    /// </summary>
    public int curSlide = -1;
    public RectTransform settingsView = null!;
    public Image? view2d, view3d, font0, font1, font2;
    public Image? tutorCheckImg;
    public Vector2 visibleSettPosition, invisibleSettPosition;
    public RectTransform rateMessage = null!;

    /// <summary>The shade behind the rate prompt, shown and faded with it.</summary>
    public GroupFader? rateShade;
    public Vector2 visibleSRatePosition, invisibleSRatePosition;
    public string appURL = "";
    public GameObject PPView = null!;
    public GameObject PPbutton = null!;
    public Label? idLabel;
    public GameObject? notifStar;
    public Highlighter? dcHighliter;

    /// <summary>Texts whose size follows the text-size setting (small, medium, large).</summary>
    public List<(Label label, float[] sizes)> scaledTexts = new();

    private bool _settingsOpen;
    private bool _rateOpen;

    public bool IsDealMode => isDealMode;

    private const string S = SettingsStore.SettingsFile;

    // ---- creation and start ----

    protected override void Awake()
    {
        MainController.SetNativeResolution();
        god = World.FindWithTag(MainController.GodTag)?.GetComponent<MainController>();
        previewCards = new List<GameObject>();
        aboutVisible = true;

        // Details and about panels take turns in the same role: nothing is selected yet, so the
        // about panel is the one shown.
        Show(detailsPanel, false);
        Show(aboutPanel, true);

        // The spread list stands at its visible place in the scene, so the hidden place is derived
        // from it: one list width plus 10 to the right. A list 400 wide resting at x = 50 hides at
        // x = 460.
        visibleListPosition = ListRect(dealsScroll).AnchoredPosition;
        invisibleListPosition = visibleListPosition + new Vector2(ListRect(dealsScroll).Width + 10, 0);
        // Settings and rate prompt work the other way round from the lists: they stand hidden in
        // the scene, and the visible place is computed by moving right by their width plus a gap.
        // This must be read before anything moves them.
        invisibleSettPosition = settingsView.AnchoredPosition;
        visibleSettPosition = invisibleSettPosition + new Vector2(settingsView.Width + 40, 0);
        invisibleSRatePosition = rateMessage.AnchoredPosition;
        visibleSRatePosition = invisibleSRatePosition + new Vector2(rateMessage.Width + 200, 0);

        notifStar?.SetActive(false);
        isDealMode = true;
        appURL = World.Services.Settings.StorePageUrl;
        dealButtonImg.SpriteName = "mm_deals_button_hl";
        // Skipped when the menu reopens on the history, because OpenOnHistory enlarges the other
        // tab button instead.
        if (god?.menuOnHistory != true) Tween.Scale(dealButtonObj, new Vector3(1.3f, 1.3f, 1f), 0.3f);
        ListRect(historyScroll).AnchoredPosition = invisibleListPosition;

        FillDealsList();
        FillHistoryList();
        UpdateSettings();
        // Comes last because it overrides the spread-tab state set above, including the list
        // positions and the highlighted button.
        if (god?.menuOnHistory == true) OpenOnHistory();
    }

    /// <summary>Back from a reading opened from the history: the history tab, shown at once without sliding.</summary>
    private void OpenOnHistory()
    {
        isDealMode = false;
        if (playButtonImg != null) playButtonImg.SpriteName = "mm_watch_button";
        dealButtonImg.SpriteName = "mm_deals_button";
        histButtonImg.SpriteName = "mm_history_button_hl";
        Tween.Scale(histButtonObj, new Vector3(1.3f, 1.3f, 1f), 0.3f);
        ListRect(dealsScroll).AnchoredPosition = invisibleListPosition;
        ListRect(historyScroll).AnchoredPosition = visibleListPosition;
    }

    protected override void Start()
    {
        PPbutton.SetActive(true);
        god?.CheckForMT();
        god?.CheckDaycard();
        if (idLabel != null)
        {
            idLabel.Text = god?.vendorID ?? "";
            idLabel.GameObject.SetActive(false);
        }
        // The index is reset to -1 first, since ActivateSlide returns at once when asked for the
        // slide already current and slide 0 would then not fade in.
        isSliding = true;
        curSlide = -1;
        ActivateSlide(0);
        slideTimer = 4;
    }

    protected override void Update()
    {
        if (isSliding)
        {
            if (slideTimer > 0) slideTimer -= World.Time.DeltaTime;
            else
            {
                // Wraps round after the last slide: with three slides, 2 is followed by 0. The
                // lower bound of 1 keeps the remainder from dividing by zero when there are no
                // slides.
                ActivateSlide((curSlide + 1) % Math.Max(1, slide.Length));
                slideTimer = 4;
            }
        }
        // Keys go first so that a scroll caused by an arrow key can be taken up by the history
        // refresh in the same frame.
        HandleKeys();
        if (!isDealMode) RefreshHistoryWindow();
    }

    /// <summary>
    /// The scroll view's object must carry a RectTransform; the callers use the result without a
    /// null check.
    /// </summary>
    private static RectTransform ListRect(ScrollView s) => s.GameObject.GetComponent<RectTransform>()!;

    /// <summary>
    /// Sets the three properties together, because a panel that is only transparent could still
    /// catch clicks meant for what lies under it.
    /// </summary>
    private static void Show(GroupFader f, bool visible)
    {
        f.Alpha = visible ? 1 : 0;
        f.Interactable = visible;
        f.BlocksRaycasts = visible;
    }

    // ---- the spread list ----

    public void FillDealsList()
    {
        // The children are copied to an array first, since destroying them changes the collection
        // being walked.
        foreach (var c in dealsScrollContent.Transform.Children.Select(t => t.GameObject).ToArray()) GameObject.DestroyImmediate(c);
        // With no list asset the array is empty, and the content shrinks to its 10 units of
        // padding with no rows.
        var lines = ftlist == null ? [] : GameUtility.LoadTextFromFile(ftlist);
        int a = lines.Count(SpreadCatalogue.IsCategoryLine);
        int b = lines.Length - a;
        // A category header takes 30 units, a spread 60, and 10 are padding. Two headers and five
        // spreads give 60 + 300 + 10 = 370, so y starts at 370 / 2 - 40 = 145, measured from the
        // content's centre.
        float height = 30 * a + 60 * b + 10;
        scrollDealsContentRect.SetHeight(height);
        float y = height / 2 - 40, x = -6.89f;
        var templates = World.Services.Templates;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (SpreadCatalogue.IsCategoryLine(line))
            {
                var header = templates.Instantiate("category_item", World, dealsScrollContent.Transform);
                // Raises the header by 15 before placing it and drops 45 afterwards, a net step of
                // 30 that matches its share of the height. Starting from 145, the header sits at
                // 160 and the spread after it at 115. Changing one number here means changing the
                // height sum too.
                y += 15;
                Place(header, x, y);
                var ci = header.GetComponent<CategoryItem>()!;
                ci.SetCategoryName(SpreadCatalogue.CategoryName(line) ?? "");
                ci.InitCategory();
                y -= 45;
            }
            else
            {
                // Fields are name, description and definition name, in that order. A line "A;B;C"
                // shows A, describes it with B and is parsed as spread C; missing fields become
                // empty strings.
                var f = line.Split(';');
                var item = templates.Instantiate("deal_item_e", World, dealsScrollContent.Transform);
                Place(item, x, y);
                var di = item.GetComponent<DealItem>()!;
                di.SetDealName(f[0]);
                di.info.type = DealItem.ItemType.DEAL;
                // The index counts lines of the list file, category lines included, so it is not
                // the spread's rank among the spreads.
                di.info.index = i;
                di.info.infoName = f.Length > 2 ? f[2] : "";
                di.info.description = f.Length > 1 ? f[1] : "";
                y -= 60;
            }
        }
        // A normalized position of 1 is the top of the list.
        dealsScroll.VerticalNormalizedPosition = 1;
    }

    /// <summary>
    /// Anchors go to the parent's centre before the position is set, because the anchored position
    /// is measured from them; both lists compute y from the centre of their content.
    /// </summary>
    private static void Place(GameObject go, float x, float y)
    {
        var rt = go.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(x, y);
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalScale = Vector3.One;
    }

    // ---- the history list ----

    /// <summary>Height of one history entry's slot in the list.</summary>
    public const float HistoryRowHeight = 120;

    /// <summary>The record files of the history list, newest first.</summary>
    private List<HistoryRecord.Entry> _historyFiles = new();

    /// <summary>The history entries built, by their place in the list; only those in or near the view exist.</summary>
    private readonly Dictionary<int, GameObject> _historyEntries = new();

    // what a spread's definition gives a history entry, read once per spread
    private readonly Dictionary<string, (string Title, string Tutorial, string CardNames)> _spreadTitles = new(StringComparer.Ordinal);

    /// <summary>
    /// The y of slot 0, from the content's centre; slot d lies d times the row height below it.
    /// </summary>
    private float _historyTop;
    /// <summary>
    /// First and last slot built. The value (0, -1) stands for none and can't equal a computed
    /// window, whose last slot is at least 0, so the next refresh is sure to build.
    /// </summary>
    private (int First, int Last) _historyWindow = (0, -1);

    /// <summary>
    /// Lays out the history list for the records that exist, newest first (a gap in the numbers shows no empty
    /// entry). The content has the height of every entry, but entries are built only for the slots in or near
    /// the view (<see cref="RefreshHistoryWindow"/>), so ten thousand records cost what a screenful does.
    /// </summary>
    public void FillHistoryList()
    {
        foreach (var go in _historyEntries.Values) GameObject.DestroyImmediate(go);
        _historyEntries.Clear();
        _historyWindow = (0, -1);
        var data = World.Services.Data;
        var numbers = HistoryRecord.Entries(data);
        // Puts the newest record at index 0, so that a slot number is also an index into this
        // list.
        numbers.Reverse();
        _historyFiles = numbers;
        int count = numbers.Count;
        var viewport = historyScrollContent.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        float v = viewport.Height;
        float h = count * HistoryRowHeight + 10;
        // The content is never shorter than the viewport, so a short list still starts at the top
        // of the view.
        scrollHistoryContentRect.SetHeight(Math.Max(h, v));
        // The first slot spans 10 to 130 units below the content's top, so its centre is 70 below.
        // Ten records give a height of 1210 and a top of 535; three records in a 560 view use the
        // view's height and give 210.
        _historyTop = h > v ? h / 2 - 70 : v / 2 - 70;
        historyEmpty?.SetActive(count == 0);
        if (count == 0 || god == null) return;
        historyScroll.VerticalNormalizedPosition = 1;
        RefreshHistoryWindow();
    }

    /// <summary>Builds the history entries that came into view and removes those far out of it (never the selected one).</summary>
    public void RefreshHistoryWindow()
    {
        // Safe to call every frame: it works out which slots the view touches and stops early if
        // they are the ones already built. Otherwise it removes what left the window, then builds
        // what is new.
        int count = _historyFiles.Count;
        if (count == 0 || god == null) return;
        var viewport = historyScroll.Viewport;
        float v = viewport?.Height ?? 560;
        float hidden = historyScroll.HiddenHeight;
        // Distance from the content's top to the view's top: 0 when scrolled fully up, the whole
        // hidden height when fully down.
        float fromTop = (1 - historyScroll.VerticalNormalizedPosition) * hidden;
        // slot d spans 10 + 120 d .. 130 + 120 d below the content's top; one slot of margin either side
        int first = Math.Clamp((int)MathF.Floor((fromTop - 130) / HistoryRowHeight) - 1, 0, count - 1);
        // Both ends are rounded outwards, widened by one slot and clamped to the list. With 20
        // records, a view of 560 and fromTop at 925, first is 6 - 1 = 5 and last is 13 + 1 = 14,
        // while slots 7 to 12 are really in view. The spare slots also give the arrow keys a
        // neighbour to move to.
        int last = Math.Clamp((int)MathF.Ceiling((fromTop + v - 10) / HistoryRowHeight) + 1, 0, count - 1);
        if ((first, last) == _historyWindow) return;
        _historyWindow = (first, last);
        // Walks a copy, because entries are taken out of the dictionary on the way.
        foreach (var (d, go) in _historyEntries.ToList())
        {
            // The selected entry is kept even outside the window, since the arrow keys find their
            // starting point by looking for it among the built entries.
            if (d >= first && d <= last || go == selectedDeal) continue;
            GameObject.DestroyImmediate(go);
            _historyEntries.Remove(d);
        }
        for (int d = first; d <= last; d++)
        {
            // Entries still in the window, and a selected one that was spared, are reused and not
            // built twice.
            if (!_historyEntries.ContainsKey(d)) _historyEntries[d] = BuildHistoryEntry(d);
        }
    }

    private GameObject BuildHistoryEntry(int d)
    {
        var entry = _historyFiles[d];
        int number = entry.Number;
        var lines = GameUtility.LoadTextFromFileDynamic(entry.Path);
        var item = World.Services.Templates.Instantiate("hist_item", World, historyScrollContent.Transform);
        Place(item, -6.89f, _historyTop - d * HistoryRowHeight);
        var di = item.GetComponent<DealItem>()!;
        // For a history entry the index is its slot in the list; the record number is kept apart
        // because gaps in the numbering make the two differ.
        di.info.index = d;
        di.info.type = DealItem.ItemType.HISTORY;
        di.info.record = number;
        var record = lines == null ? null : HistoryRecord.Parse(number, lines);
        // A file that can't be loaded or parsed still fills its slot, with its type and record
        // number but no title, date or cards. This keeps the other slots aligned.
        if (record != null)
        {
            di.info.infoName = record.SpreadName;
            var (title, tutorial, cardNames) = SpreadTitle(record.SpreadName);
            di.SetDealName(title);
            // the date, the time and the first card tell two readings of one spread apart
            var first = record.Cards.OrderBy(c => c.cardPlace).FirstOrDefault();
            string? firstName = first == null ? null : Tarot.Game.Reading.CardTexts.CardName(cardNames, first.cardNumber);
            if (firstName == SettingsStore.None) firstName = null;
            di.SetHistoryDate(record.DateText, firstName);
            di.info.description = tutorial;
            di.posInfo.AddRange(record.Cards);
        }
        return item;
    }

    /// <summary>
    /// Parses a spread's definition on first use and answers from the dictionary afterwards.
    /// Filling the history list again does not clear it.
    /// </summary>
    private (string Title, string Tutorial, string CardNames) SpreadTitle(string spreadName)
    {
        if (_spreadTitles.TryGetValue(spreadName, out var t)) return t;
        // read aside: the controller's current spread is the selected entry's, and stays so
        var info = SpreadDefinition.Parse(spreadName, World.Services).Info;
        return _spreadTitles[spreadName] = (info.ftname, info.tutorial, info.cardNameFile);
    }

    // ---- selection and details ----

    public void ItemSelected(GameObject obj)
    {
        if (god == null) return;
        // The new-spread entry is dealt with before any state changes, so opening the editor
        // leaves the present selection as it was.
        if (obj.GetComponent<DealItem>()?.info.infoName == Tarot.Game.Spreads.UserSpreads.NewEntry)
        {
            god.GoSpreadEditor(null);
            return;
        }
        // First pick since the menu opened or the tab changed: the details replace the about
        // panel, and the slide buttons go with it.
        if (aboutVisible)
        {
            aboutVisible = false;
            Show(detailsPanel, true);
            Show(aboutPanel, false);
            foreach (var b in slButtonObj) b.SetActive(false);
        }
        // The old entry is unmarked before the new one is marked. In the opposite order, picking
        // the same entry twice would leave it unmarked.
        selectedDeal?.GetComponent<DealItem>()?.MakeSelected(false);
        var item = obj.GetComponent<DealItem>()!;
        item.MakeSelected(true);
        selectedDeal = obj;

        foreach (var p in previewCards) GameObject.DestroyImmediate(p);
        previewCards.Clear();

        if (dealTitle != null) dealTitle.Text = item.info.name;
        if (dealDescription != null) dealDescription.Text = item.info.description;
        // Must come before the reads of ftinfo, ftname and ftplaces below, which otherwise would
        // still describe the spread picked before.
        god.ParseFT(item.info.infoName);
        bool history = item.info.type == DealItem.ItemType.HISTORY;
        ReadingChoicesFor(item, history);
        if (playButtonImg != null) playButtonImg.SpriteName = history ? "mm_watch_button" : "mm_play_button";

        var info = god.ftinfo;
        // Height over width of a card. A definition without a width falls back to 12 / 7, which
        // avoids a division by zero and makes the 74-wide card back about 127 high.
        float ratio = info.cardWidth > 0 ? info.cardHeight / info.cardWidth : 12f / 7f;
        if (cardBackObj != null)
        {
            cardBackObj.SpriteName = info.crdPrefix + "_back";
            cardBackObj.RectTransform.SetSize(74, 74 * ratio);
        }

        var prefs = World.Services.Preferences;
        // Usage is stored per spread name, so a spread and the history entries made with it show
        // the same count. A missing count is written as 0.
        var key = god.ftname + "_usecount";
        if (!prefs.HasKey(key))
        {
            prefs.SetInt(key, 0);
            prefs.Save();
        }
        int c = prefs.GetInt(key);
        if (useCount != null) useCount.Text = MenuTexts.UseCountText(c);
        if (lastUse != null)
        {
            // A spread that was never used has no date to show, so the label is made transparent;
            // its old text stays but can't be seen.
            if (c == 0) lastUse.Color = lastUse.Color.WithAlpha(0);
            else
            {
                lastUse.Color = lastUse.Color.WithAlpha(1);
                lastUse.Text = MenuTexts.RelativeTimeText(prefs.GetString(god.ftname + "_lastuse"), World.Services.Clock.Now);
            }
        }

        if (previewPanel != null)
        {
            var templates = World.Services.Templates;
            for (int idx = 0; idx < god.ftplaces.Count; idx++)
            {
                var card = templates.Instantiate("cprev", World, previewPanel.Transform);
                var rt = card.GetComponent<RectTransform>()!;
                rt.SetSize(30, 30 * ratio);
                var raw = god.ftplaces[idx].rawPos;
                var v = MainController.ConvertPosToV3((int)raw.X, (int)raw.Y, SpreadDefinition.LayoutSize, new Vector2(300, 214));
                // Turns a point in a 300 by 214 area into an offset from its centre: 150 and 107
                // are the half sizes, y is flipped, and all cards sit 25 lower. A point at (150,
                // 107) lands at (0, -25).
                rt.AnchoredPosition = new Vector2(v.X - 150, 107 - v.Z - 25);
                var image = card.GetComponent<Image>()!;
                if (!history) image.SpriteName = info.crdPrefix + "_back";
                else
                {
                    // Cards are matched by place number, not by order in the record. A place
                    // without a recorded card shows the card back.
                    var rec = item.posInfo.FirstOrDefault(r => r.cardPlace == idx);
                    if (rec == null) image.SpriteName = info.crdPrefix + "_back";
                    else
                    {
                        image.SpriteName = info.crdPrefix + "_" + rec.cardNumber;
                        // A reversed card is the same picture turned half round.
                        if (rec.cardInversion == 1) card.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
                    }
                }
                previewCards.Add(card);
            }
        }

        if (history)
        {
            // Hands the recorded cards to the controller for showing the old reading again. Copies
            // are passed, so the entry keeps its own list. For a spread this list is left alone.
            god.curMFTResults.Clear();
            god.curMFTResults.AddRange(item.posInfo.Select(r => r.Copy()));
        }
    }

    // ---- tabs ----

    private bool _listsSliding;

    /// <summary>The lists are sliding; a tab tap now would start a second slide over the first.</summary>
    public bool ListsSliding => _listsSliding;

    public void DealsClicked()
    {
        if (isDealMode || _listsSliding) return;
        SwitchLists(toDeals: true);
    }

    public void HistoryClicked()
    {
        if (!isDealMode || _listsSliding) return;
        SwitchLists(toDeals: false);
    }

    /// <summary>
    /// Changes the tab in two steps of 0.25 seconds: the list on show slides out, and its
    /// completion callback slides the other one in. Mode, sprites and selection change at once, so
    /// only the movement lags behind.
    /// </summary>
    private void SwitchLists(bool toDeals)
    {
        _listsSliding = true;
        if (playButtonImg != null) playButtonImg.SpriteName = toDeals ? "mm_play_button" : "mm_watch_button";
        detailsPanel.Alpha = 0;
        detailsPanel.Interactable = false;
        // Makes the next ItemSelected bring the details panel back, as it was hidden just above.
        aboutVisible = true;
        selectedDeal?.GetComponent<DealItem>()?.MakeSelected(false);
        // A selection belongs to one list, so it is dropped here; Enter then does nothing until an
        // entry of the other list is picked.
        selectedDeal = null;
        isDealMode = toDeals;
        // Kept on the main controller, where Awake reads it to decide which tab the menu opens on.
        if (god != null) god.menuOnHistory = !toDeals;
        dealButtonImg.SpriteName = toDeals ? "mm_deals_button_hl" : "mm_deals_button";
        histButtonImg.SpriteName = toDeals ? "mm_history_button" : "mm_history_button_hl";
        Tween.Scale(dealButtonObj, toDeals ? new Vector3(1.3f, 1.3f, 1f) : Vector3.One, 0.3f);
        Tween.Scale(histButtonObj, toDeals ? Vector3.One : new Vector3(1.3f, 1.3f, 1f), 0.3f);
        if (toDeals)
            Tween.Value(GameObject, visibleListPosition, invisibleListPosition, MoveHistoryList, 0.25f).SetEase(Ease.InSine).OnComplete(ShowDealsList);
        else
            Tween.Value(GameObject, visibleListPosition, invisibleListPosition, MoveDealsList, 0.25f).SetEase(Ease.InSine).OnComplete(ShowHistoryList);
    }

    public void ShowDealsList() =>
        Tween.Value(GameObject, invisibleListPosition, visibleListPosition, MoveDealsList, 0.25f).SetEase(Ease.OutSine)
            .OnComplete(() => _listsSliding = false);

    public void ShowHistoryList() =>
        Tween.Value(GameObject, invisibleListPosition, visibleListPosition, MoveHistoryList, 0.25f).SetEase(Ease.OutSine)
            .OnComplete(() => _listsSliding = false);

    public void MoveDealsList(Vector2 pos) => ListRect(dealsScroll).AnchoredPosition = pos;

    public void MoveHistoryList(Vector2 pos) => ListRect(historyScroll).AnchoredPosition = pos;

    public void GoClicked()
    {
        if (god == null) return;
        // The choices have to be prepared before PlayFT starts the reading.
        PrepareReadingChoices();
        god.PlayFT();
    }

    // ---- slides ----

    public void SlideNumClicked(int num)
    {
        // A slide chosen by hand stays for 15 seconds rather than 4. The timer is set first, so
        // tapping the current slide also prolongs it.
        slideTimer = 15;
        ActivateSlide(num);
    }

    /// <summary>
    /// Lights the button of slide i, fades that slide in and fades out the ones still visible. An
    /// index beyond the slides changes only the buttons.
    /// </summary>
    public void ActivateSlide(int i)
    {
        if (i == curSlide) return;
        curSlide = i;
        for (int k = 0; k < slButtonObj.Length; k++)
        {
            var color = k == i ? ActiveSlideColor : Vector4.One;
            var img = slButtonObj[k].GetComponent<Image>();
            if (img != null) img.Color = color;
            var text = slButtonObj[k].Find("Text")?.GetComponent<Label>();
            if (text != null) text.Color = color;
            if (k >= slide.Length) continue;
            // A copy for the lambdas: they run after the loop has moved on, and k itself would by
            // then have its final value.
            int slideIndex = k;
            // One tween id per slide, so cancelling a fade touches no other slide.
            string id = "menu_slide_" + k;
            if (k == i)
            {
                // The old fade is cancelled first, or two tweens would set the same alpha in turn.
                Tween.Cancel(id);
                Tween.Value(GameObject, 0f, 1f, a => SlideAnim(slideIndex, a), 0.25f).SetEase(Ease.Linear).SetId(id);
            }
            else if (slide[k].Alpha > 0.5f)
            {
                Tween.Cancel(id);
                Tween.Value(GameObject, 1f, 0f, a => SlideAnim(slideIndex, a), 0.25f).SetEase(Ease.Linear).SetId(id);
            }
            else if (Tween.IsRunning(id))
            {
                // a slide still fading in from a tap a moment ago fades out from where it is
                Tween.Cancel(id);
                float from = slide[k].Alpha;
                // The time shrinks with the distance, which keeps the speed of a full fade: from
                // 0.4 it takes 0.1 seconds. A slide at or below half opacity with no tween running
                // is left alone.
                Tween.Value(GameObject, from, 0f, a => SlideAnim(slideIndex, a), 0.25f * from).SetEase(Ease.Linear).SetId(id);
            }
        }
    }

    public void Slide0Anim(float alpha) => SlideAnim(0, alpha);
    public void Slide1Anim(float alpha) => SlideAnim(1, alpha);
    public void Slide2Anim(float alpha) => SlideAnim(2, alpha);

    private void SlideAnim(int k, float alpha)
    {
        // Ignores an index with no slide, which lets the fixed slide callbacks be called when
        // fewer slides exist.
        if (k < slide.Length) slide[k].Alpha = alpha;
    }

    // ---- settings ----

    public void SettingsButtonClicked()
    {
        // The flag changes at the tap, not when the panel arrives, so Esc can close a panel that
        // is still sliding in.
        _settingsOpen = true;
        Tween.Value(GameObject, invisibleSettPosition, visibleSettPosition, MoveSettings, 0.25f).SetEase(Ease.InSine);
    }

    public void CloseSettingsClicked()
    {
        _settingsOpen = false;
        Tween.Value(GameObject, visibleSettPosition, invisibleSettPosition, MoveSettings, 0.25f).SetEase(Ease.InSine);
    }

    public void MoveSettings(Vector2 pos) => settingsView.AnchoredPosition = pos;

    /// <summary>
    /// Repaints the settings panel from the stored values and passes the view mode to the main
    /// controller. The click handlers only write to the store and then call this, so display and
    /// store can't drift apart.
    /// </summary>
    public void UpdateSettings()
    {
        // Nothing stored means 3D view, medium text and tutorial on.
        int view = SettingsStore.GetInt("VIEWMODE", 0);
        int font = SettingsStore.GetInt("FONTSIZE", 1);
        int tutorial = SettingsStore.GetInt("TUTORIAL", 1);
        if (tutorCheckImg != null) tutorCheckImg.SpriteName = tutorial != 0 ? "checkbox1" : "checkbox0";
        if (view != 0)
        {
            SetColor(view2d, ChosenColor);
            SetColor(view3d, NotChosenColor);
            if (god != null) god.is2D = true;
        }
        else
        {
            SetColor(view2d, NotChosenColor);
            SetColor(view3d, ChosenColor);
            if (god != null) god.is2D = false;
        }
        // A stored size outside 0 to 2 changes neither colours nor texts. Each entry of
        // scaledTexts needs three sizes, since the setting is used directly as the index.
        if (font is >= 0 and <= 2)
        {
            SetColor(font0, font == 0 ? ChosenColor : NotChosenColor);
            SetColor(font1, font == 1 ? ChosenColor : NotChosenColor);
            SetColor(font2, font == 2 ? ChosenColor : NotChosenColor);
            foreach (var (label, sizes) in scaledTexts) label.FontSize = sizes[font];
        }
    }

    private static void SetColor(Image? img, Vector4 c)
    {
        if (img != null) img.Color = c;
    }

    public void FTModeClicked(int index)
    {
        MainController.SetSettingForKey("VIEWMODE", index.ToString(System.Globalization.CultureInfo.InvariantCulture), S);
        UpdateSettings();
    }

    public void FontSizeClicked(int index)
    {
        MainController.SetSettingForKey("FONTSIZE", index.ToString(System.Globalization.CultureInfo.InvariantCulture), S);
        UpdateSettings();
    }

    public void CheckBoxClicked()
    {
        // Flips the stored value, counting a missing one as on, so the first click turns the
        // tutorial off.
        MainController.SetSettingForKey("TUTORIAL", SettingsStore.GetInt("TUTORIAL", 1) != 0 ? "0" : "1", S);
        UpdateSettings();
    }

    // ---- rate prompt ----

    public void ShowRateUsMessage()
    {
        _rateOpen = true;
        // The shade must be active before it fades in; HideRateUsMessage deactivates it.
        rateShade?.GameObject.SetActive(true);
        Tween.Value(GameObject, invisibleSRatePosition, visibleSRatePosition, MoveRateMessage, 0.2f).SetEase(Ease.InSine);
        if (rateShade != null) Tween.Value(GameObject, rateShade.Alpha, 1f, a => rateShade.Alpha = a, 0.2f).SetEase(Ease.OutSine);
    }

    public void HideRateUsMessage()
    {
        // Cleared before the tween starts, because the completion callback tests it: if the prompt
        // is opened again within the 0.2 seconds, the shade stays active.
        _rateOpen = false;
        Tween.Value(GameObject, visibleSRatePosition, invisibleSRatePosition, MoveRateMessage, 0.2f).SetEase(Ease.InSine)
            .OnComplete(() => { if (!_rateOpen) rateShade?.GameObject.SetActive(false); });
        // Starts from the present alpha, so closing the prompt halfway through its appearance
        // causes no jump in brightness.
        if (rateShade != null) Tween.Value(GameObject, rateShade.Alpha, 0f, a => rateShade.Alpha = a, 0.2f).SetEase(Ease.InSine);
    }

    public void MoveRateMessage(Vector2 pos) => rateMessage.AnchoredPosition = pos;

    public void RateClick()
    {
        // Both answers store the same value and close the prompt; only this one also opens the
        // store page, if an address is set.
        MainController.SetSettingForKey("SHOWRATE", "1", S);
        if (appURL.Length > 0) World.Services.UrlOpener.Open(appURL);
        HideRateUsMessage();
    }

    public void LaterRateClick()
    {
        MainController.SetSettingForKey("SHOWRATE", "1", S);
        HideRateUsMessage();
    }

    /// <summary>
    /// Opens the store page without touching the prompt or its stored answer.
    /// </summary>
    public void RateApp()
    {
        if (appURL.Length > 0) World.Services.UrlOpener.Open(appURL);
    }

    // ---- privacy notice, device id, glow, leaving ----

    public void PPShow() => PPView.SetActive(true);

    public void PPOK() => PPView.SetActive(false);

    /// <summary>
    /// Shows the device identifier on its own line under the header's buttons, or hides it again; the button stays,
    /// so nothing of the header is covered and the id can be put away.
    /// </summary>
    public void ShowID(GameObject button)
    {
        if (idLabel == null) return;
        idLabel.GameObject.SetActive(!idLabel.GameObject.ActiveSelf);
    }

    public void EnableDCGlowing(bool flag) => dcHighliter?.SetTrigger(flag ? "setOn" : "setOff");

    public void GoProClicked() => god?.GoPro();
    public void GoGalleryClicked() => god?.GoGallery();
    public void GoJournalClicked() => god?.GoJournal();
    public void GoDaycardClicked() => god?.GoDaycard();
    public void GoWishMode() => god?.GoWish();

    // ---- keyboard ----

    public bool SettingsOpen => _settingsOpen;
    public bool RatePromptOpen => _rateOpen;

    /// <summary>Esc closes the topmost open panel: the privacy notice, then the rate prompt, then the settings.</summary>
    public bool CloseTopPanel()
    {
        // One panel per key press, topmost first. Closing the rate prompt this way counts as
        // answering "later" and is stored as such. The result tells the caller whether the key was
        // used.
        if (PPView.ActiveSelf) { PPOK(); return true; }
        if (_rateOpen) { LaterRateClick(); return true; }
        if (_settingsOpen) { CloseSettingsClicked(); return true; }
        return false;
    }

    private void HandleKeys()
    {
        var input = World.Services.Input;
        if (input.WasKeyPressed(Key.Escape))
        {
            // Escape is consumed only if it closed something; otherwise it stays available to
            // other readers of the input.
            if (CloseTopPanel()) input.ConsumeKey(Key.Escape);
            return;
        }
        if (PPView.ActiveSelf || _rateOpen) return; // a modal question is open over the lists
        if (World.FindFirst<UIEventSystem>()?.Focused != null) return; // the keys belong to the question being typed
        if (input.WasKeyPressed(Key.Down)) MoveSelection(+1);
        else if (input.WasKeyPressed(Key.Up)) MoveSelection(-1);
        else if (input.WasKeyPressed(Key.Enter) && selectedDeal != null && goButton != null && goButton.IsUsable) GoClicked();
    }

    /// <summary>The entries of the list that is shown, top to bottom.</summary>
    public List<DealItem> ShownEntries()
    {
        var content = isDealMode ? dealsScrollContent : historyScrollContent;
        // Sorted by height, because history entries are created as they scroll into view and their
        // child order need not match the list. On the history tab this holds only the entries
        // built at the moment.
        return content.Transform.Children.Select(t => t.GameObject.GetComponent<DealItem>()).OfType<DealItem>()
            .OrderByDescending(d => d.Transform.LocalPosition.Y).ToList();
    }

    private void MoveSelection(int step)
    {
        // the arrows go through the spreads and the records; the new-spread entry opens the editor only when clicked
        var entries = ShownEntries().Where(e => e.info.infoName != Tarot.Game.Spreads.UserSpreads.NewEntry).ToList();
        if (entries.Count == 0) return;
        // Gives -1 both when nothing is selected and when the selected entry is not in the list.
        int at = selectedDeal == null ? -1 : entries.FindIndex(e => e.GameObject == selectedDeal);
        // With no starting point, Down takes the first entry and Up the last; otherwise the step
        // is clamped. Among five entries, Down from 4 stays at 4, and the next line then leaves
        // without selecting it again.
        int next = at < 0 ? (step > 0 ? 0 : entries.Count - 1) : Math.Clamp(at + step, 0, entries.Count - 1);
        if (next == at) return;
        entries[next].ItemClicked();
        ScrollIntoView(entries[next].GameObject);
    }

    /// <summary>Scrolls the shown list so that an entry is inside the viewport (below the sticky header).</summary>
    private void ScrollIntoView(GameObject entry)
    {
        var scroll = isDealMode ? dealsScroll : historyScroll;
        var viewport = scroll.Viewport;
        var rt = entry.GetComponent<RectTransform>();
        if (viewport == null || rt == null) return;
        var vb = viewport.WorldBounds;
        var eb = rt.WorldBounds;
        // Bounds are in world units while ScrollBy takes the viewport's own units, so the margin
        // is multiplied by the scale and the distances below are divided by it.
        float margin = 36 * viewport.Transform.LossyScale.Y;
        // At scale 1, with the viewport from 0 to 560 and an entry reaching up to 600, the limit
        // is 560 - 36 = 524 and the list scrolls by -76.
        if (eb.Y + eb.Height > vb.Y + vb.Height - margin) scroll.ScrollBy(-(eb.Y + eb.Height - (vb.Y + vb.Height - margin)) / viewport.Transform.LossyScale.Y);
        else if (eb.Y < vb.Y + 4) scroll.ScrollBy((vb.Y + 4 - eb.Y) / viewport.Transform.LossyScale.Y);
    }
}

/// <summary>
/// The glow of a button driven by the triggers "setOn" and "setOff": while on, its image pulses softly.
/// </summary>
public sealed class Highlighter : Component
{
    public Image? glow;
    public bool isOn;
    /// <summary>
    /// Runs on while the glow is off, so a glow switched on joins the pulse at whatever phase it
    /// has reached.
    /// </summary>
    private float _t;

    public void SetTrigger(string trigger)
    {
        // Any other trigger leaves the state unchanged.
        if (trigger == "setOn") isOn = true;
        else if (trigger == "setOff") isOn = false;
    }

    protected override void Awake()
    {
        // An image assigned beforehand is kept; otherwise the one on the same object is used. With
        // neither, the component does nothing visible.
        glow ??= GetComponent<Image>();
        Apply(0);
    }

    protected override void Update()
    {
        _t += World.Time.DeltaTime;
        // The sine swings the alpha between 0.1 and 1, so a lit glow never vanishes entirely; one
        // pulse takes 2π / 3, about 2.1 seconds.
        Apply(isOn ? 0.55f + 0.45f * MathF.Sin(_t * 3f) : 0);
    }

    private void Apply(float alpha)
    {
        if (glow != null) glow.Color = glow.Color.WithAlpha(alpha);
    }
}
