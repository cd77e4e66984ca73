using System.Globalization;
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Physics;
using Tarot.Engine.Rendering;
using Tarot.Game.App;

namespace Tarot.Game.Wish;

/// <summary>
/// The card picker: a ring of 20 card models that shows the 78 cards of a deck. A horizontal drag turns the ring and
/// it keeps turning after release; a card model that comes back into view from the far side gets the face that
/// continues its neighbours. Touching a card and holding it still takes it.
/// </summary>
public sealed class WishPickerController : Component
{
    public const string PickerTag = "picker";
    public const int RingSize = 20;
    public const int DeckSize = 78;

    /// <summary>Pointer travel in pixels from where a card was touched that cancels the hold.</summary>
    public const float HoldSlop = 8f;

    public Vector3 camPos;
    public bool pickerReady;
    public bool isMoving;
    public Vector3 prevLocation;
    public Vector3 pickLocation;
    public float deltaX;
    public CapsuleCollider? col;
    public GameObject[] cards = new GameObject[RingSize];
    public int[] cIndex = new int[RingSize];
    public int indexPicking = -1;
    public string crdSuffix = "";
    public WishLevelController? boss;

    /// <summary>Whether a card is being held right now.</summary>
    public bool IsHolding { get; private set; }

    /// <summary>A card has been taken; the ring takes no other.</summary>
    public bool CardTaken { get; private set; }

    /// <summary>
    /// A card can be touched only while its face is turned towards the camera by at least this much (the cosine
    /// of the angle between its face's normal and the way to the camera): the ring's far side shows backs, and its
    /// positions without a face are there.
    /// </summary>
    public const float FacingToTouch = 0.3f;

    /// <summary>Inertia: the share of the turning speed kept from one 1/60 s to the next after release.</summary>
    public const float InertiaKeep = 1f / 1.1f;

    protected override void Awake()
    {
        boss = World.FindWithTag(WishLevelController.BossTag)?.GetComponent<WishLevelController>();
        var cam = World.FindWithTag("MainCamera");
        camPos = cam?.Transform.Position ?? Vector3.Zero;
        col = GetComponent<CapsuleCollider>();
        for (int k = 0; k < RingSize; k++)
            cards[k] = GameObject.Find(CardName(k))!;
        cIndex = new int[RingSize];
    }

    protected override void Start() => TurnRing(70f);

    public static string CardName(int ringPosition) => "CARD_" + (ringPosition + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The ring position of a card model from its name, or -1 for another object.</summary>
    public static int RingPositionOf(GameObject go)
    {
        int us = go.Name.IndexOf('_');
        if (us < 0 || !int.TryParse(go.Name.AsSpan(us + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return -1;
        return n >= 1 && n <= RingSize ? n - 1 : -1;
    }

    public void InitDeck(string crd)
    {
        crdSuffix = crd;
        var back = World.Services.Sprites.Get(crd + "_back");
        float len = back == null || back.Width == 0 ? 5f * 720f / 420f : 5f * back.Height / back.Width;
        for (int k = 0; k < RingSize; k++)
        {
            var model = cards[k].Find("MODEL")!;
            var b = model.Find("back")!;
            var f = model.Find("face")!;
            b.Transform.LocalScale = new Vector3(5f, 0.02f, len);
            f.Transform.LocalScale = new Vector3(5f, 0.02f, len);
            SetSprite(b, crd + "_back", face: false);
            if (k < 12)
            {
                SetSprite(f, FaceName(k), face: true);
                cIndex[k] = k;
            }
            else cIndex[k] = -1;
        }
        SetSprite(cards[19].Find("MODEL/face")!, FaceName(77), face: true);
        cIndex[19] = 77;
        SetSprite(cards[18].Find("MODEL/face")!, FaceName(76), face: true);
        cIndex[18] = 76;
    }

    private string FaceName(int n) => crdSuffix + "_" + n.ToString(CultureInfo.InvariantCulture);

    private static void SetSprite(GameObject part, string sprite, bool face)
    {
        var r = part.GetComponent<CardRenderer>();
        if (r == null) return;
        if (face) r.FaceSprite = sprite;
        else r.BackSprite = sprite;
    }

    public void LoadCard(int index)
    {
        if (!pickerReady || index < 0 || index >= RingSize) return;
        int n;
        if (cards[index].Transform.Position.X < 0)
        {
            int v = cIndex[index == 0 ? RingSize - 1 : index - 1];
            n = v < 0 ? 0 : (v + 1 >= DeckSize ? 0 : v + 1);
        }
        else
        {
            int v = cIndex[index == RingSize - 1 ? 0 : index + 1];
            n = v < 0 ? DeckSize - 1 : (v - 1 < 0 ? DeckSize - 1 : v - 1);
        }
        SetSprite(cards[index].Find("MODEL/face")!, FaceName(n), face: true);
        cIndex[index] = n;
    }

    protected override void Update()
    {
        if (!pickerReady) return;
        var input = World.Services.Input;
        var touch = new Vector3(input.PointerPosition, 0);
        float dt = World.Time.DeltaTime;

        var eye = Camera.Main?.Transform.Position ?? camPos;
        if (input.PointerDown && !CardTaken)
        {
            int best = -1;
            float bestDist = float.MaxValue;
            for (int k = 0; k < RingSize; k++)
            {
                if (cards[k] == null || cards[k].IsDestroyed) continue;
                var box = cards[k].GetComponent<BoxCollider>();
                if (box == null || GameUtility.ScreenTouchHitCollider(box) == Vector3.Zero) continue;
                float d = Vector3.Distance(cards[k].Transform.Position, eye);
                if (d < bestDist) { bestDist = d; best = k; }
            }
            // the nearest card under the touch, if it shows a face to the camera; a touch on a back takes nothing
            if (best >= 0 && CanTake(best, eye))
            {
                pickLocation = touch;
                BeginPicking(best);
            }
        }

        if (!isMoving && input.PointerDown && col != null && GameUtility.ScreenTouchHitCollider(col) != Vector3.Zero)
        {
            isMoving = true;
            prevLocation = touch;
        }

        // the drag turns the ring so that its front follows the finger; deltaX is kept per 1/60 s, so that the
        // release carries on at the same speed whatever the frame rate
        float frames = MathF.Max(dt * 60f, 1e-3f);
        if (isMoving && touch != prevLocation)
        {
            if (Vector3.Distance(touch, pickLocation) > HoldSlop) CancelPicking();
            float moved = prevLocation.X - touch.X;
            deltaX = moved / frames;
            prevLocation = touch;
            TurnByDrag(moved / PixelsPerDegree(eye));
        }

        if (!isMoving && (deltaX > 0.001f || deltaX < -0.001f))
        {
            deltaX *= MathF.Pow(InertiaKeep, frames);
            TurnByDrag(deltaX * frames / PixelsPerDegree(eye));
        }

        if (input.PointerUp && isMoving)
        {
            isMoving = false;
            CancelPicking();
        }
    }

    /// <summary>Whether the card at a ring position may be taken: it has a face, and that face is turned to the eye.</summary>
    public bool CanTake(int index, Vector3 eye)
    {
        if (index < 0 || index >= RingSize || cIndex[index] < 0 || cards[index] == null || cards[index].IsDestroyed) return false;
        var t = cards[index].Transform;
        var toEye = eye - t.Position;
        if (toEye.LengthSquared() < 1e-10f) return false;
        var faceNormal = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        return Vector3.Dot(Vector3.Normalize(faceNormal), Vector3.Normalize(toEye)) >= FacingToTouch;
    }

    /// <summary>
    /// How many window pixels the ring's front edge moves when the ring turns by one degree, seen from the eye: a
    /// drag of that many pixels turns it one degree, so the card under the finger stays under it.
    /// </summary>
    public float PixelsPerDegree(Vector3 eye)
    {
        var cam = Camera.Main;
        var input = World.Services.Input;
        var centre = Transform.Position;
        var flat = new Vector3(eye.X - centre.X, 0, eye.Z - centre.Z);
        float radius = 0;
        foreach (var c in cards)
            if (c != null && !c.IsDestroyed) radius = MathF.Max(radius, Vector3.Distance(c.Transform.Position with { Y = centre.Y }, centre));
        if (cam == null || flat.LengthSquared() < 1e-8f || radius < 1e-4f) return 1f;
        var front = centre + Vector3.Normalize(flat) * radius;
        var turned = centre + Vector3.Transform(front - centre, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 180f));
        var a = cam.WorldToScreenPoint(front, input.ScreenWidth, input.ScreenHeight);
        var b = cam.WorldToScreenPoint(turned, input.ScreenWidth, input.ScreenHeight);
        float px = new Vector2(a.X - b.X, a.Y - b.Y).Length();
        return float.IsFinite(px) && px > 0.05f ? px : 1f;
    }

    /// <summary>Turns the ring so that it follows the finger: a drag to the right carries the front cards right.</summary>
    private void TurnByDrag(float degrees) => TurnRing(-degrees);

    private void TurnRing(float degrees) =>
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public void BeginPicking(int index)
    {
        if (index < 0 || index >= RingSize || cIndex[index] < 0 || CardTaken) return;
        indexPicking = index;
        IsHolding = true;
        var card = cards[index];
        card.Find("MODEL")?.GetComponent<WishAnimator>()?.SetBool(CardShakeAnimator.Flag, true);
        card.Find("crdCharging")?.GetComponent<ParticleSystem>()?.Play();
    }

    public void CancelPicking()
    {
        if (indexPicking < 0 || indexPicking >= RingSize) return;
        IsHolding = false;
        var card = cards[indexPicking];
        if (card == null || card.IsDestroyed) return;
        card.Find("MODEL")?.GetComponent<WishAnimator>()?.SetBool(CardShakeAnimator.Flag, false);
        card.Find("crdCharging")?.GetComponent<ParticleSystem>()?.Stop();
    }

    public void CardPicked()
    {
        if (indexPicking < 0 || indexPicking >= RingSize || CardTaken) return;
        if (cIndex[indexPicking] < 0)
        {
            // a position without a face is never a wished card
            CancelPicking();
            return;
        }
        IsHolding = false;
        CardTaken = true;
        var card = cards[indexPicking];
        card.Find("crdCharging")?.GetComponent<ParticleSystem>()?.Stop();
        card.Transform.SetParent(null, keepWorldPose: true);
        boss?.HidePicker(card, cIndex[indexPicking]);
    }
}
