using System.Collections;

namespace Tarot.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The world calls <see cref="Awake"/> once when the component is added to
/// an active object (or when its object first becomes active), <see cref="Start"/> once before its first frame,
/// <see cref="Update"/> every frame while it is enabled and its object is active, and <see cref="OnDestroy"/> when it
/// is removed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public World World => GameObject.World ?? throw new InvalidOperationException("object is not in a world");

    internal bool AwakeCalled { get; set; }
    internal bool StartCalled { get; set; }
    internal bool IsRemoved { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            NotifyActiveChanged();
        }
    }

    /// <summary>Enabled, on an active object, and not removed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsRemoved && GameObject.ActiveInHierarchy;

    internal void Bind(GameObject go) => GameObject = go;

    private bool _lastActive;

    internal void NotifyActiveChanged()
    {
        if (!AwakeCalled) return;
        bool now = IsActiveAndEnabled;
        if (now == _lastActive) return;
        _lastActive = now;
        if (now) OnEnable(); else OnDisable();
    }

    internal void RunAwake()
    {
        AwakeCalled = true;
        Awake();
        _lastActive = IsActiveAndEnabled;
        if (_lastActive) OnEnable();
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Runs an iterator once per frame after the frame steps, until it ends or the object is removed.</summary>
    public TaskHandle StartTask(IEnumerator routine) => World.Tasks.Start(this, routine);

    public void StopAllTasks() => World.Tasks.StopAll(this);
}
