using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Physics;
using Tarot.Engine.Rendering;
using Tarot.Engine.Tweening;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Pro;
using Tarot.Game.ScreenBuilders;
using Tarot.Game.Sound;

namespace Tarot.Game.Reading;

/// <summary>
/// One 3D reading: the markers and the deck, the shuffle started and stopped by two touches, the deck moved aside,
/// the cards dragged onto the markers, turned and focused; and a finished layout rebuilt for viewing.
/// <para>
/// The spread's table points were laid out for a view in which the table's x runs from the right of the screen to
/// its left; this scene's x runs left to right, so a spread point is mirrored in x where it enters the scene
/// (<see cref="TablePoint"/>), and so is every fixed point of the scene that goes with it (the deck's side place).
/// </para>
/// </summary>
public sealed class FTController : Component, IProReadingController, IReadingController
{
    public const string ObjectTag = "ft_controller";
    public const string DragSurfaceTag = "screen";
    public const float CardStep = 0.0025f;
    public const int PairsInFlight = 8;

    /// <summary>Where the deck waits at the side of the table while the cards are laid out.</summary>
    public static readonly Vector3 DeckSide = TablePoint(new Vector3(1.522f, 0, -1.092f));

    /// <summary>The hint the overlay starts with; the camera's arrival shows it without setting a text of its own.</summary>
    public const string ShuffleText = "Щёлкните по столу, чтобы перетасовать колоду";
    public const string StopShuffleText = "Щёлкните ещё раз, чтобы остановить тасование";
    public const string LayOutText = FTUIController.DragHint;
    public const string TurnText = FTUIController.TurnHint;
    public const string ReadText = FTUIController.ReadHint;

    public List<MainController.CardPlace> places = new();
    public BoxCollider? crdTouch;
    public GameObject[] cardsArray = [];
    public GameObject[] placesArray = [];
    public int phase;
    public int topCardIndex;
    public int flippedCount;
    public float blockTouch;
    public bool inFocus;
    public bool lzActive;
    public List<int> placedCardsIndex = new();
    public int[] randomAnswerIndex = [];
    public float changePhaseDelay;
    public int shuffleEndCount;
    public bool stopShuffling;
    public bool holdingCard;
    public Vector3 prevPos;
    public Vector3 prevScreenPos;
    public List<int> usingNowCards = new();
    public List<int> allCardsList = new();
    public bool deckInCenter = true;

    /// <summary>Laying or turning, with a card on the table: the reading is not saved yet.</summary>
    public bool HalfLaid => (phase == 3 || phase == 4) && placedCardsIndex.Count > 0;
    public GameObject? lookpoint;
    public CameraController? camController;
    public MainController? god;
    public FTUIController? uicontroller;

    /// <summary>A spread point in scene coordinates.</summary>
    public static Vector3 TablePoint(Vector3 layoutPoint) => new(-layoutPoint.X, layoutPoint.Y, layoutPoint.Z);

    /// <summary>An offset toward the right of the screen, in scene x.</summary>
    public static float ScreenRightOffset(float d) => d;

    public CardController Card(int i) => cardsArray[i].GetComponent<CardController>()!;

    public IEnumerable<CardController> PlacedCards => placedCardsIndex.Select(Card);

    private Tarot.Engine.Platform.IRandom Random => World.Services.Random;

    // ---- creation ----

    protected override void Awake()
    {
        god = World.FindWithTag(MainController.GodTag)?.GetComponent<MainController>();
        camController = World.FindWithTag("MainCamera")?.GetComponent<CameraController>();
        uicontroller = ReadingUI.Find(World);
        lookpoint = World.FindWithTag(CameraController.LookpointTag);
        flippedCount = 0;
        stopShuffling = holdingCard = inFocus = lzActive = false;
        phase = -1;
        changePhaseDelay = -1;
        shuffleEndCount = 0;
        usingNowCards = new List<int>();
        allCardsList = new List<int>();
        placedCardsIndex = new List<int>();
        places = god?.ftplaces ?? new List<MainController.CardPlace>();
        PositionPlaceZones();
        randomAnswerIndex = Enumerable.Repeat(-1, places.Count).ToArray();
        GenerateCards();
        SizePlaceZones();
        if (god != null && (god.isResWatching || god.isHistWatching)) RebuildLayout();
    }

    protected override void Start()
    {
        MainController.SetOptimalResolution();
        placesArray = World.FindAllWithTag(PlaceController.ObjectTag).ToArray();
    }

    public void PositionPlaceZones()
    {
        var templates = World.Services.Templates;
        for (int i = 0; i < places.Count; i++)
        {
            var go = templates.Instantiate(Reading3DTemplates.PlaceZone, World, TablePoint(places[i].pos), Quaternion.Identity);
            var pc = go.GetComponent<PlaceController>();
            if (pc != null) pc.placeIndex = i;
        }
    }

    /// <summary>The size of a card lying on the table, with the deck's proportions.</summary>
    public Vector2 CardSize { get; private set; } = new(Reading3DTemplates.CardWidth, Reading3DTemplates.CardWidth * 720f / 420f);

    /// <summary>How far beyond a marker's outline a card shown over the table still counts as over that marker.</summary>
    public const float DropMargin = 0.05f;

    /// <summary>Every marker outlines a card of the deck's proportions.</summary>
    private void SizePlaceZones()
    {
        foreach (var go in World.FindAllWithTag(PlaceController.ObjectTag))
            go.GetComponent<PlaceController>()?.SetSize(CardSize);
    }

    public void GenerateCards()
    {
        var info = god?.ftinfo ?? new MainController.FTInfo();
        var templates = World.Services.Templates;
        int count = Math.Max(0, info.cardsCount);
        var left = Enumerable.Range(0, count).ToList();
        var cards = new List<GameObject>(count);
        float aspect = info.cardWidth > 0 ? info.cardHeight / info.cardWidth : 720f / 420f;
        CardSize = new Vector2(Reading3DTemplates.CardWidth, Reading3DTemplates.CardWidth * aspect);
        for (int i = 0; i < count; i++)
        {
            int k = Random.Range(0, left.Count);
            var go = templates.Instantiate(Reading3DTemplates.Card, World, new Vector3(0, CardStep * i, 0), Quaternion.Identity);
            go.Transform.Position = DeckCentre(i);
            foreach (var part in new[] { "back", "face" })
            {
                var t = go.Find(CardController.ModelName + "/" + part);
                if (t != null) t.Transform.LocalScale = new Vector3(5.8f, 0.02f, 5.8f * aspect);
            }
            var renderer = go.GetComponentInChildren<CardRenderer>(true);
            if (renderer != null)
            {
                renderer.BackSprite = info.crdPrefix + "_back";
                renderer.FaceSprite = info.crdPrefix + "_" + left[k];
            }
            var box = go.GetComponent<BoxCollider>();
            if (box != null) box.Size = new Vector3(Reading3DTemplates.CardWidth, box.Size.Y, Reading3DTemplates.CardWidth * aspect);
            var card = go.GetComponent<CardController>()!;
            card.index = i;
            card.cardNum = left[k];
            card.DisablePhysics();
            card.isInversed = false;
            left.RemoveAt(k);
            if (info.canInverse && Random.Range(0, 2) == 1)
            {
                card.TurnPictures();
                card.isInversed = true;
            }
            allCardsList.Add(i);
            cards.Add(go);
        }
        cardsArray = cards.ToArray();
        topCardIndex = cardsArray.Length - 1;
    }

    private static Vector3 DeckCentre(int i) => new(0, CardStep * i, 0);

    /// <summary>Lays out a finished reading from the records to rebuild: every card at its place, turned.</summary>
    private void RebuildLayout()
    {
        phase = 5;
        foreach (var go in cardsArray)
            go.Transform.Position = new Vector3(DeckSide.X, go.Transform.Position.Y, DeckSide.Z);
        foreach (var r in HistoryRecord.Playable(god!.curMFTResults, places.Count, cardsArray.Length))
        {
            var go = cardsArray.First(c => c.GetComponent<CardController>()!.cardNum == r.cardNumber);
            var card = go.GetComponent<CardController>()!;
            var at = TablePoint(places[r.cardPlace].pos);
            go.Transform.Position = at;
            card.finalTablePos = at;
            card.mySpot = r.cardPlace;
            card.isPlaced = true;
            randomAnswerIndex[r.cardPlace] = r.rndIndex;
            bool reversed = r.cardInversion != 0;
            if (reversed != card.isInversed)
            {
                card.TurnPictures();
                card.isInversed = reversed;
            }
            card.flip();
            placedCardsIndex.Add(card.index);
        }
        // the markers of filled positions lie under their cards
        foreach (var go in World.FindAllWithTag(PlaceController.ObjectTag))
        {
            var pc = go.GetComponent<PlaceController>();
            if (pc != null) pc.isTaken = PlacedCards.Any(c => c.mySpot == pc.placeIndex);
            if (pc?.isTaken == true && pc.rootObj != null) pc.rootObj.Transform.LocalScale = PlaceController.HiddenScale;
        }
    }

    // ---- the frame ----

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (changePhaseDelay >= 0)
        {
            changePhaseDelay -= dt;
            if (changePhaseDelay < 0)
            {
                if (phase == 0)
                {
                    for (int i = 0; i < PairsInFlight; i++) ShuffleAction();
                    changePhaseDelay = 1;
                }
                phase++;
            }
        }
        if (blockTouch > 0)
        {
            blockTouch -= dt;
            return;
        }
        var input = World.Services.Input;
        // a touch on a control of the overlay is not a touch on the table
        bool down = input.PointerDown && !UIHitTest.IsOverUI(World, input.PointerPosition);
        if (down)
        {
            if (phase == 0)
            {
                ShuffleP1();
                changePhaseDelay = 1.6f;
                blockTouch = 2;
                Ui?.ShowCanShuffleLabel(false);
            }
            else if (phase == 2)
            {
                stopShuffling = true;
                // a deck too small for even one pair has nothing in flight to wait for
                if (usingNowCards.Count == 0) CollectDeck();
            }
        }
        if (phase == 3) LayingOut(down, dt);
        if (phase == 4 && down) Turning();
        if (phase == 5 && down && !inFocus) Focusing();
    }

    private FTUIController? Ui => uicontroller ??= ReadingUI.Find(World);

    private Ray PointerRay()
    {
        var input = World.Services.Input;
        var cam = World.FindWithTag("MainCamera")?.GetComponent<Camera>();
        if (cam == null) return new Ray(Vector3.Zero, -Vector3.UnitY);
        return cam.ScreenPointToRay(input.PointerPosition, input.ScreenWidth, input.ScreenHeight);
    }

    private bool DragPoint(Ray ray, out Vector3 point)
    {
        point = default;
        var surface = World.FindWithTag(DragSurfaceTag)?.GetComponent<Collider>();
        if (surface == null || !surface.Raycast(ray, out var hit)) return false;
        point = hit.Point;
        return true;
    }

    // ---- shuffle ----

    public void ShuffleP1()
    {
        World.Services.Audio.PlayEffect(SoundNames.DeckMove);
        for (int k = 0; k < cardsArray.Length; k++)
        {
            var p = cardsArray[k].Transform.Position;
            Card(k).MoveTo(new Vector3(p.X, 0.011f * k, p.Z), 1.5f);
        }
    }

    public void ShuffleAction()
    {
        if (allCardsList.Count < 2) return;
        int a = allCardsList[Random.Range(0, allCardsList.Count)];
        allCardsList.Remove(a);
        int b = allCardsList[Random.Range(0, allCardsList.Count)];
        allCardsList.Remove(b);
        usingNowCards.Add(a);
        usingNowCards.Add(b);
        var ca = Card(a);
        var cb = Card(b);
        ca.duringShufflePos = cb.Transform.Position;
        cb.duringShufflePos = ca.Transform.Position;
        ca.Model?.SetTrigger(CardAnimator.OutInLeft);
        cb.Model?.SetTrigger(CardAnimator.OutInRight);
        World.Services.Audio.StartLoop(SoundNames.Shuffle);
    }

    public void ShuffleP2(int u)
    {
        Ui?.SetTutorialLabel(StopShuffleText);
        Ui?.ShowCanShuffleLabel(true);
        shuffleEndCount++;
        if (usingNowCards.Remove(u)) allCardsList.Add(u);
        if (shuffleEndCount < 2) return;
        shuffleEndCount = 0;
        if (!stopShuffling) ShuffleAction();
        else if (usingNowCards.Count == 0) CollectDeck();
    }

    public void CollectDeck()
    {
        World.Services.Audio.StopLoop(SoundNames.Shuffle, SoundCatalogue.LoopFade);
        if (cardsArray.Length == 0) return;
        int highest = 0;
        float best = 0;
        for (int k = 0; k < cardsArray.Length; k++)
        {
            float y = cardsArray[k].Transform.Position.Y;
            if (y > best)
            {
                best = y;
                highest = k;
            }
        }
        var top = Card(topCardIndex);
        if (Card(highest).isInversed != top.isInversed)
        {
            top.TurnPictures();
            top.isInversed = !top.isInversed;
        }
        for (int k = 0; k < cardsArray.Length; k++)
        {
            var p = cardsArray[k].Transform.Position;
            Card(k).MoveTo(new Vector3(p.X, CardStep * k, p.Z), 0.3f);
        }
        changePhaseDelay = 0.3f;
    }

    // ---- laying out ----

    private void LayingOut(bool down, float dt)
    {
        var input = World.Services.Input;
        if (deckInCenter)
        {
            Ui?.ShowCanShuffleLabel(false);
            World.Services.Audio.PlayEffect(SoundNames.DeckMove);
            foreach (var go in cardsArray)
                Tween.Move(go, new Vector3(DeckSide.X, go.Transform.Position.Y, DeckSide.Z), 0.5f).SetEase(Ease.InOutSine).OnComplete(ShowCloseButton);
            deckInCenter = false;
        }
        if (topCardIndex < 0) return;
        var pointer = new Vector3(input.PointerPosition, 0);
        if (down && !holdingCard && crdTouch != null)
        {
            var ray = PointerRay();
            if (crdTouch.Raycast(ray, out _))
            {
                prevPos = pointer;
                var p = DragPoint(ray, out var hit) ? hit : Card(topCardIndex).Transform.Position;
                prevScreenPos = p;
                Card(topCardIndex).Model?.SetBool(CardAnimator.IsFlying, true);
                TopCardUp(p - new Vector3(0, 0.05f, 0));
                holdingCard = true;
            }
        }
        if (holdingCard)
        {
            var card = cardsArray[topCardIndex];
            if (pointer != prevPos && DragPoint(PointerRay(), out var h))
            {
                Tween.Move(card, h - new Vector3(0, 0.05f, 0), dt).SetEase(Ease.Linear);
                var motion = new Vector3(h.X - prevScreenPos.X, 0, h.Z - prevScreenPos.Z);
                if (motion.LengthSquared() > 1e-10f)
                {
                    // the leading edge dips toward the direction of travel
                    var axis = Vector3.Normalize(Vector3.Cross(motion, Vector3.UnitY));
                    var target = Quaternion.CreateFromAxisAngle(axis, -35f * MathF.PI / 180f);
                    float travel = Vector3.Distance(pointer, prevPos);
                    card.Transform.Rotation = EulerMath.Slerp(card.Transform.Rotation, target, dt * travel / 5f);
                }
                prevPos = pointer;
                prevScreenPos = h;
            }
            if (pointer == prevPos)
                card.Transform.Rotation = EulerMath.Slerp(card.Transform.Rotation, Quaternion.Identity, 2f * dt);
            LightPlaceUnderPointer();
        }
        if (input.PointerUp && holdingCard)
        {
            LightPlaceUnderPointer();
            HoldingCardDown();
            holdingCard = false;
        }
    }

    /// <summary>The free marker the held card would land on; at most one is lit at a time.</summary>
    public PlaceController? LitPlace { get; private set; }

    /// <summary>
    /// Lights the free marker that the held card is shown over: the one around the point of the table seen under
    /// the pointer (the card hovers above the table, so the point straight beneath it lies nearer the camera than
    /// what it covers on the screen). Where two markers' outlines overlap, the nearer centre wins.
    /// </summary>
    private void LightPlaceUnderPointer()
    {
        var lit = TablePointUnderPointer(out var p) ? FreePlaceAt(p) : null;
        if (lit != LitPlace)
        {
            LitPlace?.Select(false);
            lit?.Select(true);
            LitPlace = lit;
        }
        if (topCardIndex >= 0) Card(topCardIndex).overPlace = lit != null ? 1 : 0;
    }

    /// <summary>Where the pointer's ray meets the cloth.</summary>
    private bool TablePointUnderPointer(out Vector3 point)
    {
        var ray = PointerRay();
        point = default;
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return false;
        float t = -ray.Origin.Y / ray.Direction.Y;
        if (t <= 0) return false;
        point = ray.Origin + ray.Direction * t;
        return true;
    }

    /// <summary>The free marker whose outline, widened by <see cref="DropMargin"/>, holds a table point; the nearest if several do.</summary>
    public PlaceController? FreePlaceAt(Vector3 p)
    {
        PlaceController? best = null;
        float bestDistance = float.MaxValue;
        float hx = CardSize.X / 2 + DropMargin, hz = CardSize.Y / 2 + DropMargin;
        foreach (var go in placesArray)
        {
            var pc = go.GetComponent<PlaceController>();
            if (pc == null || pc.isTaken) continue;
            var c = go.Transform.Position;
            float dx = MathF.Abs(p.X - c.X), dz = MathF.Abs(p.Z - c.Z);
            if (dx > hx || dz > hz) continue;
            float d = dx * dx + dz * dz;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = pc;
            }
        }
        return best;
    }

    public void TopCardUp(Vector3 target)
    {
        var card = Card(topCardIndex);
        card.inDeckPos = card.Transform.Position;
        card.MoveTo(target, 0.3f);
        World.Services.Audio.PlayEffect(SoundNames.CardSlide);
        foreach (var go in placesArray)
        {
            var pc = go.GetComponent<PlaceController>();
            if (pc != null && !pc.isTaken) pc.show();
        }
    }

    /// <summary>The held card is let go: it lands on the lit marker, or goes back to the deck when none is lit.</summary>
    public void HoldingCardDown()
    {
        var target = LitPlace;
        LitPlace = null;
        var card = Card(topCardIndex);
        card.CardDown(target);
        foreach (var go in placesArray) go.GetComponent<PlaceController>()?.hide();
    }

    public void CheckPlaces()
    {
        if (phase != 3) return;
        bool allTaken = placesArray.All(go => go.GetComponent<PlaceController>()?.isTaken ?? true);
        // a spread with more positions than cards ends when the deck is used up
        if (!allTaken && topCardIndex >= 0) return;
        phase++;
        camController?.MoveToFlipPhase();
        Ui?.SetTutorialLabel(TurnText);
    }

    public void ShowCloseButton()
    {
        Ui?.ShowCloseButton(true);
        Ui?.SetTutorialLabel(LayOutText);
        Ui?.ShowCanShuffleLabel(true);
        lzActive = true;
    }

    // ---- turning and focus ----

    private void Turning()
    {
        var ray = PointerRay();
        foreach (var card in PlacedCards.ToList())
        {
            if (card.isFlipped || card.Box == null || !card.Box.Raycast(ray, out _)) continue;
            card.GiveMeYourText();
            card.flip();
            flippedCount++;
            if (flippedCount == placedCardsIndex.Count) LastCardTurned();
        }
    }

    private void LastCardTurned()
    {
        Ui?.SetTutorialLabel(ReadText);
        changePhaseDelay = 1;
        if (god?.curGameMode == MainController.GameMode.FT) SaveHistory();
        if (god?.isTarotPro == true)
        {
            CompleteTPFile();
            Ui?.ShowSendTPButton(true);
        }
    }

    private void Focusing()
    {
        var ray = PointerRay();
        foreach (var card in PlacedCards)
        {
            if (card.Box == null || !card.Box.Raycast(ray, out _)) continue;
            var ui = Ui;
            if (ui != null) ui.ccUp = card;
            ui?.ShowCloseButton(false);
            ui?.ShowCanShuffleLabel(false);
            if (camController != null) camController.FocusOnCard(card);
            else card.InFocus();
            inFocus = true;
            return;
        }
    }

    /// <summary>The panel's back control: the camera flies back and the card in focus settles again.</summary>
    public void PanelBackClicked()
    {
        if (!inFocus) return;
        camController?.ReturnFocus();
        (Ui?.ccUp as CardController)?.OutFocus();
        inFocus = false;
    }

    public void BackButtonPressed()
    {
        if (!inFocus) return;
        inFocus = false;
        blockTouch = 2;
        foreach (var card in PlacedCards)
            if (card.isInFocus) card.OutFocus();
    }

    public void CloseButtonPressed() => god?.GoBack();

    // ---- records ----

    public void SaveHistory()
    {
        if (god == null) return;
        var cards = PlacedCards.Select(c => (c.cardNum, c.mySpot >= 0 && c.mySpot < randomAnswerIndex.Length ? randomAnswerIndex[c.mySpot] : -1, c.isInversed, c.mySpot)).ToList();
        HistoryRecord.Save(World.Services, god.ftname, cards);
    }

    public void CompleteTPFile() => ProRequest.CompleteTPFile(PlacedCards.Select(c => (c.cardNum, c.isInversed, c.mySpot)).ToList());

    public void SendTPButtonPressed() => god?.CheckTPStatus();

    public void SendTPStatus(bool flg)
    {
        if (flg) god?.UploadTempMTF();
        else CancelTP();
    }

    public void CancelTP()
    {
        Ui?.ShowSendTPButton(true);
        Ui?.ShowActivity(false);
    }
}
