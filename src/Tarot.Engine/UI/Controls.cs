using System.Numerics;
using Tarot.Engine.Core;

namespace Tarot.Engine.UI;

public enum ControlState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A pressable control: a click handler, a usable flag, and a look for each state (tints of its graphic, and
/// optionally other sprites for hover, pressed and disabled). It is unusable when a fader above it is.
/// </summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Vector4 _tint = Vector4.One;

    /// <summary>The graphic whose look follows the state: the object's own image unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool Interactable { get; set; } = true;

    public Vector4 NormalTint { get; set; } = Vector4.One;
    public Vector4 HighlightedTint { get; set; } = new(1.12f, 1.08f, 1.0f, 1f);
    public Vector4 PressedTint { get; set; } = new(0.78f, 0.74f, 0.7f, 1f);
    public Vector4 DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>Seconds a tint takes to change.</summary>
    public float FadeTime { get; set; } = 0.08f;

    public string? HighlightedSprite { get; set; }
    public string? PressedSprite { get; set; }
    public string? DisabledSprite { get; set; }

    /// <summary>Raised when the control is clicked while usable.</summary>
    public event Action? Clicked;

    public ControlState State { get; private set; }

    /// <summary>Usable now: its own flag and every fader above it.</summary>
    public bool IsUsable => Interactable && IsActiveAndEnabled && GroupFader.IsInteractable(GameObject);

    private bool _held;
    private UIEventSystem? _events;

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    public void OnPointerDown(PointerEvent e) => _held = true;
    public void OnPointerUp(PointerEvent e) => _held = false;

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsUsable) return;
        OnClicked();
    }

    /// <summary>Acts as if the user clicked (when usable).</summary>
    public void Click()
    {
        if (IsUsable) OnClicked();
    }

    protected virtual void OnClicked()
    {
        if (ClickSound != null) World.Services.Audio.PlayEffect(ClickSound);
        Clicked?.Invoke();
    }

    /// <summary>The effect a click plays, by the name the application's sounds give it; null for none.</summary>
    public string? ClickSound { get; set; } = DefaultClickSound;

    public const string DefaultClickSound = "button";

    protected internal override void Update()
    {
        if (_events == null || !_events.IsActiveAndEnabled) _events = World.FindFirst<UIEventSystem>();
        var es = _events;
        bool hover = es != null && es.IsHovering(GameObject);
        var input = World.Services.Input;
        if (!input.PointerHeld && !input.PointerDown) _held = false;
        State = !IsUsable ? ControlState.Disabled : _held && hover ? ControlState.Pressed : hover && !input.PointerHeld ? ControlState.Highlighted : ControlState.Normal;
        var target = State switch
        {
            ControlState.Highlighted => HighlightedTint,
            ControlState.Pressed => PressedTint,
            ControlState.Disabled => DisabledTint,
            _ => NormalTint,
        };
        float k = FadeTime <= 0 ? 1f : Math.Clamp(World.Time.DeltaTime / FadeTime, 0f, 1f);
        _tint = Vector4.Lerp(_tint, target, k);
        if (TargetGraphic != null)
        {
            TargetGraphic.Tint = _tint;
            if (TargetGraphic is Image img)
                img.OverrideSpriteName = State switch
                {
                    ControlState.Highlighted => HighlightedSprite,
                    ControlState.Pressed => PressedSprite ?? HighlightedSprite,
                    ControlState.Disabled => DisabledSprite,
                    _ => null,
                };
        }
    }
}

/// <summary>An on/off control; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Button
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>The mark shown while the toggle is on (its alpha follows the state).</summary>
    public Graphic? Checkmark { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn) _group?.TurnedOn(this);
        }
    }

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group != null && !_group.AllowSwitchOff && _group.ActiveToggle == this && !_group.Releasing) return;
        _isOn = value;
        if (value) _group?.TurnedOn(this);
        ApplyCheckmark();
        if (notify) ValueChanged?.Invoke(value);
    }

    internal void ForceOff()
    {
        if (!_isOn) return;
        _isOn = false;
        ApplyCheckmark();
        ValueChanged?.Invoke(false);
    }

    private void ApplyCheckmark()
    {
        if (Checkmark != null) Checkmark.Color = Checkmark.Color with { W = _isOn ? 1f : 0f };
    }

    protected internal override void Start() => ApplyCheckmark();

    protected override void OnClicked()
    {
        IsOn = !IsOn;
        base.OnClicked();
    }

    protected internal override void OnDestroy() => _group?.Remove(this);
}

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> false, one stays on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }
    internal bool Releasing { get; private set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;
    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    internal void Add(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal void TurnedOn(Toggle on)
    {
        Releasing = true;
        try
        {
            foreach (var t in _toggles.ToArray())
                if (t != on) t.ForceOff();
        }
        finally { Releasing = false; }
    }

    public void SetAllTogglesOff()
    {
        Releasing = true;
        try { foreach (var t in _toggles.ToArray()) t.ForceOff(); }
        finally { Releasing = false; }
    }
}
