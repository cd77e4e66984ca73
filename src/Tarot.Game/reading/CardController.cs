using System.Collections;
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Physics;
using Tarot.Engine.Rendering;
using Tarot.Engine.Tweening;
using Tarot.Game.Sound;
using Tarot.Game.App;

namespace Tarot.Game.Reading;

/// <summary>
/// One card of the 3D reading: smooth moves, the drop onto the nearest free marker, the fall under physics and the
/// snap once it rests, the turn face up, and the lift into focus with its interpretation.
/// </summary>
public sealed class CardController : Component
{
    public const string ObjectTag = "card";
    public const string ModelName = "MODEL";

    public Vector3 duringShufflePos;
    public float queueSleepCheck;
    public bool queueSleepCheckFlag;
    public int overPlace;
    public int index;
    public int cardNum;
    public int mySpot = -1;
    public bool isPlaced;
    public bool isFlipped;
    public bool isInversed;
    public bool isInFocus;
    public Vector3 inDeckPos;
    public Vector3 finalTablePos;
    public MainController? god;
    public FTUIController? uicontroller;

    private FTController? _boss;

    public CardAnimator? Model => GameObject.Find(ModelName)?.GetComponent<CardAnimator>();
    public Rigidbody? Body => GetComponent<Rigidbody>();
    public BoxCollider? Box => GetComponent<BoxCollider>();

    private FTController? Boss => _boss ??= World.FindWithTag(FTController.ObjectTag)?.GetComponent<FTController>();

    // the flags are cleared at creation, so that a layout rebuilt by the reading controller's own creation step
    // keeps its placed and turned cards
    protected override void Awake()
    {
        overPlace = 0;
        isPlaced = false;
        isFlipped = false;
        queueSleepCheckFlag = false;
        isInFocus = false;
    }

    protected override void Start()
    {
        god = World.FindWithTag(MainController.GodTag)?.GetComponent<MainController>();
        uicontroller = ReadingUI.Find(World);
    }

    /// <summary>How long a dropped card may take to come to rest before it is put on its place all the same.</summary>
    public const float MaxRestWait = 2.4f;

    /// <summary>Height above its marker from which a dropped card falls.</summary>
    public const float DropHeight = 0.06f;

    private float _restWaited;
    private int _moveGeneration;
    private TweenHandle? _focusMove;

    protected override void Update()
    {
        if (!queueSleepCheckFlag) return;
        float dt = World.Time.DeltaTime;
        queueSleepCheck -= dt;
        _restWaited += dt;
        if (queueSleepCheck >= 0) return;
        // a card that keeps rocking on the edge of another is put on its place after a while, so a reading never
        // waits for ever on a card that will not fall asleep
        if (Body == null || Body.IsSleeping || _restWaited >= MaxRestWait)
        {
            queueSleepCheckFlag = false;
            CorrectPosition();
        }
        else queueSleepCheck = 0.2f;
    }

    // ---- moves ----

    /// <summary>A smooth move from where the card is now; a running move is not cancelled, both write the position.</summary>
    public void MoveTo(Vector3 target, float duration)
    {
        var routine = SmoothMove(Transform.Position, target, duration);
        if (routine.MoveNext()) StartTask(routine);
    }

    public IEnumerator SmoothMove(Vector3 start, Vector3 end, float duration)
    {
        float t = 0;
        bool first = true;
        int generation = _moveGeneration;
        while (t <= 1f)
        {
            // the first step runs when the move starts, the others once per frame
            if (!first) yield return null;
            first = false;
            if (generation != _moveGeneration) yield break; // the card was dropped: it goes where the drop sends it
            t += World.Time.DeltaTime / MathF.Max(duration, 1e-4f);
            float k = Math.Clamp(t, 0f, 1f);
            Transform.Position = Vector3.Lerp(start, end, k * k * (3f - 2f * k));
        }
    }

    /// <summary>Stops every move of the card that is running: its smooth moves and its tweens.</summary>
    public void StopMoves()
    {
        _moveGeneration++;
        Tween.Cancel(GameObject);
    }

    public void EnablePhysics()
    {
        var rb = Body;
        if (rb == null) return;
        rb.IsKinematic = false;
        rb.UseGravity = true;
        rb.WakeUp();
    }

    public void DisablePhysics()
    {
        var rb = Body;
        if (rb == null) return;
        rb.IsKinematic = true;
        rb.UseGravity = false;
    }

    // ---- the drop ----

    /// <summary>
    /// The user lets go of the card over <paramref name="place"/>, the free marker that was lit (none: it was over
    /// no free marker). The card glides over that marker, falls onto it and settles there; without a marker it turns
    /// upright and flies back to where it was lifted.
    /// </summary>
    public void CardDown(PlaceController? place)
    {
        Model?.SetBool(CardAnimator.IsFlying, false);
        StopMoves();
        World.Services.Audio.PlayEffect(SoundNames.CardSlide);
        if (place == null || place.isTaken)
        {
            overPlace = 0;
            Tween.Rotate(GameObject, Quaternion.Identity, 1f);
            Tween.Move(GameObject, inDeckPos, 1f);
            return;
        }
        isPlaced = true;
        var boss = Boss;
        if (boss != null)
        {
            boss.blockTouch = 0.5f;
            boss.topCardIndex--;
            boss.placedCardsIndex.Add(index);
        }
        finalTablePos = place.Transform.Position;
        place.isTaken = true;
        mySpot = place.placeIndex;
        Tween.Move(GameObject, finalTablePos + new Vector3(0, DropHeight, 0), 0.22f).SetEase(Ease.OutSine).OnComplete(Fall);
    }

    /// <summary>The card, over its marker, falls under physics; it is watched every 0.2 s until it rests.</summary>
    private void Fall()
    {
        World.Services.Audio.PlayEffect(SoundNames.CardLay);
        EnablePhysics();
        queueSleepCheck = 0.2f;
        _restWaited = 0;
        queueSleepCheckFlag = true;
    }

    public void CorrectPosition()
    {
        DisablePhysics();
        Tween.Move(GameObject, finalTablePos, 0.5f);
        Tween.Rotate(GameObject, Quaternion.Identity, 0.5f).SetDelay(0.5f);
        Boss?.CheckPlaces();
    }

    public void flip()
    {
        Model?.SetTrigger(CardAnimator.FlipTrig);
        World.Services.Audio.PlayEffect(SoundNames.CardTurn);
        isFlipped = true;
    }

    // ---- focus ----

    public void InFocus()
    {
        var ui = uicontroller ?? ReadingUI.Find(World);
        var mode = god?.curGameMode ?? MainController.GameMode.FT;
        string text = mode switch
        {
            MainController.GameMode.TPFT => ProNotice,
            // the professional's text for this card at this place, never one written for another card
            MainController.GameMode.TPRESULT => god!.curMFTResults.FirstOrDefault(r => r.cardPlace == mySpot && r.cardNumber == cardNum)?.masterTelling ?? CardTexts.None,
            _ => GiveMeYourText(),
        };
        ui?.SetUI(GiveMeYourName(), GiveMeYourTitle(), text, isInversed, cardNum);
        ui?.ShowUIPanel(true);
        // a new move of the card replaces the one running, so a card left quickly does not rise after it was put back
        _focusMove?.Kill();
        _focusMove = Tween.Move(GameObject, finalTablePos + new Vector3(0, CameraController.FocusRise, 0), 0.5f).SetEase(Ease.OutBounce).SetDelay(1.5f);
        Model?.SetBool(CardAnimator.IsFlyUp, true);
        isInFocus = true;
    }

    public void OutFocus()
    {
        Model?.SetBool(CardAnimator.IsFlyUp, false);
        _focusMove?.Kill();
        _focusMove = Tween.Move(GameObject, finalTablePos, 0.5f).SetEase(Ease.InSine).SetDelay(1f);
        isInFocus = false;
    }

    public const string ProNotice =
        "Ваш расклад истолкует профессиональный таролог. Нажмите «Отправить расклад» в нижней части экрана и в течение 24-х часов вы получите результат.";

    // ---- texts ----

    public string GiveMeYourName() => CardTexts.CardName(god?.ftinfo.cardNameFile ?? "", cardNum);

    public string GiveMeYourTitle()
    {
        var places = Boss?.places;
        return places != null && mySpot >= 0 && mySpot < places.Count ? places[mySpot].name : CardTexts.None;
    }

    public string GiveMeYourText()
    {
        var boss = Boss;
        if (boss == null) return CardTexts.None;
        return CardTexts.Interpretation(cardNum, mySpot, isInversed, boss.places, boss.randomAnswerIndex, World.Services.Random);
    }

    public static string GetLineFromFile(string name, int line) => CardTexts.GetLineFromFile(name, line);

    /// <summary>Turns the pictures end over end (a reversed card), about the model's vertical axis.</summary>
    public void TurnPictures()
    {
        foreach (var part in new[] { "back", "face" })
        {
            var t = GameObject.Find(ModelName + "/" + part)?.Transform;
            if (t != null) t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * t.LocalRotation;
        }
    }
}

/// <summary>
/// Passes the shuffle animation's events on: the midway event moves the card to its place in the pair, the end
/// event tells the reading controller.
/// </summary>
public sealed class CardModelScript : Component
{
    private CardController? Card => Transform.Parent?.GameObject.GetComponent<CardController>();

    public void animEvent1()
    {
        var card = Card;
        card?.MoveTo(card.duringShufflePos, 0.4f);
    }

    public void animEventEnd()
    {
        var card = Card;
        if (card == null) return;
        World.FindWithTag(FTController.ObjectTag)?.GetComponent<FTController>()?.ShuffleP2(card.index);
    }
}

/// <summary>
/// The card model's animation controller: the shuffle's out-and-in moves to the left or right with their midway
/// and end events, the turn face up, and the raised poses while the card is dragged or in focus. The model lies
/// face down until it is turned.
/// </summary>
public sealed class CardAnimator : Component
{
    public const string OutInLeft = "outinTrigLeft";
    public const string OutInRight = "outinTrigRight";
    public const string FlipTrig = "flipTrig";
    public const string IsFlying = "isFlying";
    public const string IsFlyUp = "isFlyUp";

    /// <summary>Length of one shuffle move out and back; the midway event falls at its half.</summary>
    public const float ShuffleTime = 0.9f;
    public const float FlipTime = 0.6f;

    private static readonly Quaternion FaceDown = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);

    private readonly Dictionary<string, bool> _bools = new();
    private float _shuffleT = -1;
    private float _side;
    private bool _midwayRaised;
    private float _flipT = -1;
    private bool _faceUp;
    private float _raise;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool IsShuffling => _shuffleT >= 0;

    public bool IsFaceUp => _faceUp;

    protected override void Awake() => Transform.LocalRotation = FaceDown;

    public void SetTrigger(string name)
    {
        switch (name)
        {
            case OutInLeft:
            case OutInRight:
                _side = name == OutInLeft ? -1f : 1f;
                _shuffleT = 0;
                _midwayRaised = false;
                break;
            case FlipTrig:
                if (!_faceUp && _flipT < 0) _flipT = 0;
                break;
        }
    }

    /// <summary>Puts the model face up at once (a rebuilt layout shows its cards already turned).</summary>
    public void ShowFaceUp()
    {
        _flipT = -1;
        _faceUp = true;
        Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        var offset = Vector3.Zero;
        if (_shuffleT >= 0)
        {
            _shuffleT += dt;
            float k = Math.Clamp(_shuffleT / ShuffleTime, 0f, 1f);
            // out to the side and up a little, then back in over the deck
            float arc = MathF.Sin(k * MathF.PI);
            offset = new Vector3(_side * 0.36f * arc, 0.05f * arc, 0);
            if (!_midwayRaised && k >= 0.5f)
            {
                _midwayRaised = true;
                GetComponent<CardModelScript>()?.animEvent1();
            }
            if (k >= 1f)
            {
                _shuffleT = -1;
                offset = Vector3.Zero;
                GetComponent<CardModelScript>()?.animEventEnd();
            }
        }
        if (_flipT >= 0)
        {
            _flipT += dt;
            float k = Math.Clamp(_flipT / FlipTime, 0f, 1f);
            float e = Easing.Evaluate(Ease.InOutSine, k);
            Transform.LocalRotation = Quaternion.Slerp(FaceDown, Quaternion.Identity, e);
            offset += new Vector3(0, 0.12f * MathF.Sin(k * MathF.PI), 0);
            if (k >= 1f)
            {
                _flipT = -1;
                _faceUp = true;
                Transform.LocalRotation = Quaternion.Identity;
            }
        }
        float want = GetBool(IsFlying) || GetBool(IsFlyUp) ? 1f : 0f;
        _raise += (want - _raise) * Math.Clamp(dt * 6f, 0f, 1f);
        Transform.LocalPosition = offset;
        var renderer = GameObject.GetComponentInChildren<CardRenderer>();
        if (renderer != null) renderer.Highlight = _raise;
    }
}
