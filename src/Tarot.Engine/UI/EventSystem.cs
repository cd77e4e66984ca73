using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Input;

namespace Tarot.Engine.UI;

/// <summary>What a pointer handler is told: where the pointer is, where it went down and how far it moved.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public float Wheel { get; internal set; }

    /// <summary>The graphic the pointer is over (topmost hit).</summary>
    public Graphic? Hit { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

public interface IDragHandler
{
    /// <summary>The pointer went down over this element; a drag may follow.</summary>
    void OnPotentialDrag(PointerEvent e) { }
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}

public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// <summary>
/// The Esc key's target on a screen or panel. When Esc is pressed, the handler of the topmost open panel is called:
/// higher <see cref="Priority"/> first, then the one drawn last; a handler under a hidden or unusable fader is skipped.
/// </summary>
public sealed class EscapeHandler : Component
{
    private static long _counter;
    internal long Order { get; } = Interlocked.Increment(ref _counter);

    public Action? OnEscape { get; set; }
    public int Priority { get; set; }

    public bool IsOpen => IsActiveAndEnabled && GroupFader.IsInteractable(GameObject) && GroupFader.AlphaOf(GameObject) > 0.01f;
}

/// <summary>
/// Routes the primary pointer to the UI each frame: down, up and click to the topmost element under it (and up its
/// parents to the first that handles the gesture), drags to the nearest scroll view, the wheel to the scroll view
/// under the pointer; Esc to the topmost open <see cref="EscapeHandler"/>; Tab between input fields.
/// </summary>
public sealed class UIEventSystem : Component
{
    /// <summary>Pointer travel in pixels after which a press becomes a drag and will not click.</summary>
    public float DragThreshold { get; set; } = 8f;

    private IPointerDownHandler? _downTarget;
    private IPointerClickHandler? _clickTarget;
    private IDragHandler? _dragTarget;
    private bool _dragging;
    private Vector2 _pressPos;
    private Vector2 _lastPos;
    private readonly PointerEvent _event = new();

    public static UIEventSystem? Current => World.Current?.FindFirst<UIEventSystem>();

    /// <summary>The event system of a world (the canvas makes one when there is none).</summary>
    public static UIEventSystem? Of(World world) => world.FindFirst<UIEventSystem>();

    /// <summary>The topmost graphic under the pointer this frame.</summary>
    public Graphic? Hovered { get; private set; }

    /// <summary>The objects from the hovered graphic up to its canvas.</summary>
    public IReadOnlyList<GameObject> HoverChain => _hoverChain;
    private readonly List<GameObject> _hoverChain = new();

    /// <summary>The graphic that the pointer went down on and is still held over, if any.</summary>
    public Component? Pressed { get; private set; }

    /// <summary>The pointer is over a UI element that catches it: the 3D scene should not take this touch.</summary>
    public bool PointerOverUI => Hovered != null;

    /// <summary>The pointer went down on the UI and has not come up yet.</summary>
    public bool PressStartedOnUI { get; private set; }

    public bool IsDragging => _dragging;

    /// <summary>The input field receiving typed text.</summary>
    public InputField? Focused { get; private set; }

    public void Focus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        old?.OnFocusChanged(false);
        field?.OnFocusChanged(true);
    }

    /// <summary>True when the object or one of its ancestors is under the pointer.</summary>
    public bool IsHovering(GameObject go) => _hoverChain.Contains(go);

    protected internal override void Update()
    {
        var input = World.Services.Input;
        foreach (var canvas in Canvas.InDrawOrder(World)) canvas.Refresh();

        var pos = input.PointerPosition;
        Hovered = UIHitTest.Raycast(World, pos);
        _hoverChain.Clear();
        for (var t = Hovered?.Transform; t != null; t = t.Parent) _hoverChain.Add(t.GameObject);

        _event.Position = pos;
        _event.Delta = pos - _lastPos;
        _event.Hit = Hovered;
        _event.Wheel = input.Wheel;

        if (input.PointerDown) PointerWentDown(pos);

        if (input.PointerHeld && !input.PointerDown && (_dragTarget != null))
        {
            if (!_dragging && Vector2.Distance(pos, _pressPos) >= DragThreshold)
            {
                _dragging = true;
                _clickTarget = null;
                _dragTarget.OnBeginDrag(_event);
            }
            if (_dragging && _event.Delta != Vector2.Zero) _dragTarget.OnDrag(_event);
        }

        if (input.PointerUp) PointerWentUp(pos);

        if (input.Wheel != 0 && Hovered != null)
            First<IScrollHandler>(Hovered.GameObject)?.OnScroll(_event);

        if (Pressed != null && !_hoverChain.Contains(Pressed.GameObject) && !input.PointerHeld) Pressed = null;

        HandleKeys(input);
        _lastPos = pos;
    }

    private void PointerWentDown(Vector2 pos)
    {
        _pressPos = pos;
        _event.PressPosition = pos;
        _dragging = false;
        PressStartedOnUI = Hovered != null;
        if (Hovered == null)
        {
            _downTarget = null;
            _clickTarget = null;
            _dragTarget = null;
            Pressed = null;
            Focus(null);
            return;
        }
        var go = Hovered.GameObject;
        _downTarget = First<IPointerDownHandler>(go);
        _clickTarget = First<IPointerClickHandler>(go);
        _dragTarget = First<IDragHandler>(go);
        Pressed = (_clickTarget as Component) ?? (_downTarget as Component);
        var field = First<InputField>(go);
        Focus(field);
        _downTarget?.OnPointerDown(_event);
        _dragTarget?.OnPotentialDrag(_event);
    }

    private void PointerWentUp(Vector2 pos)
    {
        if (_dragging) _dragTarget?.OnEndDrag(_event);
        (_downTarget as IPointerUpHandler)?.OnPointerUp(_event);
        if (_clickTarget != null && !_dragging && _clickTarget is Component c && !c.IsRemoved && _hoverChain.Contains(c.GameObject))
            _clickTarget.OnPointerClick(_event);
        _downTarget = null;
        _clickTarget = null;
        _dragTarget = null;
        _dragging = false;
        Pressed = null;
        PressStartedOnUI = false;
    }

    private void HandleKeys(InputState input)
    {
        if (input.WasKeyPressed(Key.Escape))
        {
            var handler = TopEscapeHandler(World);
            if (handler != null)
            {
                input.ConsumeKey(Key.Escape);
                handler.OnEscape?.Invoke();
            }
        }
        if (input.WasKeyPressed(Key.Tab))
        {
            var fields = UIHitTest.InDrawOrder<InputField>(World).Where(f => f.IsUsable).ToList();
            if (fields.Count > 0)
            {
                int i = Focused == null ? -1 : fields.IndexOf(Focused);
                int next = input.ShiftHeld ? (i <= 0 ? fields.Count - 1 : i - 1) : (i + 1) % fields.Count;
                Focus(fields[next]);
                input.ConsumeKey(Key.Tab);
            }
        }
    }

    /// <summary>The Esc handler that Esc would call now.</summary>
    public static EscapeHandler? TopEscapeHandler(World world)
    {
        var order = new Dictionary<GameObject, int>();
        int n = 0;
        foreach (var go in UIHitTest.ObjectsInDrawOrder(world)) order[go] = n++;
        EscapeHandler? best = null;
        (int, int, long) bestKey = default;
        foreach (var h in world.FindAll<EscapeHandler>())
        {
            if (!h.IsOpen || h.OnEscape == null) continue;
            var key = (h.Priority, order.TryGetValue(h.GameObject, out var d) ? d : -1, h.Order);
            if (best == null || key.CompareTo(bestKey) > 0) { best = h; bestKey = key; }
        }
        return best;
    }

    /// <summary>The first component of a kind on the object or up its parents.</summary>
    internal static T? First<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c is T h && c.IsActiveAndEnabled) return h;
        }
        return null;
    }
}

/// <summary>The UI hit test and the drawing order of UI elements.</summary>
public static class UIHitTest
{
    /// <summary>The topmost graphic at a screen point (pixels, origin bottom left) that catches touches, or null.</summary>
    public static Graphic? Raycast(World world, Vector2 screen)
    {
        Graphic? top = null;
        Walk(world, (go, masks) =>
        {
            foreach (var c in go.Components)
            {
                if (c is not Graphic g || !g.IsActiveAndEnabled || !g.RaycastTarget) continue;
                if (!GroupFader.BlocksRaycastsOf(go)) continue;
                if (!g.RectTransform.ContainsScreenPoint(screen)) continue;
                bool inside = true;
                foreach (var m in masks)
                    if (!m.RectTransform.ContainsScreenPoint(screen)) { inside = false; break; }
                if (inside) top = g;
            }
        });
        return top;
    }

    /// <summary>Every graphic at a screen point that catches touches, topmost first.</summary>
    public static List<Graphic> RaycastAll(World world, Vector2 screen)
    {
        var hits = new List<Graphic>();
        Walk(world, (go, masks) =>
        {
            foreach (var c in go.Components)
            {
                if (c is not Graphic g || !g.IsActiveAndEnabled || !g.RaycastTarget) continue;
                if (!GroupFader.BlocksRaycastsOf(go) || !g.RectTransform.ContainsScreenPoint(screen)) continue;
                if (masks.All(m => m.RectTransform.ContainsScreenPoint(screen))) hits.Add(g);
            }
        });
        hits.Reverse();
        return hits;
    }

    /// <summary>True when a UI element catches the point.</summary>
    public static bool IsOverUI(World world, Vector2 screen) => Raycast(world, screen) != null;

    public static List<GameObject> ObjectsInDrawOrder(World world)
    {
        var list = new List<GameObject>();
        Walk(world, (go, _) => list.Add(go));
        return list;
    }

    public static List<T> InDrawOrder<T>(World world) where T : class
    {
        var list = new List<T>();
        Walk(world, (go, _) =>
        {
            foreach (var c in go.Components)
                if (c is T t && c.IsActiveAndEnabled) list.Add(t);
        });
        return list;
    }

    /// <summary>
    /// Visits the active UI objects of every canvas in drawing order (parents before children, siblings in order),
    /// with the masks that clip each one.
    /// </summary>
    public static void Walk(World world, Action<GameObject, IReadOnlyList<RectMask>> visit)
    {
        var masks = new List<RectMask>();
        foreach (var canvas in Canvas.InDrawOrder(world)) Visit(canvas.GameObject, masks, visit);
    }

    private static void Visit(GameObject go, List<RectMask> masks, Action<GameObject, IReadOnlyList<RectMask>> visit)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        visit(go, masks);
        var mask = go.GetComponent<RectMask>();
        bool pushed = mask != null && mask.Enabled;
        if (pushed) masks.Add(mask!);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, masks, visit);
        if (pushed) masks.RemoveAt(masks.Count - 1);
    }
}
