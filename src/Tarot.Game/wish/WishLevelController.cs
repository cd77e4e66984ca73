using System.Globalization;
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Physics;
using Tarot.Engine.Rendering;
using Tarot.Engine.Tweening;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Sound;

namespace Tarot.Game.Wish;

/// <summary>
/// The wish game: three face-down decks rise, the user touches one, the other two burn away, the chosen deck's
/// cards are offered in the picker, and once the wished card is taken the deck's cards are thrown on the table one
/// touch at a time until the wished one comes out. The count of throws gives the verdict.
/// </summary>
public sealed class WishLevelController : Component
{
    public const string BossTag = "boss";
    public const string ThrowTemplate = "throwC";
    public const string WinEffectTemplate = "winEffect";

    /// <summary>The child of a thrown card that marks it as the wished one.</summary>
    public const string MarkName = "mark";
    public const int DeckCards = 78;

    /// <summary>A deck's cards are this many model units wide.</summary>
    public const float CardWidth = 5.8f;

    public static readonly string[] DeckPrefixes =
        ["crd_nc2", "crd_nc3", "crd_nc7", "crd_nc8", "crd_nc10", "crd_nc11", "crd_nc12", "crd_nc13", "crd_nc14", "crd_nc21", "crd_nc22"];

    public const string ChooseText = "Выберите одну из трёх колод.";
    public const string PickText = "Чтобы выбрать карту, нажмите на неё и удерживайте несколько секунд.";
    public const string DrawText = "Вытаскивайте карты из колоды, щёлкая в любом месте окна, пока не выпадет загаданная вами. Чем раньше она выпадет, тем выше шансы на исполнение вашего желания.";

    public struct RecStruct
    {
        public Vector3 pos;
        public Quaternion rot;
    }

    public enum ThrowState { WAIT = 0, SLEEP = 1, THROW = 2 }

    public GameObject? picker;
    public GameObject? throwObj;
    public GameObject? winLabelObj;
    public WCNumController? wcnController;
    public RichLabel? winLabel;
    public RichLabel? tutorLabel;
    public GameObject[] decks = new GameObject[3];
    public WishCameraController? camController;
    public WishPickerController? picController;
    public bool dupFlag;
    public float dupTimer;
    public float throwTimer;
    public int indexUp;
    public int recPos;
    public bool recordFlag;
    public bool playbackFlag;
    public List<string> availableDecks = new();
    public ThrowState throwState;
    public List<RecStruct> touchRecord = new();
    public List<int> avCards = new();
    public string[] deckNames = new string[3];
    public ParticleSystem?[] deckFlame = new ParticleSystem?[3];
    public float[] cardsHeight = new float[3];
    public int chosenDeck;
    public int curThrowNum;
    public GameObject? pickedCard;
    public int pickedIndex;
    public int curCardIndex;
    public Vector3 throwPos;
    public int phase = -1;

    /// <summary>Every card thrown so far, in order (they stay on the table).</summary>
    public List<int> Thrown { get; } = new();

    /// <summary>The thrown cards' objects, in the order of their throws.</summary>
    private readonly List<GameObject> _thrownCards = new();

    /// <summary>A thrown card slower than this (world units per second), and turning slower than <see cref="RestSpin"/>, is nearly at rest.</summary>
    public const float RestSpeed = 0.06f;

    /// <summary>Radians per second below which a thrown card counts as no longer turning.</summary>
    public const float RestSpin = 0.6f;

    /// <summary>How long the wished card must stay nearly at rest before it is judged.</summary>
    public const float RestTime = 0.2f;

    /// <summary>
    /// The longest wait on the clock, from the wished card's throw (it lands about 0.3 s later), before it is judged
    /// however it still moves: a card in a heap can keep trembling for many seconds before the physics puts it to
    /// sleep. On a machine too slow for the frame rate the game time runs slower than the clock; the wait counts
    /// the clock, so that the user never waits longer.
    /// </summary>
    public const float MaxJudgeWait = 2.7f;

    /// <summary>A card falling faster than this (world units per second) has not landed yet: the bound waits for it.</summary>
    public const float FallingSpeed = 0.5f;

    /// <summary>The table top's corners (x, z) in world space; a card past them has left the table. Set by the scene.</summary>
    public Vector2 TableMin { get; set; } = new(-3.25f, -2f);
    public Vector2 TableMax { get; set; } = new(3.25f, 3.2f);

    /// <summary>Solver passes per physics step while this screen is open (0 keeps the world's); restored when it closes.</summary>
    public int PhysicsPasses { get; set; }
    private int _passesBefore;

    /// <summary>
    /// The most physics steps one frame runs while this screen is open (0 keeps the world's); restored when it
    /// closes. A slow frame otherwise makes the next one catch up with more steps of the whole heap, which makes that
    /// frame slower still: below the frame rate this keeps, the cards move in slow motion instead.
    /// </summary>
    public int PhysicsStepsPerFrame { get; set; }
    private int _stepsBefore;

    /// <summary>Height of the table top in world space.</summary>
    public float TableTop { get; set; }

    /// <summary>
    /// Seconds on the clock since the last throw (the wished card's once it is recognised, 0.3 s of game time after
    /// it), and how long that card has been nearly at rest.
    /// </summary>
    public float JudgeWait { get; private set; }
    private float _restFor;

    /// <summary>Why the wished card was judged: "rest", "asleep", "bound" or "off-table"; empty before.</summary>
    public string JudgedBy { get; private set; } = "";

    protected override void Awake()
    {
        GameObject.Tag = BossTag;
        camController = World.FindWithTag("MainCamera")?.GetComponent<WishCameraController>();
        if (PhysicsPasses > 0)
        {
            var physics = PhysicsSystem.Of(World);
            _passesBefore = physics.Substeps;
            physics.Substeps = PhysicsPasses;
        }
        if (PhysicsStepsPerFrame > 0)
        {
            var physics = PhysicsSystem.Of(World);
            _stepsBefore = physics.MaxStepsPerFrame;
            physics.MaxStepsPerFrame = PhysicsStepsPerFrame;
        }
        picController = picker?.GetComponent<WishPickerController>();
        winLabelObj?.SetActive(false);
        curCardIndex = 0;
        throwPos = new Vector3(0, 0.33f, 2.327f);

        for (int i = 0; i < 3; i++)
        {
            decks[i] = World.Find("deck_" + (i + 1).ToString(CultureInfo.InvariantCulture))!;
            deckFlame[i] = decks[i]?.Find("MODEL/back/flame")?.GetComponent<ParticleSystem>();
        }
        availableDecks = new List<string>(DeckPrefixes);
        avCards = Enumerable.Range(0, DeckCards).ToList();

        var random = World.Services.Random;
        for (int slot = 0; slot < 3; slot++)
        {
            int at = random.Range(0, availableDecks.Count);
            InitDeck(slot, availableDecks[at]);
            availableDecks.RemoveAt(at);
        }

        // the ring waits shrunk above the decks with no pictures on its cards; it is not drawn until it grows in
        SetPickerVisible(false);

        touchRecord = new List<RecStruct>();
        if (ReadInt(MainController.GetSettingForKey("TUTORIAL", SettingsStore.SettingsFile)) == 0)
            tutorLabel?.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (World.GetSystem<PhysicsSystem>() is not { } physics) return;
        if (PhysicsPasses > 0 && _passesBefore > 0) physics.Substeps = _passesBefore;
        if (PhysicsStepsPerFrame > 0 && _stepsBefore > 0) physics.MaxStepsPerFrame = _stepsBefore;
    }

    private static int ReadInt(string s) =>
        int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 1;

    protected override void Start()
    {
        // the picker's controller may be added to the scene after this one
        picController ??= picker?.GetComponent<WishPickerController>();
        MainController.SetOptimalResolution();
    }

    public void InitDeck(int num, string crd)
    {
        var sprite = World.Services.Sprites.Get(crd + "_back");
        float len = sprite == null || sprite.Width == 0 ? CardWidth * 720f / 420f : CardWidth * sprite.Height / sprite.Width;
        cardsHeight[num] = len;
        var back = decks[num]?.Find("MODEL/back");
        if (back != null)
        {
            back.Transform.LocalScale = new Vector3(CardWidth, 0.02f, len);
            var r = back.GetComponent<CardRenderer>();
            if (r != null) { r.FaceSprite = crd + "_back"; r.BackSprite = crd + "_back"; }
        }
        deckNames[num] = crd;
    }

    // ---- the frame ----

    protected override void Update()
    {
        var input = World.Services.Input;
        float dt = World.Time.DeltaTime;

        if (phase == 0 && input.PointerDown) TryChooseDeck();

        if (phase >= 2) ShadeMovingCards();
        if (phase == 2 && !DrawStep(input.PointerDown, dt)) return;

        if (recordFlag)
        {
            var deck = decks[chosenDeck];
            if (dupTimer > 0)
            {
                var pose = new RecStruct { pos = deck.Transform.Position, rot = deck.Transform.Rotation };
                touchRecord.Add(pose);
                touchRecord.Add(pose);
                dupTimer -= dt;
            }
            else
            {
                recordFlag = false;
                var rb = deck.GetComponent<Rigidbody>();
                if (rb != null) rb.IsKinematic = true;
                recPos = touchRecord.Count - 1;
                for (int i = 1; i < touchRecord.Count - 1; i += 2)
                {
                    var a = touchRecord[i - 1];
                    var b = touchRecord[i + 1];
                    touchRecord[i] = new RecStruct { pos = Vector3.Lerp(a.pos, b.pos, 0.5f), rot = Quaternion.Slerp(a.rot, b.rot, 0.5f) };
                }
                playbackFlag = true;
            }
        }

        if (playbackFlag)
        {
            var deck = decks[chosenDeck];
            if (recPos >= 0)
            {
                deck.Transform.Position = touchRecord[recPos].pos;
                deck.Transform.Rotation = touchRecord[recPos].rot;
                recPos--;
            }
            else
            {
                playbackFlag = false;
                touchRecord.Clear();
                var rb = deck.GetComponent<Rigidbody>();
                if (rb != null) rb.IsKinematic = false;
                BurnCards(1.6f);
                SetTutor("");
            }
        }

        if (dupFlag)
        {
            if (dupTimer > 0) dupTimer -= dt;
            else
            {
                DeckUp(indexUp);
                indexUp++;
                if (indexUp >= 3)
                {
                    dupFlag = false;
                    phase++;
                }
                else dupTimer = 0.3f;
            }
        }
    }

    private void SetTutor(string text)
    {
        if (tutorLabel != null) tutorLabel.Text = text;
    }

    // ---- the decks ----

    public void ChooseDeck()
    {
        dupFlag = true;
        dupTimer = 0;
        SetTutor(ChooseText);
    }

    public void DeckUp(int index)
    {
        var deck = decks[index];
        if (deck == null) return;
        World.Services.Audio.PlayEffect(SoundNames.DeckMove);
        Tween.MoveBy(deck, new Vector3(0, 0.204f, 0), 1.0f).SetEase(Ease.OutSine);
        Tween.Rotate(deck, new Vector3(24, 0, 0), 1.5f).SetEase(Ease.OutSine);
    }

    private void TryChooseDeck()
    {
        for (int slot = 0; slot < 3; slot++)
        {
            var deck = decks[slot];
            var box = deck?.GetComponent<BoxCollider>();
            if (box == null) continue;
            var hit = GameUtility.ScreenTouchHitCollider(box);
            if (hit == Vector3.Zero) continue;
            PressDeck(slot, hit);
            return;
        }
    }

    /// <summary>Chooses the deck in a slot as a touch at a world point on it does (only in the deck choice).</summary>
    public void PressDeck(int slot, Vector3 hit)
    {
        if (phase != 0 || slot < 0 || slot > 2 || decks[slot] == null) return;
        var deck = decks[slot];
        var local = deck.Transform.InverseTransformPoint(hit);
        local.X = 0;
        var at = deck.Transform.TransformPoint(local);
        deck.GetComponent<Rigidbody>()?.AddForceAtPosition(new Vector3(0, -50f, 0), at, ForceMode.Force);
        recordFlag = true;
        chosenDeck = slot;
        // the ring and then the throws show every face of this deck: their pictures are made while the other decks
        // burn, so that no card's first appearance stops a frame
        World.Services.Sprites.Prefetch(FacesInShowingOrder(deckNames[slot]));
        dupTimer = 0.25f;
        phase++;
    }

    /// <summary>
    /// A deck's face sprites in the order they are first seen: the ring's first faces (0 to 11, then 77 and 76 behind
    /// them), then the rest.
    /// </summary>
    public static IEnumerable<string> FacesInShowingOrder(string deck)
    {
        var first = Enumerable.Range(0, 12).Append(DeckCards - 1).Append(DeckCards - 2);
        foreach (int n in first.Concat(Enumerable.Range(12, DeckCards - 14)))
            yield return deck + "_" + n.ToString(CultureInfo.InvariantCulture);
    }

    public void BurnCards(float time)
    {
        for (int i = 0; i < 3; i++)
            if (i != chosenDeck) deckFlame[i]?.Play();
        Tween.Value(GameObject, 10f, 0.01f, UpdateCardVal, time).SetEase(Ease.InSine).OnComplete(BurnComplete);
    }

    public void UpdateCardVal(float val)
    {
        for (int i = 0; i < 3; i++)
        {
            if (i == chosenDeck || decks[i] == null || decks[i].IsDestroyed) continue;
            var back = decks[i].Find("MODEL/back");
            if (back == null) continue;
            float h = cardsHeight[i];
            float shown = Math.Min(val, h);
            back.Transform.LocalScale = new Vector3(CardWidth, 0.02f, shown);
            var p = back.Transform.LocalPosition;
            back.Transform.LocalPosition = new Vector3(p.X, p.Y, shown * 0.5f - h * 0.5f);
            var burn = back.GetComponent<BurntEdge>();
            if (burn != null) burn.Shown = h <= 0 ? 0 : shown / h;
        }
    }

    public void BurnComplete()
    {
        var chosenBack = decks[chosenDeck].Find("MODEL/back");
        for (int i = 0; i < 3; i++)
        {
            if (i == chosenDeck) continue;
            var flame = deckFlame[i];
            if (flame != null && chosenBack != null)
            {
                flame.Transform.SetParent(chosenBack.Transform, keepWorldPose: true);
                flame.Stop();
            }
            GameObject.Destroy(decks[i]);
        }
        decks[chosenDeck].GetComponent<WishAnimator>()?.SetTrigger(DeckVanishAnimator.Trigger);
    }

    // ---- the picker ----

    public void PickerPhase()
    {
        picController?.InitDeck(deckNames[chosenDeck]);
        ShowPicker();
        camController?.MoveLightToPick();
        camController?.MoveToPick();
    }

    public void ShowPicker()
    {
        if (picker == null) return;
        SetPickerVisible(true);
        Tween.Scale(picker, new Vector3(3f, 0.2f, 3f), 1.8f).SetEase(Ease.OutElastic).OnComplete(PickerShown);
    }

    public void PickerShown()
    {
        if (picController != null) picController.pickerReady = true;
        SetTutor(PickText);
    }

    /// <summary>Shows or hides every renderer of the ring; the ring keeps turning and colliding either way.</summary>
    public void SetPickerVisible(bool visible)
    {
        if (picker == null || picker.IsDestroyed) return;
        foreach (var r in picker.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Visible = visible;
    }

    public void HidePicker(GameObject obj, int index)
    {
        pickedCard = obj;
        pickedIndex = index;
        SetTutor("");
        if (picker == null) { PickerHidden(); return; }
        Tween.Scale(picker, new Vector3(0.153561f, 0.0102374f, 0.153561f), 0.4f).SetEase(Ease.InSine).OnComplete(PickerHidden);
    }

    public void PickerHidden()
    {
        // the taken card has left the ring already; the shrunk ring is not drawn while that card flies away
        SetPickerVisible(false);
        if (pickedCard == null) { DrawPhase(); return; }
        // it comes up in front of the camera with its face turned to it, big enough to read its name
        var show = camController?.ShowPoint() ?? new Vector3(0, 1.141f, 1.489f);
        var eye = camController?.PickEye ?? new Vector3(0, 2, 2.1f);
        Tween.Move(pickedCard, show, 3.0f).SetEase(Ease.InOutSine);
        Tween.Rotate(pickedCard, FacingRotation(show, eye), 0.5f).SetEase(Ease.InOutSine);
        Tween.Move(pickedCard, new Vector3(0, 0.587f, 2.571f), 0.5f).SetDelay(3.5f).SetEase(Ease.InSine).OnComplete(DrawPhase);
        Tween.Value(GameObject, 0f, 1f, _ => { }, 0.01f).SetDelay(3.5f).OnComplete(() => camController?.MoveToPlay());
    }

    /// <summary>
    /// A fan card's rotation that turns its face (its own +Z) towards the eye, upright. The ring's cards stand with
    /// their faces outwards along their +Z and their tops along +Y.
    /// </summary>
    public static Quaternion FacingRotation(Vector3 at, Vector3 eye) => EulerMath.LookRotation(at - eye, Vector3.UnitY);

    public void DrawPhase()
    {
        camController?.MoveLightToPlay();
        GameObject.Destroy(pickedCard);
        GameObject.Destroy(picker);
        GameObject.Destroy(World.Find("pickerNotifier"));
        phase++;
        GenerateThrowCard();
        SetTutor(DrawText);
    }

    // ---- the draw ----

    public void GenerateThrowCard()
    {
        if (avCards.Count == 0) return;
        int at = World.Services.Random.Range(0, avCards.Count);
        var card = World.Services.Templates.Instantiate(ThrowTemplate, World, throwPos, Quaternion.Identity);
        throwObj = card;
        int number = avCards[at];
        var face = card.Find("MODEL/face");
        if (face != null)
        {
            face.Transform.LocalScale = new Vector3(CardWidth, 0.02f, cardsHeight[chosenDeck]);
            var r = face.GetComponent<CardRenderer>();
            if (r != null)
            {
                r.FaceSprite = deckNames[chosenDeck] + "_" + number.ToString(CultureInfo.InvariantCulture);
                // the card's back is the deck's own, as it was in the fan
                r.BackSprite = deckNames[chosenDeck] + "_back";
            }
        }
        curThrowNum = number;
        avCards.RemoveAt(at);
        throwState = ThrowState.WAIT;
    }

    /// <summary>The draw phase's part of the frame; false when the rest of this frame's update is skipped.</summary>
    private bool DrawStep(bool touchBegan, float dt)
    {
        if (touchBegan) ThrowCard();

        if (throwState == ThrowState.THROW)
        {
            JudgeWait += World.Time.RealDeltaTime;
            if (throwTimer > 0) throwTimer -= dt;
            else if (curThrowNum == pickedIndex || avCards.Count == 0)
            {
                // the wished card, or the deck's last card when no card was wished (nothing is left to draw)
                throwState = ThrowState.SLEEP;
                _restFor = 0;
                SetTutor("");
                MarkWished(1f);
                return false;
            }
            else GenerateThrowCard();
        }

        if (throwState == ThrowState.SLEEP && phase == 2 && throwObj != null) JudgeStep(dt, World.Time.RealDeltaTime);
        if (throwState == ThrowState.SLEEP && throwObj != null)
            MarkWished(0.75f + 0.25f * MathF.Cos(JudgeWait * 5f));
        return true;
    }

    /// <summary>
    /// Only a card in motion casts a shadow: a card lying in the heap hides its own, and the software renderer spent
    /// most of a frame blending 78 of them under the camera's close-up of the verdict.
    /// </summary>
    private void ShadeMovingCards()
    {
        foreach (var card in _thrownCards)
        {
            if (card.IsDestroyed) continue;
            var r = card.Find("MODEL/face")?.GetComponent<CardRenderer>();
            var rb = card.GetComponent<Rigidbody>();
            if (r != null && rb != null) r.CastShadows = !rb.IsSleeping && !rb.IsKinematic;
        }
    }

    /// <summary>Throws the card that waits at the throw position, as a touch does; false when no card waits.</summary>
    public bool ThrowCard()
    {
        if (phase != 2 || throwState != ThrowState.WAIT || throwObj == null) return false;
        throwState = ThrowState.THROW;
        World.Services.Audio.PlayEffect(SoundNames.CardSlide);
        var rb = throwObj.GetComponent<Rigidbody>();
        var random = World.Services.Random;
        int a = random.Range(27, 43);
        float r1 = random.Range(-0.6f, 0.6f);
        float r2 = random.Range(-0.5f, 0.5f);
        if (rb != null)
        {
            rb.UseGravity = true;
            rb.AddForce(new Vector3(r1, 0, -1) * a, ForceMode.Impulse);
            rb.AddTorque(new Vector3(0, r2, 0), ForceMode.Impulse);
        }
        if (curCardIndex == 0) wcnController?.Show(true);
        curCardIndex++;
        wcnController?.Increment();
        Thrown.Add(curThrowNum);
        _thrownCards.Add(throwObj);
        throwTimer = 0.3f;
        JudgeWait = 0;
        return true;
    }

    /// <summary>
    /// Waits for the wished card to settle: it is judged once it has been nearly still for a moment, once the physics
    /// has put it to sleep, at the latest <see cref="MaxJudgeWait"/> seconds on the clock after its throw (once it
    /// no longer falls), and at once if it has left the table (it is then laid back on the table's edge,
    /// where the camera can reach it). Rest is measured in game time, as the motion is.
    /// </summary>
    private void JudgeStep(float dt, float realDt)
    {
        var card = throwObj!;
        JudgeWait += realDt;
        var rb = card.GetComponent<Rigidbody>();
        var pos = card.Transform.Position;
        if (OffTable(pos))
        {
            LayBackOnTable(card, rb);
            Verdict("off-table");
            return;
        }
        if (rb == null || rb.IsSleeping) { Verdict("asleep"); return; }
        bool still = rb.Velocity.Length() < RestSpeed && rb.AngularVelocity.Length() < RestSpin;
        _restFor = still ? _restFor + dt : 0;
        if (_restFor >= RestTime) Verdict("rest");
        else if (JudgeWait >= MaxJudgeWait && rb.Velocity.Y > -FallingSpeed) Verdict("bound");
    }

    /// <summary>Past the table top's edges, or below it.</summary>
    public bool OffTable(Vector3 p) =>
        p.X < TableMin.X || p.X > TableMax.X || p.Z < TableMin.Y || p.Z > TableMax.Y || p.Y < TableTop - 0.05f;

    private void LayBackOnTable(GameObject card, Rigidbody? rb)
    {
        const float margin = 0.45f;
        var p = card.Transform.Position;
        var at = new Vector3(Math.Clamp(p.X, TableMin.X + margin, TableMax.X - margin), TableTop + 0.01f,
            Math.Clamp(p.Z, TableMin.Y + margin, TableMax.Y - margin));
        if (rb != null) rb.IsKinematic = true;
        card.Transform.Position = at;
        card.Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>The wished card is judged: the camera moves in on it and the verdict for the count is prepared.</summary>
    private void Verdict(string reason)
    {
        var card = throwObj!;
        JudgedBy = reason;
        phase++;
        // a card at rest stays where it is judged, so that the camera's move ends over it; one judged by the bound may
        // still be settling (on a slow machine the motion runs slower than the clock) and is left to land
        var rb = card.GetComponent<Rigidbody>();
        if (rb != null && reason != "bound") rb.IsKinematic = true;
        camController?.ZoomOnCard(card);
        if (winLabel != null && wcnController != null) winLabel.Text = wcnController.GetWinText();
        var effect = World.Services.Templates.Instantiate(WinEffectTemplate, World, card.Transform);
        World.Services.Audio.PlayEffect(SoundNames.WishWin);
        effect.Transform.LocalRotation = EulerMath.FromEuler(90, 0, 0);
        effect.Transform.LocalScale = Vector3.One;
        effect.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>The wished card's warm rim light, which marks it from the moment it is recognised.</summary>
    private void MarkWished(float strength)
    {
        var r = throwObj?.Find("MODEL/face")?.GetComponent<CardRenderer>();
        if (r != null) r.Highlight = strength;
        var mark = throwObj?.Find(MarkName)?.GetComponent<QuadRenderer>();
        if (mark != null)
        {
            mark.Visible = true;
            mark.Tint = new Vector4(1, 1, 1, strength);
        }
    }

    public void RevealWinText()
    {
        winLabelObj?.SetActive(true);
        World.Services.Audio.PlayEffect(SoundNames.Verdict);
    }

    public void CloseButtonClicked() => World.FindWithTag(MainController.GodTag)?.GetComponent<MainController>()?.GoBack();
}

/// <summary>
/// The share of a burning deck's back that is still there (1 whole, 0 gone). The card keeps its far edge where it
/// was and shows only the matching part of its picture, so the near edge burns away towards the far one.
/// </summary>
public sealed class BurntEdge : Component
{
    public float Shown { get; set; } = 1f;

    /// <summary>The back's own tint.</summary>
    public Vector4 BaseTint { get; set; } = Vector4.One;

    protected override void Update()
    {
        var r = GetComponent<CardRenderer>();
        if (r == null) return;
        float k = Math.Clamp(Shown, 0f, 1f);
        r.Tint = BaseTint;
        r.PictureRect = new Vector4(0, 0, 1, k);
    }
}
