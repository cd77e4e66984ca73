using System.Numerics;

namespace Tarot.Engine.Input;

public enum Key
{
    None, Escape, Enter, Tab, Backspace, Delete, Left, Right, Up, Down, Home, End, PageUp, PageDown, Space,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, C, V, X, Z, Y, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, F, M,
}

/// <summary>
/// What the user did in this frame: the primary pointer (mouse or touch) in window pixels with the origin at the
/// bottom left, going down or up this frame, held keys, keys pressed this frame (with auto-repeat), typed
/// characters and the mouse wheel.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public bool PointerHeld { get; private set; }
    public float Wheel { get; private set; }
    public string TypedText { get; private set; } = "";
    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Text the user pastes with Ctrl+V; null when the clipboard is empty or unknown.</summary>
    public Func<string?> Clipboard { get; set; } = () => null;

    public IInputSource? Source { get; set; }

    public bool IsKeyHeld(Key key) => _held.Contains(key);

    /// <summary>The key went down this frame (or repeated while held).</summary>
    public bool WasKeyPressed(Key key) => _pressed.Contains(key);

    public bool ControlHeld => IsKeyHeld(Key.LeftControl) || IsKeyHeld(Key.RightControl);
    public bool ShiftHeld => IsKeyHeld(Key.LeftShift) || IsKeyHeld(Key.RightShift);

    /// <summary>Consumed keys are not seen by later readers in the same frame (Esc handled by a panel, say).</summary>
    public void ConsumeKey(Key key) => _pressed.Remove(key);

    /// <summary>Reads the source for a new frame.</summary>
    public void BeginFrame()
    {
        bool wasHeld = PointerHeld;
        var f = new InputFrame { Position = PointerPosition, Held = PointerHeld, ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight };
        Source?.Poll(f);
        PointerPosition = f.Position;
        // a button that went down and up between two frames shows only as "up" (the window system's state was
        // down and up again before it was read): it is a whole click, so it goes down and up in this one frame
        PointerDown = f.Down || (f.Up && !wasHeld);
        PointerUp = f.Up;
        PointerHeld = f.Held;
        Wheel = f.Wheel;
        TypedText = f.Typed.ToString();
        ScreenWidth = f.ScreenWidth;
        ScreenHeight = f.ScreenHeight;
        _held.Clear();
        foreach (var k in f.HeldKeys) _held.Add(k);
        _pressed.Clear();
        foreach (var k in f.PressedKeys) _pressed.Add(k);
    }
}

/// <summary>One frame of raw input, filled by a source.</summary>
public sealed class InputFrame
{
    public Vector2 Position { get; set; }
    public bool Down { get; set; }
    public bool Up { get; set; }
    public bool Held { get; set; }
    public float Wheel { get; set; }
    public System.Text.StringBuilder Typed { get; } = new();
    public HashSet<Key> HeldKeys { get; } = new();
    public HashSet<Key> PressedKeys { get; } = new();
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
}

public interface IInputSource
{
    void Poll(InputFrame frame);
}
