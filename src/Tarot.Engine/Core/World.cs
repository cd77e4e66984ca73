using Tarot.Engine.Platform;

namespace Tarot.Engine.Core;

/// <summary>
/// The live scene: top-level objects, the components' lifecycle, screens and the frame loop.
/// One world runs at a time and is reachable as <see cref="Current"/> by the components it runs.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<IFrameSystem> _systems = new();
    private readonly Dictionary<string, Action<World>> _screenBuilders = new(StringComparer.Ordinal);
    private string? _pendingScreen;
    private int _pendingScreenDelay;
    private bool _pendingScreenAsync;
    private bool _inFrame;

    public World(Services services)
    {
        Services = services;
        Time = new FrameTime();
        Tasks = new TaskScheduler(this);
        Current = this;
    }

    /// <summary>
    /// The world that is running, as seen by the code that runs it. Each world's frames set it, and the work they
    /// start (tasks, continuations) sees the same world; code that no world's flow has reached sees the world set
    /// last. So worlds run side by side on different threads (as tests do) each see their own, and not whichever
    /// set it last: a camera, random source or input taken from another world would change what happens.
    /// </summary>
    public static World? Current
    {
        get => _flowCurrent.Value ?? _lastCurrent;
        set
        {
            _flowCurrent.Value = value;
            _lastCurrent = value;
        }
    }

    private static readonly AsyncLocal<World?> _flowCurrent = new();
    private static volatile World? _lastCurrent;

    public Services Services { get; }
    public FrameTime Time { get; }
    public TaskScheduler Tasks { get; }
    public string? CurrentScreen { get; private set; }

    /// <summary>Raised after a screen has been built (the renderer uses it to drop the old screen's textures).</summary>
    public event Action<string>? ScreenOpened;

    public IReadOnlyList<GameObject> Roots => _roots;

    // ---- systems that run in fixed slots of the frame (tweens, animators, physics) ----

    public void AddSystem(IFrameSystem system)
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    // ---- objects ----

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    internal void OnComponentAdded(Component c)
    {
        _components.Add(c);
        if (c.GameObject.ActiveInHierarchy)
        {
            Guard(c, "Awake", c.RunAwake);
            if (!c.IsRemoved) _pendingStart.Add(c);
        }
    }

    /// <summary>Components of an object that has just become active get their creation step now.</summary>
    internal void WakeSubtree(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        foreach (var c in go.Components.ToArray())
        {
            if (!c.AwakeCalled && !c.IsRemoved)
            {
                Guard(c, "Awake", c.RunAwake);
                if (!c.IsRemoved) _pendingStart.Add(c);
            }
        }
        foreach (var child in go.Transform.Children.ToArray()) WakeSubtree(child.GameObject);
    }

    public void MarkSurvivor(GameObject go)
    {
        if (go.Transform.Parent != null) go.Transform.SetParent(null);
        go.SurvivesScreenChange = true;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var f = FindTag(r, tag);
            if (f != null) return f;
        }
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var r in _roots) CollectTag(r, tag, list);
        return list;
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        if (!go.ActiveSelf) return null;
        if (go.Tag == tag) return go;
        foreach (var c in go.Transform.Children)
        {
            var f = FindTag(c.GameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    private static void CollectTag(GameObject go, string tag, List<GameObject> list)
    {
        if (!go.ActiveSelf) return;
        if (go.Tag == tag) list.Add(go);
        foreach (var c in go.Transform.Children) CollectTag(c.GameObject, tag, list);
    }

    /// <summary>A top-level object by name, or a path from it ("Canvas/menu/play").</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != head || !r.ActiveInHierarchy) continue;
            if (slash < 0) return r;
            var f = r.Find(path[(slash + 1)..]);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every live component of a type, in creation order.</summary>
    public IEnumerable<T> FindAll<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsRemoved && c.GameObject.ActiveInHierarchy) yield return t;
    }

    public T? FindFirst<T>() where T : class => FindAll<T>().FirstOrDefault();

    internal void ScheduleDestroy(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.IsDestroyed = true;
        _destroyQueue.Add(go);
        if (!_inFrame) FlushDestroyed();
    }

    internal void DestroyNow(GameObject go)
    {
        go.IsDestroyed = true;
        RemoveTree(go);
        if (go.Transform.Parent != null) go.Transform.DetachFromParentSilently();
        else _roots.Remove(go);
    }

    private void RemoveTree(GameObject go)
    {
        foreach (var child in go.Transform.Children.ToArray()) RemoveTree(child.GameObject);
        foreach (var c in go.Components.ToArray())
        {
            if (c.IsRemoved) continue;
            c.IsRemoved = true;
            if (c.AwakeCalled)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { Services.Log.Error($"OnDestroy of {c.GetType().Name} failed: {e.Message}"); }
            }
            _components.Remove(c);
            _pendingStart.Remove(c);
        }
        go.IsDestroyed = true;
        foreach (var s in _systems) s.OnObjectRemoved(go);
    }

    private void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var go in batch) DestroyNow(go);
        }
    }

    // ---- screens ----

    public void RegisterScreen(string name, Action<World> builder) => _screenBuilders[name] = builder;

    public bool HasScreen(string name) => _screenBuilders.ContainsKey(name);

    /// <summary>
    /// Opens a screen: it replaces the current one at the end of this frame (at once outside a frame).
    /// Every object except the survivors is removed.
    /// </summary>
    public void OpenScreen(string name)
    {
        if (!_screenBuilders.ContainsKey(name)) throw new ArgumentException($"no screen named {name}");
        _pendingScreen = name;
        _pendingScreenDelay = 0;
        _pendingScreenAsync = false;
        if (!_inFrame) ApplyPendingScreen();
    }

    /// <summary>
    /// Opens a screen asynchronously: it is built one frame later, as a loaded scene would be, or later still while
    /// a component of the current screen that is an <see cref="ILoadGate"/> is not ready.
    /// </summary>
    public void OpenScreenAsync(string name)
    {
        if (!_screenBuilders.ContainsKey(name)) throw new ArgumentException($"no screen named {name}");
        _pendingScreen = name;
        _pendingScreenDelay = 1;
        _pendingScreenAsync = true;
    }

    private void ApplyPendingScreen()
    {
        var name = _pendingScreen!;
        _pendingScreen = null;
        foreach (var r in _roots.ToArray())
            if (!r.SurvivesScreenChange) DestroyNow(r);
        FlushDestroyed();
        foreach (var s in _systems) s.OnScreenChange();
        CurrentScreen = name;
        _screenBuilders[name](this);
        ScreenOpened?.Invoke(name);
    }

    // ---- the frame ----

    /// <summary>
    /// One frame: start steps of new components, frame steps, tasks, tweens, animators, physics, end-of-frame
    /// removals, then a pending screen change. Input must have been read before.
    /// </summary>
    public void Step(float dt) => Step(dt, dt);

    /// <summary>
    /// One frame whose game time <paramref name="dt"/> may be shorter than the time it took on the clock
    /// (<paramref name="realDt"/>): a host caps the game time of a slow frame so that motion stays smooth.
    /// </summary>
    public void Step(float dt, float realDt)
    {
        Current = this;
        Time.Advance(dt, realDt);
        _inFrame = true;
        try
        {
            RunStarts();
            foreach (var c in _components.ToArray())
            {
                if (c.IsRemoved || !c.StartCalled || !c.IsActiveAndEnabled) continue;
                Guard(c, "Update", c.Update);
            }
            foreach (var c in _components.ToArray())
            {
                if (c.IsRemoved || !c.StartCalled || !c.IsActiveAndEnabled) continue;
                Guard(c, "LateUpdate", c.LateUpdate);
            }
            Tasks.Step(dt, this);
            foreach (var s in _systems.ToArray())
            {
                try { s.Step(dt); }
                catch (Exception e) when (Handle(e, s.GetType().Name)) { }
            }
        }
        finally
        {
            _inFrame = false;
        }
        FlushDestroyed();
        if (_pendingScreen != null)
        {
            if (_pendingScreenDelay > 0) _pendingScreenDelay--;
            else if (_pendingScreenAsync && FindAll<ILoadGate>().Any(g => !g.IsReady)) { } // the loading screen is still at work
            else ApplyPendingScreen();
        }
    }

    private void RunStarts()
    {
        // components added by a start step start in the same pass
        for (int guard = 0; guard < 16 && _pendingStart.Count > 0; guard++)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.IsRemoved || c.StartCalled) continue;
                if (!c.IsActiveAndEnabled) { _deferredStart.Add(c); continue; }
                c.StartCalled = true;
                Guard(c, "Start", c.Start);
            }
        }
        if (_deferredStart.Count > 0)
        {
            foreach (var c in _deferredStart.ToArray())
            {
                if (c.IsRemoved) { _deferredStart.Remove(c); continue; }
                if (c.IsActiveAndEnabled && !c.StartCalled)
                {
                    _deferredStart.Remove(c);
                    c.StartCalled = true;
                    Guard(c, "Start", c.Start);
                }
            }
        }
    }

    private readonly List<Component> _deferredStart = new();

    /// <summary>When set, a failing frame step is rethrown (tests); otherwise it is logged and the frame goes on.</summary>
    public bool RethrowComponentErrors { get; set; }

    private void Guard(Component c, string step, Action a)
    {
        try { a(); }
        catch (Exception e) when (Handle(e, $"{c.GetType().Name}.{step}")) { }
    }

    /// <summary>
    /// A failure inside a frame (a step, a task, a tween callback) is logged and the frame goes on, so no
    /// failure reaches the user; tests rethrow instead. True when the failure was handled.
    /// </summary>
    public bool Handle(Exception e, string where)
    {
        if (RethrowComponentErrors) return false;
        Services.Log.Error($"{where} failed: {e.GetType().Name}: {e.Message}");
        return true;
    }
}

/// <summary>
/// Work of the current screen that an asynchronous screen change waits for (a loading screen preparing pictures).
/// </summary>
public interface ILoadGate
{
    bool IsReady { get; }
}

/// <summary>Work that runs in a fixed slot of every frame after the tasks (tweens, animators, physics).</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first: tweens 100, animators 200, physics 300.</summary>
    int Order { get; }
    void Step(float dt);
    void OnObjectRemoved(GameObject go) { }
    void OnScreenChange() { }
}

/// <summary>Frame time, time since start and the frame counter.</summary>
public sealed class FrameTime
{
    public float DeltaTime { get; private set; }

    /// <summary>
    /// The frame's length on the clock: the same as <see cref="DeltaTime"/> unless the host capped the game time
    /// of a slow frame. What must happen within a time a user waits (not a motion) counts this.
    /// </summary>
    public float RealDeltaTime { get; private set; }

    public double SinceStart { get; private set; }
    public long FrameCount { get; private set; }

    internal void Advance(float dt, float realDt)
    {
        DeltaTime = dt;
        RealDeltaTime = Math.Max(dt, realDt);
        SinceStart += dt;
        FrameCount++;
    }
}
