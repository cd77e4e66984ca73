using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Rendering;
using Tarot.Engine.Tweening;

namespace Tarot.Game.Wish;

/// <summary>
/// The wish screen's camera: flies in while the spot light comes up, keeps turning towards the look point, moves the
/// light between the picking and the playing place, and finally moves in on the wished card.
/// </summary>
public sealed class WishCameraController : Component
{
    public const string LookpointTag = "lookpoint";
    public const float FullIntensity = 5.39f;

    public bool haveToLook;
    public SpotLight? spotLight;
    public Vector3 initPos;
    public Vector3 flipPhasePos;
    public Vector3 lightPosPlay;
    public Vector3 lightPosPick;
    public GameObject? lookpoint;
    public WishLevelController? boss;

    /// <summary>The spot light's brightness is shown on screen scaled by this, so that the scene's 5.39 is not glaring.</summary>
    public float IntensityScale { get; set; } = 1f;

    /// <summary>
    /// Where the camera looks at the picker's ring from: low and close, so that the ring is seen from its side, whole
    /// in the window, with its front faces large; the faces' far side stays behind and above the front ones.
    /// </summary>
    public Vector3 PickEye { get; set; } = new(0, 0.8f, 1.85f);

    /// <summary>The ring's centre, which the camera looks at while the picker is shown.</summary>
    public Vector3 PickLook { get; set; } = new(0, 0.42f, 0.35f);

    /// <summary>
    /// The look point of the draw phase: a little further along the table than the decks', so that both the card
    /// waiting at the throw position and the heap the cards land in are in the window.
    /// </summary>
    public Vector3 PlayLook { get; set; } = new(0, 0, 1.5f);

    /// <summary>How far in front of the picking camera the taken card comes up to be read.</summary>
    public float ShowDistance { get; set; } = 0.62f;

    /// <summary>The light while the ring is shown: in front of it and above, so that its faces are lit.</summary>
    public Vector3 LightPick { get; set; } = new(0, 1.7f, 2.5f);

    /// <summary>
    /// Narrowest horizontal field of view kept when the window is narrow, in degrees. The ring's outermost cards,
    /// corners and all, take about 60 degrees from the picking eye, and the heap no more from over the
    /// table: at 74 they fill at most about 80 % of a tall window's width. A window of 16:9 or wider sees more
    /// than this across and keeps the scene's own vertical field of view.
    /// </summary>
    public float MinHorizontalFov { get; set; } = 74f;

    private Quaternion _lightRotPlay;
    private float _baseFov;

    protected override void Start()
    {
        if (spotLight != null)
        {
            lightPosPlay = spotLight.Transform.Position;
            lightPosPick = LightPick;
            _lightRotPlay = spotLight.Transform.Rotation;
            spotLight.Intensity = 0;
        }
        boss = World.FindWithTag(WishLevelController.BossTag)?.GetComponent<WishLevelController>();
        lookpoint = World.FindWithTag(LookpointTag);

        flipPhasePos = new Vector3(0, 2, 2.1f);
        initPos = new Vector3(0, 2, 3.09f);
        Transform.Position = initPos;
        Transform.Rotation = OpeningRotation();
        haveToLook = true;
        MoveToFlipPhase();
        Tween.Value(GameObject, 0f, FullIntensity, LightsOn, 2.0f).SetEase(Ease.OutExpo)
            .OnComplete(() => boss?.ChooseDeck());
    }

    /// <summary>Tilted 45 degrees down, looking along the table towards the decks.</summary>
    private static Quaternion OpeningRotation() => EulerMath.FromEuler(-45, 0, 0);

    public void MoveToFlipPhase() => Tween.Move(GameObject, flipPhasePos, 3.0f).SetEase(Ease.InOutSine);

    public void LightsOn(float val)
    {
        if (spotLight != null) spotLight.Intensity = val * IntensityScale;
    }

    public void MoveLightToPick()
    {
        if (spotLight == null) return;
        Tween.Move(spotLight.GameObject, lightPosPick, 1.5f).SetEase(Ease.InOutSine);
        Tween.Rotate(spotLight.GameObject, EulerMath.LookRotation(PickLook - lightPosPick, Vector3.UnitY), 1.5f).SetEase(Ease.InOutSine);
    }

    public void MoveLightToPlay()
    {
        if (spotLight == null) return;
        Tween.Move(spotLight.GameObject, lightPosPlay, 1.1f).SetEase(Ease.InOutSine);
        Tween.Rotate(spotLight.GameObject, _lightRotPlay, 1.1f).SetEase(Ease.InOutSine);
    }

    /// <summary>Brings the camera down in front of the picker's ring, looking at its centre.</summary>
    public void MoveToPick()
    {
        Tween.Move(GameObject, PickEye, 1.8f).SetEase(Ease.InOutSine);
        if (lookpoint != null) Tween.Move(lookpoint, PickLook, 1.8f).SetEase(Ease.InOutSine);
    }

    /// <summary>Takes the camera back over the table for the draw phase.</summary>
    public void MoveToPlay()
    {
        Tween.Move(GameObject, flipPhasePos, 1.2f).SetEase(Ease.InOutSine);
        if (lookpoint != null) Tween.Move(lookpoint, PlayLook, 1.2f).SetEase(Ease.InOutSine);
    }

    /// <summary>Where the taken card is shown: straight ahead of the picking camera, at <see cref="ShowDistance"/>.</summary>
    public Vector3 ShowPoint() => PickEye + Vector3.Normalize(PickLook - PickEye) * ShowDistance;

    public void ZoomOnCard(GameObject obj)
    {
        var card = obj.Transform.Position;
        var cam = Transform.Position;
        if (lookpoint != null)
            Tween.Move(lookpoint, new Vector3(card.X, 0, card.Z - 0.15f), 2.0f).SetEase(Ease.InOutSine)
                .OnComplete(() => boss?.RevealWinText());
        Tween.Move(GameObject, new Vector3(card.X, cam.Y - 0.5f, card.Z + 0.2f), 2.0f).SetEase(Ease.InOutSine);
    }

    protected override void LateUpdate()
    {
        KeepWidthInView();
        if (!haveToLook) return;
        var look = World.FindWithTag(LookpointTag);
        if (look == null) return;
        var dir = look.Transform.Position - Transform.Position;
        if (dir.LengthSquared() < 1e-8f) return;
        var target = EulerMath.LookRotation(dir, Vector3.UnitY);
        Transform.Rotation = EulerMath.Slerp(Transform.Rotation, target, 2f * World.Time.DeltaTime);
    }

    /// <summary>
    /// Follows the window's shape: the view is fitted by the narrower of its two angles. In a wide window that is the
    /// vertical one, the scene's own; in a narrow or tall one the vertical field of view grows until the horizontal
    /// one is <see cref="MinHorizontalFov"/>, so that the ring, the three decks and the heap stay whole across it.
    /// </summary>
    private void KeepWidthInView()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        if (_baseFov <= 0) _baseFov = cam.FieldOfView;
        var input = World.Services.Input;
        float aspect = input.ScreenHeight > 0 ? input.ScreenWidth * cam.Rect.Width / MathF.Max(1f, input.ScreenHeight * cam.Rect.Height) : 16f / 9f;
        cam.FieldOfView = FovFor(_baseFov, aspect, MinHorizontalFov);
    }

    /// <summary>The vertical field of view that keeps at least the given horizontal one at a window's aspect.</summary>
    public static float FovFor(float baseFov, float aspect, float minHorizontal)
    {
        const float r = MathF.PI / 180f;
        float needed = 2f * MathF.Atan(MathF.Tan(minHorizontal * 0.5f * r) / MathF.Max(0.2f, aspect)) / r;
        return Math.Clamp(MathF.Max(baseFov, needed), 1f, 120f);
    }
}
