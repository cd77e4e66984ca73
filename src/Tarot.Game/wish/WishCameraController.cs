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

    protected override void Start()
    {
        if (spotLight != null)
        {
            lightPosPlay = spotLight.Transform.Position;
            lightPosPick = lightPosPlay with { Z = 0.92f };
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
        if (spotLight != null) Tween.Move(spotLight.GameObject, lightPosPick, 1.5f).SetEase(Ease.InOutSine);
    }

    public void MoveLightToPlay()
    {
        if (spotLight != null) Tween.Move(spotLight.GameObject, lightPosPlay, 1.1f).SetEase(Ease.InOutSine);
    }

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
        if (!haveToLook) return;
        var look = World.FindWithTag(LookpointTag);
        if (look == null) return;
        var dir = look.Transform.Position - Transform.Position;
        if (dir.LengthSquared() < 1e-8f) return;
        var target = EulerMath.LookRotation(dir, Vector3.UnitY);
        Transform.Rotation = EulerMath.Slerp(Transform.Rotation, target, 2f * World.Time.DeltaTime);
    }
}
