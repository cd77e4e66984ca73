using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Rendering;
using Tarot.Engine.Tweening;
using Tarot.Game.App;

namespace Tarot.Game.Reading;

/// <summary>
/// The reading camera: a slow approach with the light fading in, a closer view for turning the cards, and a flight
/// to a card in focus and back. It always turns smoothly toward the look target, so moving that steers the view.
/// </summary>
public sealed class CameraController : Component
{
    public const string LookpointTag = "lookpoint";
    public const float FullLight = 5.39f;

    public bool haveToLook;
    public SpotLight? spotLight;
    public Vector3 workPos;
    public Vector3 initPos;
    public Vector3 flipPhasePos;
    public Vector3 lpBasePos;
    public GameObject? lookpoint;
    public FTController? boss;
    public MainController? god;
    public FTUIController? uicontroller;

    /// <summary>The spot light's intensity at full value; the fade feeds <see cref="LightsOn"/> a share of it.</summary>
    public float lightScale = 1f / FullLight;

    /// <summary>The lowest the camera goes when it flies to a card, however often focus is changed in flight.</summary>
    public const float MinFocusHeight = 1.1f;

    private TweenHandle? _move;
    private TweenHandle? _look;

    /// <summary>A new camera move replaces the one running, so two moves never pull the camera two ways at once.</summary>
    private TweenHandle MoveCamera(Vector3 to, float time, Action? done = null)
    {
        _move?.Kill();
        _move = Tween.Move(GameObject, to, time).SetEase(Ease.InOutSine);
        if (done != null) _move.OnComplete(done);
        return _move;
    }

    private void MoveLook(Vector3 to, float time, Action? done = null)
    {
        _look?.Kill();
        if (lookpoint == null)
        {
            done?.Invoke();
            return;
        }
        _look = Tween.Move(lookpoint, to, time).SetEase(Ease.InOutSine);
        if (done != null) _look.OnComplete(done);
    }

    protected override void Start()
    {
        boss = World.FindWithTag(FTController.ObjectTag)?.GetComponent<FTController>();
        god = World.FindWithTag(MainController.GodTag)?.GetComponent<MainController>();
        uicontroller = ReadingUI.Find(World);
        lookpoint = World.FindWithTag(LookpointTag);
        lpBasePos = lookpoint?.Transform.Position ?? Vector3.Zero;
        if (spotLight != null) spotLight.Intensity = 0;
        flipPhasePos = new Vector3(0, 2f, 2.1f);
        workPos = new Vector3(0, 2f, 2.47f);
        initPos = new Vector3(0, 2f, 3.09f);
        Transform.Position = initPos;
        // looking along -z and 45 degrees down
        Transform.Rotation = EulerMath.LookRotation(new Vector3(0, -1, -1), Vector3.UnitY);
        haveToLook = true;
        if (god != null && (god.isResWatching || god.isHistWatching)) MoveToFlipPhase();
        else MoveCamera(workPos, 2f, CameraInWork);
        Tween.Value(GameObject, 0f, FullLight, LightsOn, 5f);
    }

    /// <summary>How far the wheel zooms the table: the lens's narrowest and widest angle, in degrees.</summary>
    public const float MinFieldOfView = 26f, MaxFieldOfView = 50f;

    /// <summary>Degrees of the lens's angle per notch of the wheel.</summary>
    public const float ZoomStep = 2.5f;

    protected override void Update()
    {
        Zoom();
        if (!haveToLook || lookpoint == null) return;
        var target = EulerMath.LookRotation(lookpoint.Transform.Position - Transform.Position, Vector3.UnitY);
        Transform.Rotation = EulerMath.Slerp(Transform.Rotation, target, 2f * World.Time.DeltaTime);
    }

    /// <summary>The wheel zooms the table in and out within bounds, except while the interpretation panel (which it scrolls) is open.</summary>
    private void Zoom()
    {
        float wheel = World.Services.Input.Wheel;
        if (wheel == 0) return;
        var ui = uicontroller ?? ReadingUI.Find(World);
        if (ui != null && ui.PanelShown) return;
        var cam = GetComponent<Camera>();
        if (cam != null) cam.FieldOfView = Math.Clamp(cam.FieldOfView - wheel * ZoomStep, MinFieldOfView, MaxFieldOfView);
    }

    public void MoveToFlipPhase()
    {
        MoveCamera(flipPhasePos, 2.5f);
        FitLensToSpread();
    }

    /// <summary>The narrowest lens angle the turning view closes in to.</summary>
    public const float MinFitFieldOfView = 30f;

    /// <summary>
    /// The share of the half view above its middle that the deck may reach: the spread's title and the deck's name lie
    /// over the top of the window, and the deck, at the table's far left corner, must stay whole below them.
    /// </summary>
    public const float DeckTopShare = 0.74f;

    /// <summary>
    /// For turning and reading, the lens takes the angle at which every marker and the deck at the side are in view
    /// from the turning position with a margin (and room for the hint at the bottom and the names at the top), between
    /// <see cref="MinFitFieldOfView"/> and <see cref="MaxFieldOfView"/>: a small spread is seen larger, a wide one whole.
    /// </summary>
    private void FitLensToSpread()
    {
        var cam = GetComponent<Camera>();
        if (cam == null || boss == null) return;
        var input = World.Services.Input;
        float aspect = Math.Max(1f, cam.Rect.Width * input.ScreenWidth) / Math.Max(1f, cam.Rect.Height * input.ScreenHeight);
        var target = lookpoint?.Transform.Position ?? lpBasePos;
        var forward = Vector3.Normalize(target - flipPhasePos);
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        float wide = Math.Max(aspect, cam.MinAspect);
        float need = 0;
        // the half tangent a point needs, given the share of the half view it may use above, below and at the sides
        bool Take(Vector3 point, float topShare)
        {
            var v = point - flipPhasePos;
            float z = Vector3.Dot(v, forward);
            if (z <= 0.01f) return false;
            // a window narrower than the camera's least aspect widens the vertical field to keep that width
            float y = Vector3.Dot(v, up) / z * aspect / wide, x = MathF.Abs(Vector3.Dot(v, right)) / z / wide;
            // less at the bottom, where the hint lies over the table
            need = MathF.Max(need, MathF.Max(y < 0 ? -y / 0.78f : y / topShare, x / 0.94f));
            return true;
        }
        var half = boss.CardSize / 2;
        var corners = new[] { new Vector3(-half.X, 0, -half.Y), new Vector3(half.X, 0, -half.Y), new Vector3(-half.X, 0, half.Y), new Vector3(half.X, 0, half.Y) };
        foreach (var go in World.FindAllWithTag(PlaceController.ObjectTag))
            foreach (var corner in corners)
                if (!Take(go.Transform.Position + corner, 0.9f)) return;
        // the deck's stack, from the cloth to the top of a whole deck
        var deckTop = new Vector3(0, FTController.CardStep * boss.cardsArray.Length, 0);
        foreach (var corner in corners)
            if (!Take(FTController.DeckSide + corner, DeckTopShare) || !Take(FTController.DeckSide + corner + deckTop, DeckTopShare)) return;
        if (need <= 0) return;
        float fov = 2f * MathF.Atan(need) * 180f / MathF.PI;
        fov = Math.Clamp(fov, MinFitFieldOfView, MaxFieldOfView);
        Tween.Value(GameObject, cam.FieldOfView, fov, v => cam.FieldOfView = v, 2.5f).SetEase(Ease.InOutSine);
    }

    public void LightsOn(float value)
    {
        if (spotLight != null) spotLight.Intensity = value * lightScale;
    }

    public void CameraInWork()
    {
        if (boss != null) boss.phase = 0;
        (uicontroller ?? ReadingUI.Find(World))?.ShowCanShuffleLabel(true);
    }

    /// <summary>
    /// How the card in focus is framed: the share of the view's height and of its width that it takes at most, and
    /// where its middle stands (a share of the width from the left), so that it stays whole and left of the panel.
    /// </summary>
    public const float FocusHeightShare = 0.58f, FocusWidthShare = 0.21f, FocusCentre = 0.22f;

    /// <summary>How far the card in focus rises above its place.</summary>
    public const float FocusRise = 0.5f;

    public void FocusOnCard(CardController card)
    {
        var p = card.Transform.Position;
        var (height, side) = FocusFrame(card.finalTablePos.Y + FocusRise);
        MoveLook(new Vector3(p.X + side, 0, p.Z - 0.15f), 1f, card.InFocus);
        MoveCamera(new Vector3(p.X + side, height, p.Z + 0.2f), 1f);
    }

    /// <summary>
    /// The camera's height over a card risen to <paramref name="cardY"/> and its shift to the right of it, for the
    /// lens angle and window shape of the moment: a small spread seen through a narrow lens is looked at from
    /// higher up, so the card never fills the view or runs under the panel.
    /// </summary>
    public (float Height, float Side) FocusFrame(float cardY)
    {
        var cam = GetComponent<Camera>();
        if (cam == null || boss == null) return (MathF.Max(cardY + 1f, MinFocusHeight), 0.46f);
        var size = boss.CardSize;
        var input = World.Services.Input;
        float aspect = Math.Max(1f, cam.Rect.Width * input.ScreenWidth) / Math.Max(1f, cam.Rect.Height * input.ScreenHeight);
        float tanV = MathF.Tan(cam.VerticalFieldOfView(aspect) / 2f), tanH = tanV * aspect;
        // the distance at which the card's length and width take their shares of the view
        float d = MathF.Max(size.Y / (FocusHeightShare * 2f * tanV), size.X / (FocusWidthShare * 2f * tanH));
        float height = MathF.Max(cardY + d, MinFocusHeight);
        float side = (0.5f - FocusCentre) * 2f * (height - cardY) * tanH;
        return (height, side);
    }

    public void ReturnFocus()
    {
        MoveLook(lpBasePos, 1.5f);
        MoveCamera(flipPhasePos, 1.5f);
    }
}
