using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Tweening;
using Tarot.Engine.UI;

namespace Tarot.Game.Reading;

/// <summary>
/// A position marker of the flat reading (template "placeZone2D"): its child "img" grows in with a spring and turns
/// slowly while a card may be dropped, and lights up green while the dragged card is over it.
/// </summary>
public sealed class PlaceController2D : Component
{
    public static readonly Vector4 HighlightColor = new(0.5792f, 1f, 0.5141f, 1f);
    public static readonly Vector4 NormalColor = new(0.6229f, 0.7547f, 0.7519f, 1f);
    public static readonly Vector3 HiddenScale = new(0.001f, 0.001f, 0.001f);

    public int placeIndex;
    public bool isTaken;
    public bool isRotating;
    public GameObject? img;

    private TweenHandle? _scaleTween;
    private bool _started;

    public bool IsHighlighted { get; private set; }

    protected override void Start() => Init();

    /// <summary>Runs once, on the start step, or earlier when the reading asks the marker to show itself first.</summary>
    private void Init()
    {
        if (_started) return;
        _started = true;
        isTaken = false;
        isRotating = false;
        img = GameObject.Find("img");
        highlight(false);
        if (img != null) img.Transform.LocalScale = HiddenScale;
    }

    protected override void Update()
    {
        if (isRotating && img != null)
            img.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 180f);
    }

    public void show()
    {
        Init();
        if (img == null) return;
        _scaleTween?.Kill();
        _scaleTween = Tween.Scale(img, Vector3.One, 0.6f).SetEase(Ease.OutElastic);
        isRotating = true;
    }

    public void hide()
    {
        Init();
        if (img == null) return;
        _scaleTween?.Kill();
        _scaleTween = Tween.Scale(img, HiddenScale, 0.25f).SetEase(Ease.OutSine);
        isRotating = false;
    }

    /// <summary>A card has come to rest on the marker.</summary>
    public void SetTaken()
    {
        Init();
        isTaken = true;
    }

    public void highlight(bool flag)
    {
        IsHighlighted = flag;
        img ??= GameObject.Find("img");
        var image = img?.GetComponent<Image>();
        if (image != null) image.Color = flag ? HighlightColor : NormalColor;
    }
}
