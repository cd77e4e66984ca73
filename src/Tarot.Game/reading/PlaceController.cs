using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Input;
using Tarot.Engine.Rendering;
using Tarot.Engine.Tweening;

namespace Tarot.Game.Reading;

/// <summary>How a marker's quad looks: its fill and its outline.</summary>
public sealed record QuadLook(Vector4 Color, Vector4 OutlineColor);

/// <summary>
/// A position marker on the table: it spins and grows while a card can be dropped, slows and swells while the
/// dragged card is over it, and remembers whether its position is taken.
/// </summary>
public sealed class PlaceController : Component
{
    public const string ObjectTag = "place_zone";
    public static readonly Vector3 ShownScale = new(0.05f);
    public static readonly Vector3 HiddenScale = new(0.0001f);
    public static readonly Vector3 SelectedScale = new(0.066f);

    public int placeIndex;
    public bool isTaken;
    public bool isRotating;
    public QuadLook selMat = new(Vector4.One, Vector4.One);
    public QuadLook unselMat = new(Vector4.One, Vector4.One);
    public GameObject? rootObj;
    public QuadRenderer? quadRenderer;
    public FTController? boss;
    public float rotSpeed;

    protected override void Awake()
    {
        rootObj = GameObject.Find("Root");
        quadRenderer = rootObj != null && rootObj.Transform.ChildCount > 0
            ? rootObj.Transform.GetChild(0).GameObject.GetComponent<QuadRenderer>()
            : null;
        rotSpeed = 2f;
    }

    protected override void Start()
    {
        boss = World.FindWithTag(FTController.ObjectTag)?.GetComponent<FTController>();
        isTaken = false;
        isRotating = false;
    }

    protected override void Update()
    {
        if (isRotating && rootObj != null)
            rootObj.Transform.LocalRotation = rootObj.Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotSpeed * MathF.PI / 180f);
        if (World.Services.Input.IsKeyHeld(Key.F)) show();
    }

    public void show()
    {
        if (rootObj == null) return;
        Tween.Scale(rootObj, ShownScale, 1f).SetEase(Ease.OutElastic);
        isRotating = true;
    }

    public void hide()
    {
        if (!isRotating || rootObj == null) return;
        Tween.Scale(rootObj, HiddenScale, 0.25f).SetEase(Ease.OutSine);
        isRotating = false;
    }

    private bool Ignores => isTaken || boss == null || !boss.lzActive;

    protected override void OnTriggerEnter(Engine.Physics.Collider other)
    {
        var card = other.GameObject.GetComponent<CardController>();
        if (card == null || Ignores) return;
        rotSpeed = 0.8f;
        if (rootObj != null) Tween.Scale(rootObj, SelectedScale, 0.2f).SetEase(Ease.OutSine);
        card.overPlace++;
        Apply(selMat);
    }

    protected override void OnTriggerExit(Engine.Physics.Collider other)
    {
        var card = other.GameObject.GetComponent<CardController>();
        if (card == null || Ignores) return;
        rotSpeed = 2f;
        if (rootObj != null) Tween.Scale(rootObj, ShownScale, 0.2f).SetEase(Ease.OutSine);
        card.overPlace--;
        Apply(unselMat);
    }

    private void Apply(QuadLook look)
    {
        if (quadRenderer == null) return;
        quadRenderer.Color = look.Color;
        quadRenderer.OutlineColor = look.OutlineColor;
    }
}

/// <summary>Turns its object steadily about its local z axis, 50 degrees a second clockwise.</summary>
public sealed class GearScript : Component
{
    protected override void Update() =>
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -50f * World.Time.DeltaTime * MathF.PI / 180f);
}
