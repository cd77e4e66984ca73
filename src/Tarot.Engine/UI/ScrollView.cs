using System.Numerics;
using Tarot.Engine.Core;

namespace Tarot.Engine.UI;

/// <summary>
/// A vertical scroll view: its content moves up and down inside the viewport under a drag or the mouse wheel,
/// keeps going with inertia after a flick and stops at the ends. The viewport clips the content.
/// <see cref="VerticalNormalizedPosition"/> is 1 at the top and 0 at the bottom.
/// </summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler
{
    private float _velocity;
    private bool _dragging;
    private float _dragStartContentY;
    private float _lastDragTime;

    public RectTransform? Viewport { get; set; }
    public RectTransform? Content { get; set; }

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed that is left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>UI units moved by one notch of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public float Velocity => _velocity;
    public bool IsDragging => _dragging;

    /// <summary>Raised after the content moved (by the user, inertia or a set position).</summary>
    public event Action<float>? ValueChanged;

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    /// <summary>How far the content reaches above and below the viewport's top and bottom (viewport units).</summary>
    private bool Extents(out float contentTop, out float contentBottom, out float viewTop, out float viewBottom)
    {
        contentTop = contentBottom = viewTop = viewBottom = 0;
        if (Viewport == null || Content == null) return false;
        Content.Sync();
        var vr = Viewport.Rect;
        viewTop = vr.Y + vr.Height;
        viewBottom = vr.Y;
        Span<Vector2> c = stackalloc Vector2[4];
        Content.GetWorldCorners(c);
        float top = float.NegativeInfinity, bottom = float.PositiveInfinity;
        for (int i = 0; i < 4; i++)
        {
            var l = Viewport.ScreenToLocal(c[i]);
            top = MathF.Max(top, l.Y);
            bottom = MathF.Min(bottom, l.Y);
        }
        contentTop = top;
        contentBottom = bottom;
        return true;
    }

    /// <summary>Content height minus viewport height (0 when it all fits).</summary>
    public float HiddenHeight
    {
        get
        {
            if (!Extents(out var ct, out var cb, out var vt, out var vb)) return 0;
            return MathF.Max(0, (ct - cb) - (vt - vb));
        }
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            if (!Extents(out var ct, out var cb, out var vt, out var vb)) return 1f;
            float hidden = (ct - cb) - (vt - vb);
            if (hidden <= 0.001f) return 1f;
            return Math.Clamp((vb - cb) / hidden, 0f, 1f);
        }
        set
        {
            if (!Extents(out var ct, out var cb, out var vt, out var vb)) return;
            float hidden = (ct - cb) - (vt - vb);
            float wantBottom = hidden <= 0 ? vt - (ct - cb) : vb - Math.Clamp(value, 0f, 1f) * hidden;
            MoveContent(wantBottom - cb);
            _velocity = 0;
            ValueChanged?.Invoke(VerticalNormalizedPosition);
        }
    }

    /// <summary>Moves the content up (positive) or down, then stops it at the ends.</summary>
    public void ScrollBy(float dy)
    {
        MoveContent(dy);
        Clamp();
        ValueChanged?.Invoke(VerticalNormalizedPosition);
    }

    public void StopMovement() => _velocity = 0;

    private void MoveContent(float dy)
    {
        if (Content == null || dy == 0) return;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = new Vector2(p.X, p.Y + dy / ContentParentScale());
    }

    /// <summary>The scale between the viewport's units and those of the content's parent (1 for the usual layout).</summary>
    private float ContentParentScale()
    {
        if (Content?.Transform.Parent == null || Viewport == null) return 1f;
        if (Content.Transform.Parent == Viewport.Transform) return 1f;
        float a = Content.Transform.Parent.LossyScale.Y, b = Viewport.Transform.LossyScale.Y;
        return b == 0 ? 1f : a / b;
    }

    /// <summary>Puts the content back inside its limits; returns how far it moved.</summary>
    private float Clamp()
    {
        if (!Extents(out var ct, out var cb, out var vt, out var vb)) return 0;
        float h = ct - cb, vh = vt - vb;
        float dy = 0;
        if (h <= vh) dy = vt - ct;
        else if (ct < vt) dy = vt - ct;
        else if (cb > vb) dy = vb - cb;
        if (MathF.Abs(dy) > 1e-4f) MoveContent(dy);
        return dy;
    }

    private float PointerToViewport(Vector2 screen) => Viewport == null ? screen.Y : Viewport.ScreenToLocal(screen).Y;

    public void OnPotentialDrag(PointerEvent e) => _velocity = 0;

    public void OnBeginDrag(PointerEvent e)
    {
        if (Content == null) return;
        _dragging = true;
        _velocity = 0;
        _dragStartContentY = ContentY();
        _lastDragTime = (float)World.Time.SinceStart;
        OnDrag(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging) return;
        // the drag counts from where the pointer went down, so the threshold does not swallow the first pixels
        float moved = PointerToViewport(e.Position) - PointerToViewport(e.PressPosition);
        float before = ContentY();
        MoveTo(_dragStartContentY + moved);
        float now = (float)World.Time.SinceStart;
        float dt = MathF.Max(1e-4f, now - _lastDragTime);
        float step = ContentY() - before;
        // a smoothed speed so that the flick at release is not one noisy frame
        _velocity = 0.6f * (step / dt) + 0.4f * _velocity;
        _lastDragTime = now;
    }

    public void OnEndDrag(PointerEvent e)
    {
        _dragging = false;
        if (!Inertia) _velocity = 0;
    }

    public void OnScroll(PointerEvent e)
    {
        _velocity = 0;
        ScrollBy(-e.Wheel * ScrollSensitivity);
    }

    private float ContentY() => Extents(out _, out var cb, out _, out _) ? cb : 0;

    private void MoveTo(float bottomY)
    {
        MoveContent(bottomY - ContentY());
        Clamp();
        ValueChanged?.Invoke(VerticalNormalizedPosition);
    }

    protected internal override void LateUpdate()
    {
        if (Content == null || Viewport == null) return;
        float dt = World.Time.DeltaTime;
        if (_dragging && World.Time.SinceStart - _lastDragTime > 0.06) _velocity = 0; // held still before letting go
        if (!_dragging && MathF.Abs(_velocity) > 1f && Inertia)
        {
            MoveContent(_velocity * dt);
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(_velocity) < 1f) _velocity = 0;
            if (MathF.Abs(Clamp()) > 1e-4f) _velocity = 0;
            ValueChanged?.Invoke(VerticalNormalizedPosition);
        }
        else if (!_dragging)
        {
            _velocity = 0;
            Clamp();
        }
    }
}
