using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Tweening;

namespace Tarot.Engine.UI;

/// <summary>
/// The layout rectangle of a UI element inside its parent's rectangle. Anchors (fractions of the parent's rectangle)
/// say which part of the parent the element follows; the pivot is the element's own origin as a fraction of its
/// rectangle; the anchored position is the pivot's offset from the anchor reference point; the size delta is what
/// the element adds to the distance between its anchors.
/// The object's <see cref="Transform"/> stays the truth for position in the world, so tweens, reparenting and
/// world-height reads work on UI elements as on any object; the anchored position follows the parent's size.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchored;
    private Vector3 _lastWritten;
    private Vector2 _lastReference;
    private Transform? _lastParent;
    private bool _bound;

    public Vector2 AnchorMin { get => _anchorMin; set => Keep(() => _anchorMin = value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Keep(() => _anchorMax = value); }
    public Vector2 Pivot { get => _pivot; set => Keep(() => _pivot = value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Keep(() => _sizeDelta = value); }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchored; }
        set { Sync(); _anchored = value; Write(); }
    }

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            var canvas = RootCanvas;
            if (canvas != null) return canvas.CanvasSize;
            var parent = ParentRect;
            if (parent == null) return _sizeDelta;
            return (_anchorMax - _anchorMin) * parent.Size + _sizeDelta;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in the element's local units, relative to its pivot.</summary>
    public RectF Rect
    {
        get
        {
            var s = Size;
            return new RectF(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The canvas this rectangle is the root of, if it is one (its size follows the window).</summary>
    private Canvas? RootCanvas
    {
        get
        {
            if (Transform.Parent != null && ParentRect != null) return null;
            return GameObject.GetComponent<Canvas>();
        }
    }

    /// <summary>Sets the size along both axes while keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentRect;
        var ps = parent?.Size ?? Vector2.Zero;
        SizeDelta = size - (_anchorMax - _anchorMin) * ps;
    }

    public void SetSize(float width, float height) => SetSize(new Vector2(width, height));

    public void SetWidth(float width) => SetSize(new Vector2(width, Size.Y));

    public void SetHeight(float height) => SetSize(new Vector2(Size.X, height));

    /// <summary>Anchors, pivot, anchored position and size in one call.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Sync();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        _anchored = anchoredPosition;
        Write();
        return this;
    }

    /// <summary>Stretches over the whole parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f),
            new Vector2(-(left + right), -(bottom + top)));

    /// <summary>Four corners in world units (for a canvas: window pixels, origin bottom left): bl, tl, tr, br.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        Sync();
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Xy(Vector3.Transform(new Vector3(r.X, r.Y, 0), m));
        corners[1] = Xy(Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m));
        corners[2] = Xy(Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m));
        corners[3] = Xy(Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m));
    }

    /// <summary>The axis-aligned box around the world corners.</summary>
    public RectF WorldBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Whether a world (screen) point falls inside the rectangle, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        Sync();
        var local = Transform.InverseTransformPoint(new Vector3(screen, 0));
        var r = Rect;
        return local.X >= r.X && local.X <= r.X + r.Width && local.Y >= r.Y && local.Y <= r.Y + r.Height;
    }

    /// <summary>A screen point in this rectangle's local units (relative to the pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        Sync();
        return Xy(Transform.InverseTransformPoint(new Vector3(screen, 0)));
    }

    /// <summary>Brings the object's local position in line with the anchored position and the parent's size.</summary>
    public void Sync()
    {
        if (GameObject == null) return;
        if (RootCanvas is { } canvas) { canvas.ApplyScreen(); return; }
        var lp = Transform.LocalPosition;
        var parent = Transform.Parent;
        if (!_bound)
        {
            // first use: the local position the object was created with is taken as the anchored position
            _bound = true;
            _lastParent = parent;
            _lastReference = Reference();
            _anchored = Xy(lp) - _lastReference;
            _lastWritten = lp;
        }
        else if (parent != _lastParent)
        {
            _lastParent = parent;
            _lastReference = Reference();
            _anchored = Xy(lp) - _lastReference;
            _lastWritten = lp;
        }
        else if (lp != _lastWritten)
        {
            // moved from outside (a tween, a world-position write): keep that place
            _anchored = Xy(lp) - _lastReference;
            _lastWritten = lp;
        }
        var reference = Reference();
        if (reference != _lastReference)
        {
            _lastReference = reference;
            _lastWritten = new Vector3(reference + _anchored, lp.Z);
            Transform.LocalPosition = _lastWritten;
        }
    }

    private void Write()
    {
        _lastReference = Reference();
        _lastWritten = new Vector3(_lastReference + _anchored, Transform.LocalPosition.Z);
        Transform.LocalPosition = _lastWritten;
    }

    private void Keep(Action change)
    {
        Sync();
        change();
        Write();
    }

    /// <summary>Where the anchors put the pivot in the parent's local units when the anchored position is zero.</summary>
    private Vector2 Reference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var ps = parent.Size;
        var pp = parent.Pivot;
        var lo = (_anchorMin - pp) * ps;
        var hi = (_anchorMax - pp) * ps;
        return lo + (hi - lo) * _pivot;
    }

    /// <summary>Brings this rectangle and all rectangles below it up to date (once a frame, before drawing).</summary>
    public void SyncTree()
    {
        Sync();
        foreach (var child in Transform.Children)
            child.GameObject.GetComponent<RectTransform>()?.SyncTree();
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
