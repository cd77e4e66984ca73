/*
 * Joins a node of the scene tree to its components and to the world that runs them. An object
 * counts as active only when its own flag and those of its ancestors are set, so activating or
 * reparenting one object is passed down its whole subtree. Such changes first let the world wake
 * components that have never run, then notify the rest. Component lifecycle and removal are left
 * to the world while the object belongs to one.
 */
using System.Numerics;

namespace Tarot.Engine.Core;

/// <summary>A scene object: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", World? world = null)
    {
        Name = name;
        Transform = new Transform(this);
        // With no world given the object joins the current one as a root; it stays outside a world
        // only when that is null too.
        world ??= World.Current;
        if (world != null) AttachTo(world, asRoot: true);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public World? World { get; private set; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Marked for removal at the end of the frame (still findable until then).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept when another screen is opened.</summary>
    public bool SurvivesScreenChange { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        // Newly woken components run Awake and OnEnable here and record their state, so the
        // notification below does not enable them twice.
        if (value) World?.WakeSubtree(this);
        OnActiveChanged();
    }

    private void OnActiveChanged()
    {
        // Components compare this with their last known state, so a child that is still inactive
        // through its own flag gets no callback.
        foreach (var c in _components) c.NotifyActiveChanged();
        foreach (var child in Transform.Children) child.GameObject.OnActiveChanged();
    }

    internal void AttachTo(World world, bool asRoot = false)
    {
        World = world;
        if (asRoot && Transform.Parent == null) world.AddRoot(this);
        foreach (var c in Transform.Children) c.GameObject.AttachTo(world);
    }

    /// <summary>
    /// Runs last in a reparenting, because the new ancestors may change whether this subtree is
    /// active.
    /// </summary>
    internal void OnHierarchyChanged()
    {
        World?.WakeSubtree(this);
        OnActiveChanged();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("component already belongs to an object");
        // Binding and listing come before the world is told, since on an active object that call
        // runs Awake at once, and Awake may use GameObject or look up its siblings. Values the
        // caller sets on the returned component are therefore too late for Awake.
        component.Bind(this);
        _components.Add(component);
        World?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsRemoved) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsRemoved) yield return t;
    }

    /// <summary>This object's component or the first one found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> list, bool includeInactive)
        {
            // Skips the whole branch, as nothing below an inactive object can be active.
            if (!includeInactive && !go.ActiveInHierarchy) return;
            list.AddRange(go.GetComponents<T>());
            foreach (var child in go.Transform.Children) Collect(child.GameObject, list, includeInactive);
        }
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    /// <summary>A child (or deeper descendant by "a/b" path) by name.</summary>
    public GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    /// <summary>Creates a child object under this one.</summary>
    public GameObject CreateChild(string name)
    {
        var go = new GameObject(name, World);
        // The constructor made it a root; this moves it below, keeping identity local values so it
        // starts at the parent's pose.
        go.Transform.SetParent(Transform, keepWorldPose: false);
        return go;
    }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    /// <summary>Removes the object and its descendants at the end of the frame.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        // Outside a frame the world removes it at once instead of queueing it.
        if (go.World != null) go.World.ScheduleDestroy(go);
        else go.IsDestroyed = true;
    }

    /// <summary>Removes the object and its descendants now.</summary>
    public static void DestroyImmediate(GameObject? go)
    {
        if (go == null) return;
        if (go.World != null) go.World.DestroyNow(go);
        else go.IsDestroyed = true;
    }

    public override string ToString() => $"GameObject({Name})";
}
