/*
 * Runs the gallery screen from the catalogue to a card on show. Start finds the parts of the
 * canvas and builds the deck list; a click or a key then leads to DeckSelected, which empties the
 * grid and has the FillCardsList task refill it, and a thumbnail leads to CardSelected, which
 * dresses the 3D model and shows the texts. Update handles keys, the delayed layout of the
 * description and the turning of the model, while LateUpdate derives hints and captions from the
 * selection. The handlers share selectedDeck, selectedCard and isZoomed, and a zoomed card blocks
 * new choices. The flags fillingInAction and breakFilling keep the grid to a single fill at a
 * time.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Input;
using Tarot.Engine.Physics;
using Tarot.Engine.Rendering;
using Tarot.Engine.Tweening;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Art;
using Tarot.Game.Reading;

namespace Tarot.Game.Gallery;

/// <summary>
/// The gallery screen (tag "uicontroller"): the deck list made from the spread catalogue, the card grid of the
/// selected deck filled one thumbnail per frame, and the selected card's name, description and 3D model, which the
/// user turns by dragging sideways and zooms to the whole window.
/// </summary>
public sealed class GUIController : Component
{
    /// <summary>
    /// A thumbnail 120 high in a row step of 127 leaves 7 units between rows; the offsets in
    /// FillCardsList and FillDeckList are halves of these steps, so change them together.
    /// </summary>
    public const float EntryStep = 140, ThumbStepX = 100, ThumbStepY = 127, ThumbHeight = 120;

    /// <summary>
    /// The card camera's window beside the description (wholly inside the screen, 2% in from its right edge), and
    /// the whole window while zoomed.
    /// </summary>
    public static readonly RectF SmallWindow = new(0.78f, 0.09f, 0.2f, 0.37f);
    public static readonly RectF FullWindow = new(0, 0, 1, 1);

    /// <summary>Where the card camera looks, and where the model waits while no card is selected.</summary>
    public static readonly Vector3 ShownPosition = new(100, 100, 100);
    /// <summary>
    /// One unit aside from ShownPosition on X; CardSelected also uses it as the start of the
    /// slide-in.
    /// </summary>
    public static readonly Vector3 ParkedPosition = new(99, 100, 100);

    /// <summary>
    /// Both zoom tweens carry this id, so a click in mid-zoom cancels the resize and the fade
    /// together.
    /// </summary>
    private const string ZoomTweens = "gallery_zoom";
    private const string Settings = SettingsStore.SettingsFile;

    public GameObject? canvas;
    /// <summary>
    /// Start does not look this one up; while it is null CardSelected returns at once, so no card
    /// can be chosen.
    /// </summary>
    public GameObject? card;
    public GameObject? deckScrollContent;
    public GameObject? cardScrollObj;
    public GameObject? descScrollObj;
    public RectTransform? scrollDeckContentRect;
    public GameObject? selectedDeck;
    public GameObject? selectedCard;
    public Image? zoomImg;
    public GameObject? cardsListContent;
    public GameObject? zoomButtonObj;
    public RectTransform? cardsListViewport;
    public RichLabel? cardName;
    public Label? descText;
    /// <summary>
    /// Countdown of Update passes until the description is laid out; -1 means idle. CardSelected
    /// sets 2, a changed text height sets 1, and reaching 0 runs FixDescription and puts it back to
    /// -1.
    /// </summary>
    public int fixText = -1;
    public GroupFader? cg;
    /// <summary>
    /// True from a press that hit the card model until the pointer is released; prevLocation holds
    /// the pointer as last handled during that drag.
    /// </summary>
    public bool isMoving;
    public bool isZoomed;
    /// <summary>
    /// True while a fill task is alive, restarts included; DeckSelected reads it to decide between
    /// starting a fill and interrupting the running one.
    /// </summary>
    public bool fillingInAction;
    /// <summary>
    /// Asks the running fill to stop. The fill itself clears it, in Restart, before it starts its
    /// successor.
    /// </summary>
    public bool breakFilling;
    public Vector3 prevLocation;
    public Camera? cardCamera;
    public MainController? god;

    /// <summary>Paints a deck that is not cached yet before its grid is filled (desktop); none in tests.</summary>
    public IDeckPainter? painter;

    // parts of the screen that follow the state: hints where nothing is chosen yet, the painting progress, captions
    private GameObject? _intro, _descHint, _windowHint, _painting;
    private RectTransform? _paintingFill;
    private Label? _paintingCaption, _deckTitle, _cardMeta, _descHintText, _zoomName, _zoomDeck;
    private GroupFader? _zoomCaption;
    /// <summary>
    /// Full width of the progress bar, read once in Start; ShowPainting sets the fill to a share of
    /// it.
    /// </summary>
    private float _paintingBarWidth;
    /// <summary>
    /// Text height at the last layout. It is negative before the first one, which keeps
    /// FixDescriptionLayout from reacting to a height it has nothing to compare with.
    /// </summary>
    private float _fixedTextHeight = -1;
    /// <summary>
    /// Set once every deck entry's covers are ready, after which LateUpdate stops asking the
    /// painter.
    /// </summary>
    private bool _coversShown;
    /// <summary>
    /// Columns of the latest fill; the Up and Down keys move by this many cards to land in the same
    /// column.
    /// </summary>
    private int _eInRow = 1;

    /// <summary>The thumbnails shown, in card order.</summary>
    public List<CardItem> Thumbnails =>
        cardsListContent == null ? new List<CardItem>() :
        cardsListContent.Transform.Children.Where(t => !t.GameObject.IsDestroyed).Select(t => t.GameObject.GetComponent<CardItem>())
            .OfType<CardItem>().OrderBy(c => c.index).ToList();

    /// <summary>The deck entries, top to bottom.</summary>
    public List<DeckItem> DeckEntries =>
        deckScrollContent == null ? new List<DeckItem>() :
        deckScrollContent.Transform.Children.Select(t => t.GameObject.GetComponent<DeckItem>()).OfType<DeckItem>().ToList();

    // ---- start ----

    protected override void Start()
    {
        MainController.SetOptimalResolution();
        god = World.FindWithTag(MainController.GodTag)?.GetComponent<MainController>();
        cardCamera = World.FindWithTag("CardCamera")?.GetComponent<Camera>();
        canvas ??= World.Find("Canvas");
        // Nothing further is looked up without a canvas, but god is already set by now, so Escape
        // can still leave the screen.
        if (canvas == null)
        {
            World.Services.Log.Error("gallery: no canvas");
            return;
        }

        deckScrollContent = canvas.Find("background/deck_list/Viewport/Content");
        cardScrollObj = canvas.Find("background/cards_list");
        descScrollObj = canvas.Find("background/description");
        scrollDeckContentRect = deckScrollContent?.GetComponent<RectTransform>();
        zoomButtonObj = canvas.Find("zoom");
        zoomImg = zoomButtonObj?.GetComponent<Image>();
        cardsListContent = cardScrollObj?.Find("Viewport/Content");
        cardsListViewport = cardScrollObj?.Find("Viewport")?.GetComponent<RectTransform>();
        cardName = canvas.Find("background/cardName")?.GetComponent<RichLabel>();
        descText = descScrollObj?.Find("Viewport/Content/Text")?.GetComponent<Label>();
        cg = canvas.Find("background")?.GetComponent<GroupFader>();

        _intro = canvas.Find("background/cards_intro");
        _descHint = canvas.Find("background/desc_hint");
        _descHintText = _descHint?.GetComponent<Label>();
        _zoomCaption = canvas.Find("zoom_caption")?.GetComponent<GroupFader>();
        _zoomName = canvas.Find("zoom_caption/name")?.GetComponent<Label>();
        _zoomDeck = canvas.Find("zoom_caption/deck")?.GetComponent<Label>();
        _windowHint = canvas.Find("background/window_hint");
        _painting = canvas.Find("background/painting");
        _paintingCaption = _painting?.Find("caption")?.GetComponent<Label>();
        _paintingFill = _painting?.Find("bar/fill")?.GetComponent<RectTransform>();
        _paintingBarWidth = _painting?.Find("bar")?.GetComponent<RectTransform>()?.Width ?? 0;
        _deckTitle = canvas.Find("background/deck_title")?.GetComponent<Label>();
        _cardMeta = canvas.Find("background/card_meta")?.GetComponent<Label>();
        _painting?.SetActive(false);

        // Whether these two lists are active also serves as state: LateUpdate shows the matching
        // hint for as long as a list is off.
        cardScrollObj?.SetActive(false);
        descScrollObj?.SetActive(false);
        zoomButtonObj?.SetActive(false);
        if (cardName != null) cardName.Text = "";
        ShowCardModel(false);
        if (cardCamera != null) cardCamera.Rect = SmallWindow;

        // Settings 0, 1 and 2 give sizes 30, 34 and 38; a missing, unreadable or other value
        // leaves the label's own size.
        var size = MainController.GetSettingForKey("FONTSIZE", Settings);
        if (descText != null && int.TryParse(size, NumberStyles.Integer, CultureInfo.InvariantCulture, out var font))
        {
            if (font == 0) descText.FontSize = 30;
            else if (font == 1) descText.FontSize = 34;
            else if (font == 2) descText.FontSize = 38;
        }

        fillingInAction = false;
        breakFilling = false;
        // Comes last because it needs god, deckScrollContent and its rectangle from the lookups
        // above.
        FillDeckList();
    }

    // ---- the deck list ----

    public void FillDeckList()
    {
        if (god == null || deckScrollContent == null || scrollDeckContentRect == null) return;
        var decks = new List<DeckItem.DeckInfo>();
        foreach (var line in GameUtility.LoadTextFromFile(SpreadCatalogue.ResourceName))
        {
            // category lines add no deck; an empty line names no spread
            if (SpreadCatalogue.IsCategoryLine(line) || line.Length == 0) continue;
            // The third semicolon-separated field describes the deck, so a line with fewer than
            // three is passed over.
            var fields = line.Split(';');
            if (fields.Length < 3) continue;
            // ParseFT leaves its result in god.ftinfo, so the fields are taken into a DeckInfo
            // before the next line is parsed.
            god.ParseFT(fields[2]);
            var ft = god.ftinfo;
            // The first spread that uses a prefix supplies the deck's data; later spreads with the
            // same prefix add nothing. The linear search also keeps the catalogue's order.
            if (ft.crdPrefix.Length == 0 || decks.Any(d => d.cardPrefix == ft.crdPrefix)) continue;
            decks.Add(new DeckItem.DeckInfo
            {
                cardPrefix = ft.crdPrefix,
                mbkFile = ft.mbkFile,
                deckName = ft.deckName,
                cardSize = new Vector2(ft.cardWidth, ft.cardHeight),
                cardNumber = ft.cardsCount,
                cardNames = ft.cardNameFile,
            });
        }

        scrollDeckContentRect.SetHeight(decks.Count * EntryStep + 10);
        float h = scrollDeckContentRect.Height;
        for (int k = 0; k < decks.Count; k++)
        {
            var entry = World.Services.Templates.Instantiate("deck_item", World, deckScrollContent.Transform);
            entry.Transform.LocalScale = Vector3.One;
            var rt = entry.GetComponent<RectTransform>();
            // Y is measured up from the middle of the content: half its height, less a margin of
            // 10 and half an entry. Three decks give a height of 430 and centres at 135, -5 and
            // -145, the last entry ending at -215, the content's lower edge.
            if (rt != null) rt.AnchoredPosition = new Vector2(0, h * 0.5f - 70 - 10 - EntryStep * k);
            var item = entry.GetComponent<DeckItem>();
            if (item == null) continue;
            // SetVisuals reads info, so the data goes in first.
            item.info = decks[k];
            item.SetVisuals();
        }
    }

    /// <summary>
    /// Reached from a click on a DeckItem and from MoveDeck. Choosing the current deck again is
    /// ignored, so its grid is not rebuilt.
    /// </summary>
    public void DeckSelected(GameObject obj)
    {
        if (obj == selectedDeck || isZoomed) return;
        if (selectedDeck != null) selectedDeck.GetComponent<DeckItem>()?.MakeSelected(false);
        else cardScrollObj?.SetActive(true);

        // the deck that leaves gives its pictures back, all but the two small ones of its entry in the list
        if (selectedDeck?.GetComponent<DeckItem>()?.info.cardPrefix is { Length: > 0 } leaving)
            ReleaseDeckPictures(leaving);
        // The chosen thumbnail is about to be destroyed with the grid. The null also makes the
        // next CardSelected take its first-card branch, which turns the description and the zoom
        // button back on.
        selectedCard = null;
        if (cardName != null) cardName.Text = "";
        descScrollObj?.SetActive(false);
        zoomButtonObj?.SetActive(false);
        ParkCard();

        selectedDeck = obj;
        obj.GetComponent<DeckItem>()?.MakeSelected(true);
        ScrollIntoView(deckScrollContent, obj);

        if (cardsListContent != null)
        {
            GameUtility.DestroyChildren(cardsListContent);
            // The scroll view sits two levels above the content, with the viewport between them.
            cardsListContent.Transform.Parent?.Parent?.GameObject.GetComponent<ScrollView>()?.SetTop();
        }
        // A running fill is only told to stop; it starts the next one itself, so two tasks do not
        // add thumbnails to the same grid.
        if (fillingInAction) breakFilling = true;
        else
        {
            StartTask(FillCardsList());
            fillingInAction = true;
        }
    }

    // ---- the card grid ----

    /// <summary>Fills the grid with the selected deck's thumbnails, one per frame; restarts when another deck is chosen.</summary>
    public IEnumerator FillCardsList()
    {
        // The deck is read when the fill starts, so after several quick choices a restarted fill
        // takes the latest one.
        var di = selectedDeck?.GetComponent<DeckItem>();
        var content = cardsListContent;
        if (di == null || content == null || cardsListViewport == null)
        {
            fillingInAction = false;
            yield break;
        }
        var info = di.info;

        // a deck painted for the first time: wait for its pictures with the progress shown
        while (painter != null && !painter.IsReady(info.cardPrefix))
        {
            // Tested on each frame of the wait, so choosing another deck does not have to wait
            // until this one is painted.
            if (breakFilling)
            {
                Restart();
                yield break;
            }
            ShowPainting(info);
            yield return null;
        }
        _painting?.SetActive(false);

        float w = cardsListViewport.Width, v = cardsListViewport.Height;
        // A negative count is taken as zero: no rows, and the loop below ends on its first pass.
        int n = Math.Max(0, info.cardNumber);
        // a viewport narrower than one thumbnail still shows one column
        int eInRow = Math.Max(1, (int)(w / ThumbStepX));
        _eInRow = eInRow;
        float initX = (w - eInRow * ThumbStepX) * 0.5f;
        // Rounds up: 78 cards in 4 columns give (78 + 3) / 4 = 20 rows, hence a content height of
        // 20 * 127 + 5 = 2545.
        int rows = (n + eInRow - 1) / eInRow;
        float c = rows * ThumbStepY + 5;
        var contentRect = content.GetComponent<RectTransform>();
        contentRect?.SetHeight(c > v ? c : v);
        // Centre of the first row: half a row step (63.5) below the top, and 5 more when the grid
        // is taller than the viewport. A height of 2545 starts at 1204 and puts row 20 at -1209,
        // its cell ending at the lower edge, -1272.5.
        float yOffset = c > v ? c * 0.5f - 63.5f - 5 : v * 0.5f - 63.5f;
        // Centres the block of columns. A width of 430 holds 4 columns with 15 to spare on each
        // side, so the centres are -150, -50, 50 and 150.
        float firstX = initX - w * 0.5f + 50;
        float xOffset = firstX;

        var names = GameUtility.LoadTextFromFile(info.cardNames);
        var entries = GameUtility.LoadTextFromFileUsingSeparator(info.mbkFile, '@');
        var sprites = World.Services.Sprites;
        int i = 0;
        while (true)
        {
            // Comes before a thumbnail is made: DeckSelected has already emptied the grid, and one
            // more pass would put a card of the former deck into it.
            if (breakFilling)
            {
                Restart();
                yield break;
            }
            // Stands after the break test, so a deck chosen just after the last thumbnail was made
            // still gets its fill.
            if (i == n)
            {
                fillingInAction = false;
                yield break;
            }
            if (i > 0 && i % eInRow == 0)
            {
                yOffset -= ThumbStepY;
                xOffset = firstX;
            }
            var thumb = World.Services.Templates.Instantiate("card_item", World, content.Transform);
            thumb.Transform.LocalScale = Vector3.One;
            var rt = thumb.GetComponent<RectTransform>();
            if (rt != null) rt.AnchoredPosition = new Vector2(xOffset, yOffset);
            var face = thumb.Find("crd")?.GetComponent<Image>();
            if (face != null)
            {
                var name = info.cardPrefix + "_" + i.ToString(CultureInfo.InvariantCulture);
                // the grid shows thumbnails; the full picture is loaded only for the card on show
                face.SpriteName = DeckSpriteProvider.Thumbnail(name);
                // The picture's own proportions come first, then the deck's; with neither, the
                // template's size stays. A picture of 300 by 500 is shown at 72 by 120.
                var sprite = sprites.Get(face.SpriteName);
                var px = sprite != null ? new Vector2(sprite.Width, sprite.Height) : info.cardSize;
                if (px.Y > 0) face.RectTransform.SetSize(px.X * ThumbHeight / px.Y, ThumbHeight);
            }
            var item = thumb.GetComponent<CardItem>();
            if (item != null)
            {
                // The index gives Thumbnails its order and CardSelected the name of the full
                // picture, so it must match the number in the sprite name above.
                item.index = i;
                // The text files may hold fewer entries than the deck has cards; the rest get a
                // placeholder text instead of an index error.
                item.cardName = i < names.Length ? names[i] : CardTexts.None;
                item.description = i < entries.Length ? entries[i] : CardTexts.None;
            }
            xOffset += ThumbStepX;
            i++;
            yield return null;
        }

        void Restart()
        {
            // the deck chosen meanwhile gets a fill of its own; fillingInAction stays set
            breakFilling = false;
            // Follows the clearing of the flag; with it still set, the new fill would stop at its
            // first test and restart again.
            StartTask(FillCardsList());
        }
    }

    private void ShowPainting(DeckItem.DeckInfo info)
    {
        if (_painting == null || painter == null) return;
        _painting.SetActive(true);
        var (done, total) = painter.Progress(info.cardPrefix);
        // At least 1 as the divisor, and the percentage is cut rather than rounded: 39 of 79 shows
        // as 49 %, and 100 % appears only when all are done.
        float k = Math.Clamp(done / (float)Math.Max(1, total), 0f, 1f);
        if (_paintingCaption != null)
            _paintingCaption.Text = $"Рисуем колоду «{info.deckName}»… {(int)(k * 100)} %";
        _paintingFill?.SetWidth(MathF.Max(_paintingBarWidth * k, 0));
    }

    // ---- a card ----

    public void CardSelected(GameObject obj)
    {
        // Reached from CardItem.CardClicked and from MoveCard. A repeated choice is ignored, so
        // the model does not slide in again.
        if (obj == selectedCard || isZoomed || card == null) return;
        if (selectedCard != null) selectedCard.GetComponent<CardItem>()?.MakeSelected(false);
        else
        {
            descScrollObj?.SetActive(true);
            zoomButtonObj?.SetActive(true);
        }

        // A slide still running from the card before would go on moving the model away from the
        // start position set below.
        Tween.Cancel(card);
        // Discards whatever turn the user gave the card shown before.
        card.Transform.EulerAngles = new Vector3(0, 0, 180);
        card.Transform.Position = ParkedPosition;
        Tween.Move(card, ShownPosition, 0.25f).SetEase(Ease.OutSine);
        ShowCardModel(true);

        selectedCard = obj;
        var item = obj.GetComponent<CardItem>();
        item?.MakeSelected(true);
        if (cardName != null) cardName.Text = item?.cardName ?? "";
        if (descText != null) descText.Text = item?.description ?? "";
        // Two passes, not one: a card chosen by key is counted down in the same Update, and
        // FitTextHeight sets a label's height only in LateUpdate. The second pass therefore
        // measures the new text, not the former one.
        fixText = 2;

        var info = selectedDeck?.GetComponent<DeckItem>()?.info;
        if (info == null) return;
        float w = info.cardSize.X, h = info.cardSize.Y;
        // Width and thickness are fixed, and the length follows the deck: 300 by 500 gives 5.8 *
        // 500 / 300, about 9.67. A deck without a size is taken as 7 by 12.
        var scale = new Vector3(5.8f, 0.02f, w > 0 && h > 0 ? 5.8f * h / w : 5.8f * 12f / 7f);
        var back = card.Find("MODEL/back");
        var face = card.Find("MODEL/face");
        if (back != null)
        {
            back.Transform.LocalScale = scale;
            SetTexture(back, info.cardPrefix + "_back");
        }
        if (face != null)
        {
            face.Transform.LocalScale = scale;
            string shown = info.cardPrefix + "_" + (item?.index ?? 0).ToString(CultureInfo.InvariantCulture);
            // the full picture of the card shown before is given back
            string? before = face.GetComponent<CardRenderer>()?.FaceSprite;
            // Matched by the exact name, so other loaded pictures stay; a picture that is about to
            // be shown again is not released.
            if (before != null && before != shown) World.Services.Sprites.ReleaseTextures(n => n == before);
            SetTexture(face, shown);
        }
        var col = card.GetComponent<BoxCollider>();
        // Same outline as the drawn card but thicker (0.1 against 0.02); this is the box TurnCard
        // tests a press against.
        if (col != null) col.Size = new Vector3(scale.X, 0.1f, scale.Z);
    }

    private void ReleaseDeckPictures(string prefix)
    {
        string back = DeckItem.CoverBack(prefix), face = DeckItem.CoverFace(prefix);
        // The two cover thumbnails are kept because the deck's entry in the list goes on showing
        // them.
        World.Services.Sprites.ReleaseTextures(n => n != back && n != face && DeckSpriteProvider.IsOfDeck(n, prefix));
    }

    /// <summary>The picture on one side of the card model.</summary>
    private static void SetTexture(GameObject side, string sprite)
    {
        var r = side.GetComponent<CardRenderer>();
        if (r != null) r.FaceSprite = sprite;
    }

    /// <summary>
    /// The slide-in is cancelled first, or it would carry the model back to ShownPosition after it
    /// was parked.
    /// </summary>
    private void ParkCard()
    {
        if (card == null) return;
        Tween.Cancel(card);
        card.Transform.Position = ParkedPosition;
        ShowCardModel(false);
    }

    /// <summary>The parked model is kept out of the card window by not drawing it.</summary>
    private void ShowCardModel(bool shown)
    {
        if (card == null) return;
        foreach (var r in card.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Visible = shown;
    }

    /// <summary>
    /// Where the ray from the card camera through the touch meets the collider, or zero. A touch outside the
    /// camera's window cannot be on the card it shows.
    /// </summary>
    public Vector3 CardCamTouchHitCollider(Collider col)
    {
        // Zero stands for no hit. It cannot be confused with a real one, since the model stays
        // around (100, 100, 100).
        if (cardCamera == null || !cardCamera.IsActiveAndEnabled) return Vector3.Zero;
        var input = World.Services.Input;
        var p = input.PointerPosition;
        int sw = Math.Max(1, input.ScreenWidth), sh = Math.Max(1, input.ScreenHeight);
        // The camera's window is in fractions of the screen, so the pointer is converted first:
        // (1100, 200) on 1280 by 720 is about (0.86, 0.28), inside SmallWindow.
        if (!cardCamera.Rect.Contains(new Vector2(p.X / sw, p.Y / sh))) return Vector3.Zero;
        var ray = cardCamera.ScreenPointToRay(p, sw, sh);
        return col.Raycast(ray, out var hit) ? hit.Point : Vector3.Zero;
    }

    // ---- zoom and leaving ----

    public void ZoomClicked()
    {
        Tween.Cancel(ZoomTweens);
        // Starts from the present window and alpha rather than the end values, so a click during
        // the animation reverses it without a jump.
        var from = cardCamera?.Rect ?? (isZoomed ? FullWindow : SmallWindow);
        float alpha = cg?.Alpha ?? (isZoomed ? 0 : 1);
        if (!isZoomed)
        {
            if (zoomImg != null) zoomImg.SpriteName = GalleryArt.ZoomOut;
            // Changes at once, not when the tween ends, so the checks in DeckSelected,
            // CardSelected and HandleKeys already hold during the animation.
            isZoomed = true;
            Tween.Value(GameObject, from, FullWindow, CardCamResize, 0.4f).SetEase(Ease.OutExpo).SetId(ZoomTweens);
            Tween.Value(GameObject, alpha, 0f, CGAlpha, 0.2f).SetEase(Ease.OutExpo).SetId(ZoomTweens);
        }
        else
        {
            if (zoomImg != null) zoomImg.SpriteName = GalleryArt.ZoomIn;
            isZoomed = false;
            Tween.Value(GameObject, from, SmallWindow, CardCamResize, 0.4f).SetEase(Ease.OutExpo).SetId(ZoomTweens);
            Tween.Value(GameObject, alpha, 1f, CGAlpha, 0.2f).SetEase(Ease.OutExpo).SetId(ZoomTweens);
        }
        // the faded lists take no touches, so a drag over the zoomed card turns it rather than scrolling them
        if (cg != null)
        {
            cg.Interactable = !isZoomed;
            cg.BlocksRaycasts = !isZoomed;
        }
    }

    /// <summary>
    /// Called by the zoom tween with each value between the two windows.
    /// </summary>
    public void CardCamResize(RectF r)
    {
        if (cardCamera != null) cardCamera.Rect = r;
    }

    public void CGAlpha(float a)
    {
        if (cg != null) cg.Alpha = a;
    }

    public void CloseClicked()
    {
        if (god != null) god.GoBack();
        else World.OpenScreen(Screens.MainMenu);
    }

    // ---- every frame ----

    protected override void Update()
    {
        // Goes before the layout step, so a card chosen by key sets fixText to 2 and sees it drop
        // to 1 in the same frame.
        HandleKeys();
        FixDescriptionLayout();
        TurnCard();
    }

    private void FixDescriptionLayout()
    {
        if (fixText > 0)
        {
            fixText--;
            if (fixText == 0)
            {
                fixText = -1;
                FixDescription();
            }
        }
        else if (fixText == -1 && selectedCard != null && descText != null && _fixedTextHeight >= 0 &&
                 MathF.Abs(descText.RectTransform.Height - _fixedTextHeight) > 1f)
        {
            // the window changed size and the text flowed anew: lay it out again
            fixText = 1;
        }
    }

    /// <summary>Centres a short description in its viewport, or makes the content as high as a long one, and scrolls to the top.</summary>
    private void FixDescription()
    {
        if (descText == null || descScrollObj == null) return;
        var textRect = descText.RectTransform;
        var viewport = descScrollObj.Find("Viewport")?.GetComponent<RectTransform>();
        var content = textRect.ParentRect;
        if (viewport == null || content == null) return;
        // The content is never made lower than the viewport. A text 100 high in a viewport of 300
        // gets a content of 300 and an offset of 100, half the spare height; one of 500 gets a
        // content of 500 and no offset.
        float t = textRect.Height, d = viewport.Height;
        if (t < d)
        {
            content.SetHeight(d);
            textRect.AnchoredPosition = new Vector2(0, (d - t) * 0.5f);
        }
        else
        {
            content.SetHeight(t);
            textRect.AnchoredPosition = Vector2.Zero;
        }
        // Remembered so that FixDescriptionLayout can notice a later change of more than 1 unit
        // and lay the text out again.
        _fixedTextHeight = t;
        descScrollObj.GetComponent<ScrollView>()?.SetTop();
    }

    private void TurnCard()
    {
        var input = World.Services.Input;
        var p = new Vector3(input.PointerPosition, 0);
        if (input.PointerDown && card != null && selectedCard != null)
        {
            var col = card.GetComponent<Collider>();
            // Only a press on the model starts a drag; after that the pointer may leave the card
            // and still turn it until released.
            if (col != null && CardCamTouchHitCollider(col) != Vector3.Zero)
            {
                isMoving = true;
                prevLocation = p;
            }
        }
        if (input.PointerUp) isMoving = false;
        else if (isMoving && p != prevLocation && card != null)
        {
            // Only sideways movement counts, scaled by the frame time: 10 pixels in a frame of
            // 1/60 s give 10 / 60 * -7, about -1.17 degrees.
            float deg = (p.X - prevLocation.X) * World.Time.DeltaTime * -7f;
            // Multiplied on the right, so the turn is about the card's own Z axis and adds to the
            // turns made before.
            card.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(new Vector3(0, 0, -1), deg * MathF.PI / 180f);
            prevLocation = p;
        }
    }

    protected override void LateUpdate()
    {
        // the decks' covers appear once painted, rather than being painted one by one while the screen waits
        if (!_coversShown)
        {
            bool all = true;
            foreach (var d in DeckEntries)
            {
                // Without a painter covers count as ready. Each entry is visited even after one
                // that is not ready, so covers appear deck by deck.
                bool ready = painter?.CoversReady(d.info.cardPrefix) ?? true;
                if (d.cardBack != null) d.cardBack.Enabled = ready;
                if (d.cardFace != null) d.cardFace.Enabled = ready;
                all &= ready;
            }
            _coversShown = all;
        }
        // hints stand where nothing is chosen yet; captions follow the choice
        _intro?.SetActive(cardScrollObj != null && !cardScrollObj.ActiveSelf);
        _descHint?.SetActive(descScrollObj != null && !descScrollObj.ActiveSelf);
        if (_descHintText != null)
            _descHintText.Text = selectedDeck == null ? "Выберите колоду, а затем карту —\nи здесь появится её описание." : "Выберите карту, чтобы прочитать её описание.";
        _windowHint?.SetActive(selectedCard == null);
        var deck = selectedDeck?.GetComponent<DeckItem>()?.info;
        if (_deckTitle != null) _deckTitle.Text = deck == null ? "Карты" : $"«{deck.deckName}» · {DeckItem.CardCountText(deck.cardNumber)}";
        var item = selectedCard?.GetComponent<CardItem>();
        if (_cardMeta != null)
        {
            // Indices start at 0 and are shown from 1: index 0 of a deck of 78 reads as card 1 of
            // 78.
            _cardMeta.Text = item == null || deck == null ? "" :
                $"Карта {item.index + 1} из {deck.cardNumber}\nКолода «{deck.deckName}»\n{CardCorrespondences.Line(item.index)}";
            // the lines stands right under the name, however many lines the name takes
            var nameRect = cardName?.RectTransform;
            var metaRect = _cardMeta.RectTransform;
            if (nameRect != null && cardName != null)
            {
                // Top edge of the name's rectangle, less the height of its text, a gap of 14 and
                // half of this label. A name at 200, 80 high with 40 of text, puts a label 60 high
                // at 200 + 40 - 40 - 14 - 30 = 156.
                float below = nameRect.AnchoredPosition.Y + nameRect.Height * 0.5f - cardName.PreferredHeight - 14 - metaRect.Height * 0.5f;
                if (MathF.Abs(metaRect.AnchoredPosition.Y - below) > 0.5f) metaRect.AnchoredPosition = new Vector2(metaRect.AnchoredPosition.X, below);
            }
        }
        if (_zoomCaption != null && cg != null)
        {
            // The caption mirrors the fading background: at a background alpha of 0.3 it stands at
            // 0.7, so it needs no tween of its own.
            _zoomCaption.Alpha = 1f - cg.Alpha;
            if (_zoomName != null) _zoomName.Text = cardName?.Text ?? "";
            if (_zoomDeck != null) _zoomDeck.Text = deck == null || item == null ? "" : $"«{deck.deckName}» · карта {item.index + 1} из {deck.cardNumber}";
        }
    }

    // ---- keyboard ----

    private void HandleKeys()
    {
        var input = World.Services.Input;
        if (input.WasKeyPressed(Key.Escape))
        {
            input.ConsumeKey(Key.Escape);
            // the zoomed card closes first, then the screen
            if (isZoomed) ZoomClicked();
            else CloseClicked();
            return;
        }
        // Opens the zoom and also closes it, since this test stands before the one that stops the
        // other keys while zoomed.
        if ((input.WasKeyPressed(Key.Space) || input.WasKeyPressed(Key.Enter)) && selectedCard != null)
        {
            ZoomClicked();
            return;
        }
        if (isZoomed) return;
        // Page keys change the deck at any time; Up and Down do so only until a deck is chosen,
        // and then walk the grid.
        if (input.WasKeyPressed(Key.PageDown)) MoveDeck(+1);
        else if (input.WasKeyPressed(Key.PageUp)) MoveDeck(-1);
        else if (selectedDeck == null)
        {
            if (input.WasKeyPressed(Key.Down)) MoveDeck(+1);
            else if (input.WasKeyPressed(Key.Up)) MoveDeck(-1);
        }
        else if (input.WasKeyPressed(Key.Right)) MoveCard(+1);
        else if (input.WasKeyPressed(Key.Left)) MoveCard(-1);
        else if (input.WasKeyPressed(Key.Down)) MoveCard(+_eInRow);
        else if (input.WasKeyPressed(Key.Up)) MoveCard(-_eInRow);
    }

    private void MoveDeck(int step)
    {
        var entries = DeckEntries;
        if (entries.Count == 0) return;
        int at = selectedDeck == null ? -1 : entries.FindIndex(e => e.GameObject == selectedDeck);
        // With no deck chosen, a step down takes the first entry and a step up the last; otherwise
        // the move stops at either end of the list.
        int next = at < 0 ? (step > 0 ? 0 : entries.Count - 1) : Math.Clamp(at + step, 0, entries.Count - 1);
        if (next == at) return;
        DeckSelected(entries[next].GameObject);
        ScrollIntoView(deckScrollContent, entries[next].GameObject);
    }

    private void MoveCard(int step)
    {
        // Holds only the thumbnails made so far, so during a fill the keys go no further than the
        // last one present.
        var thumbs = Thumbnails;
        if (thumbs.Count == 0) return;
        int at = selectedCard == null ? -1 : thumbs.FindIndex(t => t.GameObject == selectedCard);
        // With no card chosen, any arrow takes the first. Moves are clamped, not wrapped: Down
        // from index 76 of 78 in rows of 4 aims at 80 and lands on 77.
        int next = at < 0 ? 0 : Math.Clamp(at + step, 0, thumbs.Count - 1);
        if (next == at) return;
        CardSelected(thumbs[next].GameObject);
        ScrollIntoView(cardsListContent, thumbs[next].GameObject);
    }

    /// <summary>Scrolls the list that holds an item so that the item is inside the viewport.</summary>
    private static void ScrollIntoView(GameObject? content, GameObject item)
    {
        var scroll = content?.Transform.Parent?.Parent?.GameObject.GetComponent<ScrollView>();
        var viewport = scroll?.Viewport;
        var rt = item.GetComponent<RectTransform>();
        if (scroll == null || viewport == null || rt == null) return;
        var vb = viewport.WorldBounds;
        var ib = rt.WorldBounds;
        // Bounds are in world units and ScrollBy gets them divided by the viewport's scale; the
        // lower limit avoids a division by zero.
        float s = MathF.Max(1e-4f, viewport.Transform.LossyScale.Y);
        // Moves just far enough to bring the item in. With a viewport from 100 to 500, an item
        // from 480 to 600 and a scale of 2, it scrolls by -50; an item already inside moves
        // nothing.
        if (ib.Y + ib.Height > vb.Y + vb.Height) scroll.ScrollBy(-(ib.Y + ib.Height - (vb.Y + vb.Height)) / s);
        else if (ib.Y < vb.Y) scroll.ScrollBy((vb.Y - ib.Y) / s);
    }
}

/// <summary>Scroll views of the gallery go back to their top.</summary>
internal static class ScrollViewTop
{
    public static void SetTop(this ScrollView scroll) => scroll.VerticalNormalizedPosition = 1f;
}
