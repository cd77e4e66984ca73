using System.Globalization;
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Tweening;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Pro;
using Tarot.Game.Sound;

namespace Tarot.Game.Reading;

/// <summary>
/// The flat reading (tag "ft_controller"): one card per position is drawn at random onto the deck spot; the user
/// drags them one by one onto the position markers, taps each to turn it, and taps a card to enlarge it beside its
/// interpretation. A history record or a professional's result is shown already laid out and turned.
/// Positions here are UI units of the table; the pointer and the dragged card are in window pixels.
/// </summary>
public sealed class FT2DController : Component, IReadingController, IProReadingController
{
    public const string TurnHint = FTUIController.TurnHint;
    public const string ReadHint = FTUIController.ReadHint;
    public const string ProNotice =
        "Ваш расклад истолкует профессиональный таролог. Нажмите «Отправить расклад» в нижней части экрана и в течение 24-х часов вы получите результат.";

    /// <summary>The 2D table the layout space (1400 x 1000) is mapped onto.</summary>
    public static readonly Vector2 TableSize = new(616, 440);

    /// <summary>Where an enlarged card is put, in table units, and how much it grows.</summary>
    public static readonly Vector3 FocusPosition = new(-198, 0, 0);
    public const float FocusScale = 3.5f;

    public List<MainController.CardPlace> places = new();
    public List<Card2DController> cardsArray = new();
    public List<PlaceController2D> pObjects = new();
    public GameObject? tableObj;
    public GameObject? table;
    public GameObject? deck;
    public PlaceController2D? highlitedPlace;
    public Card2DController? cardInFocus;
    public bool inFocus;
    public int[] randomAnswerIndex = [];
    public TableHitTester? gr;
    public bool isMoving;
    public int phase;
    public int takenCount;
    public int flipCount;

    /// <summary>Laying or turning, with a card taken from the deck: the reading is not saved yet.</summary>
    public bool HalfLaid => phase < 2 && takenCount > 0;
    public Vector2 cardSize;
    public Vector3 prevTouchPos;
    public Vector3 cardInFocusPos;
    public MainController? god;
    public FTUIController? uicontroller;

    /// <summary>Cards dropped on a marker that have not come down yet, each bound to its own marker.</summary>
    private readonly Dictionary<Card2DController, PlaceController2D> _landing = new();

    private Image? _dim;
    private TweenHandle? _dimTween;
    private bool _historySaved;

    private bool Rebuilt => god != null && (god.isResWatching || god.isHistWatching);

    private MainController.GameMode Mode => god?.curGameMode ?? MainController.GameMode.MENU;

    // ---- set-up ----

    protected override void Start()
    {
        MainController.SetNativeResolution();
        god = World.FindWithTag(MainController.GodTag)?.GetComponent<MainController>();
        uicontroller = World.FindWithTag("uicontroller")?.GetComponent<FTUIController>();
        gr ??= tableObj?.GetComponent<TableHitTester>();
        cardsArray = new List<Card2DController>();
        pObjects = new List<PlaceController2D>();
        table ??= tableObj?.Find("table");
        deck ??= table?.Find("deck");
        _dim = table?.Find("dim")?.GetComponent<Image>();
        if (god == null || table == null || deck == null) return;

        var info = god.ftinfo;
        float ratio = info.cardWidth > 0 ? info.cardHeight / info.cardWidth : 720f / 420f;
        cardSize = new Vector2(62, 62 * ratio);
        deck.GetComponent<RectTransform>()?.SetSize(cardSize);
        var deckBack = deck.Find("back")?.GetComponent<Image>();
        if (deckBack != null) deckBack.SpriteName = info.crdPrefix + "_back";

        places = god.ftplaces;
        PositionPlaceZones();
        randomAnswerIndex = Enumerable.Repeat(-1, places.Count).ToArray();
        GenerateCards();

        flipCount = 0;
        takenCount = 0;
        phase = 0;
        if (Rebuilt)
        {
            phase = 2;
            flipCount = cardsArray.Count;
            takenCount = cardsArray.Count;
        }
    }

    /// <summary>One marker per position: the layout point mapped onto the 616 x 440 table, its centre the origin.</summary>
    public void PositionPlaceZones()
    {
        var templates = World.Services.Templates;
        for (int i = 0; i < places.Count; i++)
        {
            var raw = places[i].rawPos;
            var v = MainController.ConvertPosToV3((int)raw.X, (int)raw.Y, SpreadDefinition.LayoutSize, TableSize);
            var marker = templates.Instantiate("placeZone2D", World, table!.Transform);
            marker.GetComponent<RectTransform>()!.AnchoredPosition = MarkerPosition(v);
            var pc = marker.GetComponent<PlaceController2D>()!;
            pc.placeIndex = i;
            pObjects.Add(pc);
        }
    }

    /// <summary>The anchored position of a marker from its point on the table: y grows upward, the layout sits 20 units high.</summary>
    public static Vector2 MarkerPosition(Vector3 v) => new(v.X - TableSize.X / 2, TableSize.Y / 2 - v.Z + 20);

    public void GenerateCards()
    {
        var info = god!.ftinfo;
        var templates = World.Services.Templates;
        var deckRect = deck!.GetComponent<RectTransform>()!;
        var left = Enumerable.Range(0, Math.Max(0, info.cardsCount)).ToList();
        var random = World.Services.Random;
        var records = Rebuilt ? HistoryRecord.Playable(god.curMFTResults, places.Count, info.cardsCount) : [];
        int count = Rebuilt ? records.Count : places.Count;

        for (int i = 0; i < count; i++)
        {
            var r = Rebuilt ? records[i] : null;
            if (r == null && left.Count == 0) break; // a spread with more positions than cards in its deck

            var go = templates.Instantiate("card2d", World, table!.Transform);
            var rt = go.GetComponent<RectTransform>()!;
            rt.SetSize(cardSize);
            rt.AnchoredPosition = deckRect.AnchoredPosition;
            var card = go.GetComponent<Card2DController>()!;
            SetSprite(card.Back, info.crdPrefix + "_back");

            if (r != null)
            {
                rt.AnchoredPosition = pObjects[r.cardPlace].GetComponent<RectTransform>()!.AnchoredPosition;
                card.mySpot = r.cardPlace;
                randomAnswerIndex[r.cardPlace] = r.rndIndex;
                if ((r.cardInversion != 0) != card.isInversed) Reverse(card);
                card.cTitle = places[card.mySpot].name;
                card.cardNum = r.cardNumber;
                SetSprite(card.Face, info.crdPrefix + "_" + card.cardNum.ToString(CultureInfo.InvariantCulture));
                card.cText = Mode == MainController.GameMode.TPRESULT ? r.masterTelling : GiveMeText(card);
                pObjects[r.cardPlace].SetTaken();
                card.isFlipped = true;
                CardFlip(card);
            }
            else
            {
                int k = random.Range(0, left.Count);
                card.cardNum = left[k];
                SetSprite(card.Face, info.crdPrefix + "_" + card.cardNum.ToString(CultureInfo.InvariantCulture));
                if (info.canInverse && random.Range(0, 2) == 1) Reverse(card);
                if (Mode == MainController.GameMode.TPFT) card.cText = ProNotice;
                left.RemoveAt(k);
            }
            card.cardName = GetLineFromFile(info.cardNameFile, card.cardNum);
            cardsArray.Add(card);
        }
    }

    private static void SetSprite(GameObject? go, string sprite)
    {
        var img = go?.GetComponent<Image>();
        if (img != null) img.SpriteName = sprite;
    }

    /// <summary>A reversed card turns only its face, half a turn about the screen axis; the back never turns.</summary>
    private static void Reverse(Card2DController card)
    {
        var face = card.Face;
        if (face != null) face.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        card.isInversed = !card.isInversed;
    }

    // ---- the frame ----

    protected override void Update()
    {
        if (god == null || table == null) return;
        var input = World.Services.Input;
        var pointer = new Vector3(input.PointerPosition, 0);
        switch (phase)
        {
            case 0:
                LayingOut(input.PointerDown, input.PointerUp, pointer);
                break;
            case 1:
                if (input.PointerDown)
                {
                    foreach (var card in CardsUnderPointer())
                    {
                        if (card.isFlipped || _landing.ContainsKey(card) || card.mySpot < 0) continue;
                        CardFlip(card);
                        card.isFlipped = true;
                        flipCount++;
                    }
                }
                if (flipCount == cardsArray.Count) LastCardTurned();
                break;
            case 2:
                if (input.PointerDown && !inFocus)
                {
                    var card = CardsUnderPointer().FirstOrDefault(c => c.isFlipped);
                    if (card != null) Focus(card);
                }
                break;
        }
    }

    private void LayingOut(bool down, bool up, Vector3 pointer)
    {
        if (down && !isMoving && takenCount < cardsArray.Count && ScreenTouchHitUI(deck!))
        {
            isMoving = true;
            var c = cardsArray[takenCount];
            MakeTopSprite(c);
            CardUpAnimate(c);
            World.Services.Audio.PlayEffect(SoundNames.CardSlide);
            c.Move(Tween.Move(c.GameObject, pointer, 0.1f));
            prevTouchPos = pointer;
            foreach (var m in pObjects)
                if (IsFree(m)) m.show();
            return;
        }
        if (!isMoving) return;
        var held = cardsArray[takenCount];
        if (pointer != prevTouchPos)
        {
            held.moveTween?.Kill();
            held.Transform.Position = pointer;
            prevTouchPos = pointer;
            PlaceController2D? under = null;
            var hits = gr?.ObjectsAt(new Vector2(pointer.X, pointer.Y)) ?? [];
            foreach (var m in pObjects)
            {
                if (!IsFree(m) || !hits.Any(h => h.Transform.IsChildOf(m.Transform))) continue;
                under = m;
                break;
            }
            if (under != null && under != highlitedPlace)
            {
                highlitedPlace?.highlight(false);
                highlitedPlace = under;
                under.highlight(true);
            }
            else if (under == null && highlitedPlace != null)
            {
                highlitedPlace.highlight(false);
                highlitedPlace = null;
            }
        }
        if (up)
        {
            isMoving = false;
            var target = highlitedPlace;
            highlitedPlace = null;
            if (target != null)
            {
                // bound now, so a card dropped before this one has come down still lands on its own marker
                _landing[held] = target;
                target.highlight(false);
            }
            CardDownAnimate(held);
            World.Services.Audio.PlayEffect(target != null ? SoundNames.CardLay : SoundNames.CardSlide);
            foreach (var m in pObjects)
                if (!m.isTaken && !_landing.ContainsValue(m)) m.hide();
            if (target == null)
                held.Move(Tween.MoveLocal(held.GameObject, LocalOf(deck!), 0.25f));
            else
            {
                target.hide();
                takenCount++;
            }
            // a spread with more positions than its deck has cards is laid out when the cards run out
            if (takenCount == cardsArray.Count)
            {
                uicontroller?.SetTutorialLabel(TurnHint);
                phase = 1;
            }
        }
    }

    private bool IsFree(PlaceController2D m) => !m.isTaken && !_landing.ContainsValue(m);

    private static Vector3 LocalOf(GameObject go) => go.Transform.LocalPosition;

    /// <summary>Finishes a drop once the card has come down: it slides onto its marker and takes the position.</summary>
    public void CorrectPosition(Card2DController card)
    {
        if (!_landing.Remove(card, out var marker)) return;
        card.Move(Tween.MoveLocal(card.GameObject, LocalOf(marker.GameObject), 0.2f));
        marker.SetTaken();
        card.mySpot = marker.placeIndex;
        card.cTitle = places[card.mySpot].name;
        if (Mode == MainController.GameMode.FT) card.cText = GiveMeText(card);
    }

    private void LastCardTurned()
    {
        uicontroller?.SetTutorialLabel(ReadHint);
        phase = 2;
        if (Mode == MainController.GameMode.FT) SaveHistory();
        if (god!.isTarotPro)
        {
            CompleteTPFile();
            uicontroller?.ShowSendTPButton(true);
        }
    }

    /// <summary>Enlarges a card beside its interpretation (a tap on a turned card does this).</summary>
    public void Focus(Card2DController card)
    {
        cardInFocus = card;
        cardInFocusPos = card.Transform.LocalPosition;
        if (_dim != null)
        {
            _dim.Transform.SetAsLastSibling();
            FadeDim(0.62f, 0.5f);
        }
        MakeTopSprite(card);
        card.Scale(Tween.Scale(card.GameObject, new Vector3(FocusScale, FocusScale, FocusScale), 0.7f));
        card.Move(Tween.MoveLocal(card.GameObject, FocusPosition, 0.7f));
        if (uicontroller != null)
        {
            uicontroller.SetUI(card.cardName, card.cTitle, card.cText, card.isInversed, card.cardNum);
            uicontroller.ShowUIPanel(true);
            uicontroller.ShowCloseButton(false);
            uicontroller.ShowCanShuffleLabel(false);
        }
        inFocus = true;
    }

    /// <summary>Shrinks the enlarged card back onto its position.</summary>
    public void BackButtonClicked()
    {
        inFocus = false;
        uicontroller?.ShowUIPanel(false);
        var card = cardInFocus;
        if (card != null)
        {
            card.Scale(Tween.Scale(card.GameObject, Vector3.One, 0.3f));
            card.Move(Tween.MoveLocal(card.GameObject, cardInFocusPos, 0.3f));
        }
        FadeDim(0f, 0.3f);
        uicontroller?.ShowCloseButton(true);
    }

    public void PanelBackClicked() => BackButtonClicked();

    private void FadeDim(float to, float time)
    {
        if (_dim == null) return;
        _dimTween?.Kill();
        var img = _dim;
        _dimTween = Tween.Value(img.GameObject, img.Color.W, to, a => img.Color = img.Color.WithAlpha(a), time);
    }

    // ---- card animations ----

    /// <summary>The card lifts off its shadow.</summary>
    public void CardUpAnimate(Card2DController c)
    {
        c.Scale(Tween.Scale(c.GameObject, new Vector3(1.2f, 1.2f, 1.2f), 0.4f));
        MoveShadow(c, new Vector3(10, -10, 0));
    }

    /// <summary>The card settles onto its shadow; a card dropped on a marker then takes its position.</summary>
    public void CardDownAnimate(Card2DController c)
    {
        c.Scale(Tween.Scale(c.GameObject, Vector3.One, 0.4f).OnComplete(CorrectPosition, c));
        MoveShadow(c, Vector3.Zero);
    }

    private static void MoveShadow(Card2DController c, Vector3 to)
    {
        var shadow = c.Shadow;
        if (shadow == null) return;
        Tween.Cancel(shadow);
        Tween.MoveLocal(shadow, to, 0.4f);
    }

    /// <summary>The card lifts and turns edge-on; the face is swapped in halfway.</summary>
    public void CardFlip(Card2DController c)
    {
        CardUpAnimate(c);
        World.Services.Audio.PlayEffect(SoundNames.CardTurn);
        Tween.RotateLocal(c.GameObject, new Vector3(0, 90, 0), 0.5f).OnComplete(CFChangePicture, c);
    }

    public void CFChangePicture(Card2DController c)
    {
        var face = c.Face;
        if (face != null && !c.FaceShown) face.Transform.SetSiblingIndex(face.Transform.SiblingIndex + 1);
        CardDownAnimate(c);
        Tween.RotateLocal(c.GameObject, Vector3.Zero, 0.5f);
    }

    /// <summary>Draws the card above every other card.</summary>
    public void MakeTopSprite(Card2DController c) => c.Transform.SetAsLastSibling();

    // ---- hit tests ----

    /// <summary>True when the object (or a part of it) is under the pointer on the table.</summary>
    public bool ScreenTouchHitUI(GameObject obj)
    {
        if (gr == null) return false;
        var p = World.Services.Input.PointerPosition;
        return gr.ObjectsAt(p).Any(h => h.Transform.IsChildOf(obj.Transform));
    }

    /// <summary>The cards under the pointer, topmost first.</summary>
    private List<Card2DController> CardsUnderPointer()
    {
        var list = new List<Card2DController>();
        if (gr == null) return list;
        foreach (var hit in gr.ObjectsAt(World.Services.Input.PointerPosition))
        {
            for (var t = hit.Transform; t != null; t = t.Parent)
            {
                var card = t.GameObject.GetComponent<Card2DController>();
                if (card == null) continue;
                if (!list.Contains(card)) list.Add(card);
                break;
            }
        }
        return list;
    }

    // ---- texts ----

    /// <summary>The interpretation of a card at its position; the first lookup for a position fixes its variant.</summary>
    public string GiveMeText(Card2DController c) =>
        CardTexts.Interpretation(c.cardNum, c.mySpot, c.isInversed, places, randomAnswerIndex, World.Services.Random);

    public string GetLineFromFile(string name, int line) => CardTexts.GetLineFromFile(name, line);

    // ---- when the reading is done ----

    /// <summary>Counts the spread's use and writes the history record, the cards in the order they were laid.</summary>
    public void SaveHistory()
    {
        if (_historySaved || god == null) return;
        _historySaved = true;
        var cards = cardsArray.Select(c => (c.cardNum,
            c.mySpot >= 0 && c.mySpot < randomAnswerIndex.Length ? randomAnswerIndex[c.mySpot] : -1,
            c.isInversed, c.mySpot)).ToList();
        try
        {
            HistoryRecord.Save(World.Services, god.ftname, cards);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Services.Log.Error("history record not written: " + e.Message);
        }
    }

    /// <summary>Fills the laid cards into the professional request that this reading was laid for.</summary>
    public void CompleteTPFile()
    {
        try
        {
            ProRequest.CompleteTPFile(cardsArray.Select(c => (c.cardNum, c.isInversed, c.mySpot)).ToList());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Services.Log.Error("request file not completed: " + e.Message);
        }
    }

    public void SendTPButtonPressed()
    {
        World.Services.Log.Info("send tp");
        god?.CheckTPStatus();
    }

    public void SendTPStatus(bool flg)
    {
        if (flg) god?.UploadTempMTF();
        else CancelTP();
    }

    public void CancelTP()
    {
        uicontroller?.ShowSendTPButton(true);
        uicontroller?.ShowActivity(false);
    }
}

/// <summary>
/// The hit tester of the table's canvas: the table's UI objects under a screen point, topmost first. A point on
/// which the overlay (a button, the interpretation panel) lies above the table hits nothing on the table.
/// </summary>
public sealed class TableHitTester : Component
{
    public List<GameObject> ObjectsAt(Vector2 screen)
    {
        var top = UIHitTest.Raycast(World, screen);
        if (top == null || !top.Transform.IsChildOf(Transform)) return [];
        return UIHitTest.RaycastAll(World, screen).Where(g => g.Transform.IsChildOf(Transform)).Select(g => g.GameObject).ToList();
    }
}
