using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Tweening;
using Tarot.Engine.UI;

namespace Tarot.Game.Pro;

/// <summary>
/// A panel of the professional screen that slides in from the right edge and out past the left one; once out of
/// sight it waits off the right edge again, so it always comes in from the same side.
/// </summary>
public sealed class TPUIForm : Component
{
    public RectTransform? rt;
    public RectTransform? canvas;
    public Vector3 initPosition, hiddenPosition, onscreenPosition;
    private bool _placed;
    private bool _waiting;
    private float _placedForWidth;

    protected override void Start() => Place();

    /// <summary>Works out the three positions from the parent's width and moves off the right edge (once).</summary>
    public void Place()
    {
        if (_placed) return;
        _placed = true;
        rt ??= GetComponent<RectTransform>();
        canvas ??= rt?.ParentRect;
        Measure();
        SetInitPosition();
    }

    private void Measure()
    {
        float w = rt?.Width ?? 0, cw = canvas?.Width ?? 0, y = Transform.LocalPosition.Y;
        _placedForWidth = cw;
        initPosition = new Vector3(cw / 2 + w / 2 + 10, y, 0);
        hiddenPosition = new Vector3(-cw / 2 - w / 2 - 10, y, 0);
        onscreenPosition = new Vector3(0, y, 0);
    }

    /// <summary>A resized window: the edges moved, so a panel waiting off the right edge waits off the new one.</summary>
    protected override void Update()
    {
        if (!_placed || canvas == null || MathF.Abs(canvas.Width - _placedForWidth) < 0.5f) return;
        Measure();
        if (_waiting) Transform.LocalPosition = initPosition;
    }

    public void Show()
    {
        Place();
        _waiting = false;
        Tween.MoveLocal(GameObject, onscreenPosition, 0.7f).SetEase(Ease.OutSine);
    }

    public void Hide()
    {
        Place();
        _waiting = false;
        Tween.MoveLocal(GameObject, hiddenPosition, 0.3f).SetEase(Ease.InSine).OnComplete(SetInitPosition);
    }

    public void SetInitPosition()
    {
        Transform.LocalPosition = initPosition;
        _waiting = true;
    }

    /// <summary>True while the panel stands on screen (not sliding, not waiting off an edge).</summary>
    public bool IsOnScreen => Vector3.Distance(Transform.LocalPosition, onscreenPosition) < 0.5f;
}
