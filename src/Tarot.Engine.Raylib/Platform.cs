using System.Numerics;
using Raylib_cs;
using Tarot.Engine.Input;
using Tarot.Engine.Platform;

namespace Tarot.Engine.RaylibHost;

/// <summary>The mouse as the primary pointer (window pixels, origin bottom left), the keyboard and the wheel.</summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key key, KeyboardKey rl)[] Keys =
    {
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Tab, KeyboardKey.Tab),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Home, KeyboardKey.Home),
        (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        (Key.Space, KeyboardKey.Space), (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt), (Key.A, KeyboardKey.A),
        (Key.C, KeyboardKey.C), (Key.V, KeyboardKey.V), (Key.X, KeyboardKey.X), (Key.Z, KeyboardKey.Z), (Key.Y, KeyboardKey.Y),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8),
        (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12), (Key.F, KeyboardKey.F), (Key.M, KeyboardKey.M),
        (Key.Enter, KeyboardKey.KpEnter),
    };

    public void Poll(InputFrame f)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        f.ScreenWidth = w;
        f.ScreenHeight = h;
        f.Position = new Vector2(m.X, h - m.Y);
        f.Down = Raylib.IsMouseButtonPressed(MouseButton.Left);
        f.Up = Raylib.IsMouseButtonReleased(MouseButton.Left);
        f.Held = Raylib.IsMouseButtonDown(MouseButton.Left);
        f.Wheel = Raylib.GetMouseWheelMove();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32) f.Typed.Append(char.ConvertFromUtf32(c));
        foreach (var (key, rl) in Keys)
        {
            if (Raylib.IsKeyDown(rl)) f.HeldKeys.Add(key);
            if (Raylib.IsKeyPressed(rl) || Raylib.IsKeyPressedRepeat(rl)) f.PressedKeys.Add(key);
        }
    }
}

/// <summary>
/// The monitor's size as the native size, the window's size, and the 3D render size: the window's, or a share of
/// its width asked for by the frame-rate watcher, with the window's aspect at every size. Full screen is a
/// borderless window over the monitor, so the monitor's mode is never changed.
/// </summary>
internal sealed class RaylibDisplay : IDisplay
{
    private double _share = 1;

    public int NativeWidth => Math.Max(1, Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()));
    public int NativeHeight => Math.Max(1, Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()));
    public int WindowWidth => Math.Max(1, Raylib.GetScreenWidth());
    public int WindowHeight => Math.Max(1, Raylib.GetScreenHeight());
    public int Width => RenderSize.Scale(WindowWidth, _share);
    public int Height => RenderSize.Scale(WindowHeight, _share);
    public bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public void SetRenderWidth(int width) => _share = RenderSize.ShareOf(width, WindowWidth);

    public void SetFullScreen(bool on)
    {
        if (on == FullScreen) return;
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        else Raylib.ToggleBorderlessWindowed();
    }
}
