using System.Numerics;

namespace Tarot.Engine.Input;

/// <summary>
/// Input for tests: each call queues what happens in the coming frames, one step per frame
/// ("press at (x, y)" is one frame with the pointer going down there).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputFrame>> _steps = new();
    private readonly HashSet<Key> _held = new();
    private bool _pointerHeld;
    private Vector2 _position;

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>When set, the window size comes from this display (a test resizes the window through it).</summary>
    public Platform.IDisplay? Window { get; set; }

    public int Pending => _steps.Count;

    public void Poll(InputFrame frame)
    {
        frame.Position = _position;
        frame.Held = _pointerHeld;
        frame.ScreenWidth = Window?.WindowWidth ?? ScreenWidth;
        frame.ScreenHeight = Window?.WindowHeight ?? ScreenHeight;
        if (_steps.Count > 0) _steps.Dequeue()(frame);
        _position = frame.Position;
        _pointerHeld = frame.Held;
        foreach (var k in _held) frame.HeldKeys.Add(k);
    }

    /// <summary>The pointer goes down at a point (pixels, origin bottom left).</summary>
    public ScriptedInput Press(float x, float y) => Enqueue(f => { f.Position = new(x, y); f.Down = true; f.Held = true; });

    /// <summary>The pointer goes up where it is, or at a given point.</summary>
    public ScriptedInput Release(float? x = null, float? y = null) => Enqueue(f =>
    {
        if (x != null && y != null) f.Position = new(x.Value, y.Value);
        f.Up = true;
        f.Held = false;
    });

    /// <summary>
    /// A click shorter than one frame at a point: the window system reports only the release (the button was
    /// already up again when the frame read it).
    /// </summary>
    public ScriptedInput QuickClick(float x, float y) => Enqueue(f => { f.Position = new(x, y); f.Up = true; f.Held = false; });

    /// <summary>Press and release at a point in two frames.</summary>
    public ScriptedInput Click(float x, float y) => Press(x, y).Release();

    /// <summary>Moves the held (or free) pointer in a straight line over several frames.</summary>
    public ScriptedInput MoveTo(float x, float y, int frames = 1)
    {
        Vector2? start = null;
        for (int i = 1; i <= frames; i++)
        {
            int step = i;
            Enqueue(f =>
            {
                start ??= f.Position;
                f.Position = Vector2.Lerp(start.Value, new Vector2(x, y), step / (float)frames);
            });
        }
        return this;
    }

    /// <summary>Press at one point, drag to another over some frames, release there.</summary>
    public ScriptedInput Drag(float x0, float y0, float x1, float y1, int frames = 10) =>
        Press(x0, y0).MoveTo(x1, y1, frames).Release();

    public ScriptedInput Wheel(float delta) => Enqueue(f => f.Wheel = delta);

    public ScriptedInput KeyPress(Key key) => Enqueue(f => f.PressedKeys.Add(key));

    public ScriptedInput HoldKey(Key key) => Enqueue(_ => _held.Add(key));

    public ScriptedInput ReleaseKey(Key key) => Enqueue(_ => _held.Remove(key));

    public ScriptedInput Type(string text) => Enqueue(f => f.Typed.Append(text));

    /// <summary>A frame in which nothing happens.</summary>
    public ScriptedInput Idle(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Enqueue(_ => { });
        return this;
    }

    public ScriptedInput Enqueue(Action<InputFrame> step)
    {
        _steps.Enqueue(step);
        return this;
    }
}
