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
        else Tween.Move(GameObject, workPos, 2f).SetEase(Ease.InOutSine).OnComplete(CameraInWork);
        Tween.Value(GameObject, 0f, FullLight, LightsOn, 5f);
    }

    protected override void Update()
    {
        if (!haveToLook || lookpoint == null) return;
        var target = EulerMath.LookRotation(lookpoint.Transform.Position - Transform.Position, Vector3.UnitY);
        Transform.Rotation = EulerMath.Slerp(Transform.Rotation, target, 2f * World.Time.DeltaTime);
    }

    public void MoveToFlipPhase() => Tween.Move(GameObject, flipPhasePos, 2.5f).SetEase(Ease.InOutSine);

    public void LightsOn(float value)
    {
        if (spotLight != null) spotLight.Intensity = value * lightScale;
    }

    public void CameraInWork()
    {
        if (boss != null) boss.phase = 0;
        (uicontroller ?? ReadingUI.Find(World))?.ShowCanShuffleLabel(true);
    }

    public void FocusOnCard(CardController card)
    {
        var p = card.Transform.Position;
        // the card stands left of the middle, leaving the right of the view to its interpretation
        float side = FTController.ScreenRightOffset(0.46f);
        if (lookpoint != null)
            Tween.Move(lookpoint, new Vector3(p.X + side, 0, p.Z - 0.15f), 1f).SetEase(Ease.InOutSine).OnComplete(card.InFocus);
        else card.InFocus();
        Tween.Move(GameObject, new Vector3(p.X + side, Transform.Position.Y - 0.5f, p.Z + 0.2f), 1f).SetEase(Ease.InOutSine);
    }

    public void ReturnFocus()
    {
        if (lookpoint != null) Tween.Move(lookpoint, lpBasePos, 1.5f).SetEase(Ease.InOutSine);
        Tween.Move(GameObject, flipPhasePos, 1.5f).SetEase(Ease.InOutSine);
    }
}
