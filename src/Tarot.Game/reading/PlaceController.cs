using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Input;
using Tarot.Engine.Rendering;
using Tarot.Engine.Tweening;

namespace Tarot.Game.Reading;

/// <summary>How a marker's quad looks: its fill and its outline.</summary>
public sealed record QuadLook(Vector4 Color, Vector4 OutlineColor);

/// <summary>
/// A position marker on the table, the outline of the card that will lie there. It is on the table from the start,
/// dim and still; it brightens while a card can be dropped, and the one marker the dragged card would land on is
/// lit (<see cref="Select"/>), which the reading controller decides from where the card is shown. A taken marker
/// disappears under its card. Markers never turn, so the lit outline is always the place the card lands on.
/// </summary>
public sealed class PlaceController : Component
{
    public const string ObjectTag = "place_zone";
    public static readonly Vector3 ShownScale = new(0.05f);
    public static readonly Vector3 HiddenScale = new(0.0001f);
    public static readonly Vector3 SelectedScale = new(0.054f);

    public int placeIndex;
    public bool isTaken;
    /// <summary>Shown brightly, ready for a drop (the name is kept from when shown markers also turned).</summary>
    public bool isRotating;
    public QuadLook selMat = new(Vector4.One, Vector4.One);
    public QuadLook unselMat = new(Vector4.One, Vector4.One);
    /// <summary>The look of a marker while no card is held.</summary>
    public QuadLook restMat = new(Vector4.One, Vector4.One);
    public GameObject? rootObj;
    public QuadRenderer? quadRenderer;
    public FTController? boss;

    /// <summary>The dragged card would land here.</summary>
    public bool IsLit { get; private set; }

    protected override void Awake()
    {
        rootObj = GameObject.Find("Root");
        quadRenderer = rootObj != null && rootObj.Transform.ChildCount > 0
            ? rootObj.Transform.GetChild(0).GameObject.GetComponent<QuadRenderer>()
            : null;
    }

    protected override void Start()
    {
        boss = World.FindWithTag(FTController.ObjectTag)?.GetComponent<FTController>();
        isRotating = false;
        if (rootObj != null && !isTaken) rootObj.Transform.LocalScale = ShownScale;
        Apply(restMat);
    }

    protected override void Update()
    {
        if (World.Services.Input.IsKeyHeld(Key.F) && !isTaken) show();
    }

    /// <summary>The size of the quad in table units (the card's size); the template's scale applies on top.</summary>
    public void SetSize(Vector2 tableSize)
    {
        if (quadRenderer != null) quadRenderer.Size = tableSize / ShownScale.X;
    }

    /// <summary>A card is held: the free marker brightens.</summary>
    public void show()
    {
        if (isTaken) return;
        isRotating = true;
        if (!IsLit) Apply(unselMat);
    }

    /// <summary>No card is held any more: the marker goes back to rest, or under its card when taken.</summary>
    public void hide()
    {
        isRotating = false;
        IsLit = false;
        if (rootObj != null)
        {
            Tween.Cancel(rootObj);
            Tween.Scale(rootObj, isTaken ? HiddenScale : ShownScale, isTaken ? 0.25f : 0.15f).SetEase(Ease.OutSine);
        }
        if (!isTaken) Apply(restMat);
    }

    /// <summary>Lights the marker as the one the dragged card would land on, or puts the light out.</summary>
    public void Select(bool lit)
    {
        if (lit == IsLit) return;
        IsLit = lit;
        if (rootObj != null) Tween.Scale(rootObj, lit ? SelectedScale : ShownScale, 0.15f).SetEase(Ease.OutSine);
        Apply(lit ? selMat : isRotating ? unselMat : restMat);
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
