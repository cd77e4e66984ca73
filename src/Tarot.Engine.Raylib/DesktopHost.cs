using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tarot.Engine.Hosting;
using Tarot.Engine.Platform;

namespace Tarot.Engine.RaylibHost;

/// <summary>How the desktop window is opened.</summary>
public sealed class DesktopOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Таро";
    public bool VSync { get; set; } = true;
    /// <summary>
    /// Multisampling: on, off, or null to decide by the GPU (off on a software rasteriser, where it halves the frame
    /// rate; the UI and the card outlines are smoothed by their own shaders either way). TAROT_MSAA=0/1 overrides.
    /// </summary>
    public bool? Msaa { get; set; }
    public bool Resizable { get; set; } = true;
    public int MinWidth { get; set; } = WindowPlacement.MinWidth;
    public int MinHeight { get; set; } = WindowPlacement.MinHeight;
    /// <summary>
    /// Open at the place and size of the last run (kept in the data folder), or at a size that fits the screen the
    /// first time, and keep the place on closing. Off: open at <see cref="Width"/> x <see cref="Height"/>.
    /// </summary>
    public bool RememberPlacement { get; set; }
    /// <summary>Open full screen (a borderless window over the screen).</summary>
    public bool FullScreen { get; set; }
    public string? DataFolder { get; set; }
    public string? ContentRoot { get; set; }
    public ILog? Log { get; set; }
}

/// <summary>Frame times of the last frames, in milliseconds.</summary>
public sealed class FrameStats
{
    private readonly List<double> _update = new(), _draw = new(), _frame = new();

    public IReadOnlyList<double> Update => _update;
    public IReadOnlyList<double> Draw => _draw;
    public IReadOnlyList<double> Frame => _frame;

    internal void Add(double update, double draw, double frame)
    {
        _update.Add(update);
        _draw.Add(draw);
        _frame.Add(frame);
    }

    public void Clear()
    {
        _update.Clear();
        _draw.Clear();
        _frame.Clear();
    }

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToArray();
        double idx = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(idx), hi = (int)Math.Ceiling(idx);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (idx - lo);
    }
}

/// <summary>
/// The desktop host: a Raylib window, the mouse as the primary pointer, the keyboard, the clipboard and the wheel.
/// Each frame it reads input, steps the world, then draws the 3D scene (into a render target of the display's
/// current size, scaled to the window, or straight into the window when the sizes agree) and the UI over it at
/// window resolution.
/// </summary>
public sealed class DesktopHost : GameHost, IDisposable
{
    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    private readonly SceneRenderer _scene;
    private readonly UIRenderer _ui;
    private readonly Shader _composite;
    private readonly RaylibDisplay _display;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private string? _screenshotPath;
    private bool _disposed;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrameStart = -1;
    private WindowPlacement? _placement;
    private string? _placementFile;

    private readonly RaylibAudio _audio;

    private DesktopHost(HostOptions options, RaylibDisplay display) : base(options)
    {
        _display = display;
        _audio = RaylibAudio.Start((AudioMixer)Services.Audio, Services.Log);
        Input.Clipboard = () => Raylib.GetClipboardText_();
        _textures = new TextureCache(Services.Sprites, Services.Log);
        _fonts = new FontCache();
        _scene = new SceneRenderer(_textures);
        _ui = new UIRenderer(_textures, _fonts);
        _composite = Raylib.LoadShaderFromMemory(Shaders.UiVertex, Shaders.CompositeFragment);
        World.ScreenOpened += _ => _textures.ReleaseSprites();
    }

    public FrameStats Stats { get; } = new();

    /// <summary>Window size in pixels.</summary>
    public int WindowWidth => Raylib.GetScreenWidth();
    public int WindowHeight => Raylib.GetScreenHeight();

    public IDisplay Display => _display;

    /// <summary>The shaders compiled (a broken GL setup shows here first).</summary>
    public bool ShadersReady => _scene.ShaderReady;

    public int LoadedTextures => _textures.Count;

    /// <summary>Some pictures waited for a later frame in the last frame (the upload budget ran out).</summary>
    public bool PicturesPending => _textures.Deferred;

    /// <summary>Sprites asked for ahead (<see cref="Resources.SpriteRegistry.Prefetch"/>) that have no texture yet.</summary>
    public int PicturesAhead => _textures.PendingAhead;
    public int LoadedFontAtlases => _fonts.Count;
    public int LastDrawnUIElements => _ui.DrawnElements;
    public int LastDrawnGlyphs => _ui.DrawnGlyphs;
    public int LastDrawnCameras => _scene.DrawnCameras;

    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>Opens the window and builds the host on it.</summary>
    public static DesktopHost Create(DesktopOptions o)
    {
        var env = Environment.GetEnvironmentVariable("TAROT_MSAA");
        bool? msaa = env == "0" ? false : env == "1" ? true : o.Msaa;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Open(o, msaa ?? !GlInfo.LikelySoftwareRenderer());
        Raylib.SetWindowMinSize(o.MinWidth, o.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the screens
        var display = new RaylibDisplay();
        var options = new HostOptions
        {
            DataFolder = o.DataFolder,
            ContentRoot = o.ContentRoot,
            Display = display,
            Input = new RaylibInput(),
            Log = o.Log,
            Audio = new AudioMixer(),
        };
        var host = new DesktopHost(options, display);
        host.PlaceWindow(o);
        return host;
    }

    /// <summary>Puts the window where the last run left it, or sizes it to its screen on a first run.</summary>
    private void PlaceWindow(DesktopOptions o)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var mp = Raylib.GetMonitorPosition(monitor);
        int mx = (int)mp.X, my = (int)mp.Y, mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        bool full = o.FullScreen;
        if (o.RememberPlacement)
        {
            _placementFile = Services.Data.PathOf(WindowPlacement.FileName);
            var place = WindowPlacement.Load(_placementFile);
            if (place == null)
            {
                var (w, h) = WindowPlacement.FitScreen(mw, mh);
                place = new WindowPlacement(mx + (mw - w) / 2, my + (mh - h) / 2, w, h, false);
            }
            place = place.OnScreen(mx, my, mw, mh);
            Raylib.SetWindowSize(place.Width, place.Height);
            Raylib.SetWindowPosition(place.X, place.Y);
            full |= place.FullScreen;
        }
        TrackPlacement(); // the windowed place, kept while full screen
        if (full) _display.SetFullScreen(true);
    }

    /// <summary>Notes the windowed place and size (not the full-screen ones) for the next run.</summary>
    private void TrackPlacement()
    {
        bool full = _display.FullScreen;
        if (full || Raylib.IsWindowMinimized())
        {
            if (_placement != null && _placement.FullScreen != full) _placement = _placement with { FullScreen = full };
            return;
        }
        var p = Raylib.GetWindowPosition();
        _placement = new WindowPlacement((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    private void SavePlacement()
    {
        if (_placementFile == null || _placement == null) return;
        try { _placement.Save(_placementFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Services.Log.Error($"the window's place could not be kept: {e.Message}");
        }
    }

    private static void Open(DesktopOptions o, bool msaa)
    {
        var flags = (ConfigFlags)0;
        if (o.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (o.VSync) flags |= ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(o.Width, o.Height, o.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        Multisampled = msaa;
    }

    /// <summary>The window was opened with multisampling.</summary>
    public static bool Multisampled { get; private set; }

    /// <summary>Saves the window's picture to a file at the end of the next drawn frame.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    /// <summary>
    /// Frames whose picture would be the same as the last drawn one are not drawn: the world is stepped and the
    /// input read, the window keeps its picture (redrawn at least twice a second all the same). Off by default, so
    /// that benchmarks and tests draw every frame; the application's own loop turns it on.
    /// </summary>
    public bool SkipStillFrames { get; set; }

    /// <summary>The last frame was not drawn: nothing on screen had changed.</summary>
    public bool LastFrameStill { get; private set; }

    // the stages of the first frame are marked for the start-up figures (world step, 3D scene, UI, screenshot)
    private bool _firstFrame = true;
    private ulong _lastSignature;
    private double _lastDrawn = double.NegativeInfinity;

    /// <summary>The most game time one frame advances: a longer frame (a slow machine, a stall) moves things less far.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>One frame: input, world step, drawing. Returns the frame time used.</summary>
    public float Frame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        float real = _lastFrameStart < 0 ? 1f / 60f : (float)Math.Max(now - _lastFrameStart, 1e-4);
        float dt = Math.Min(real, MaxFrameTime);
        _lastFrameStart = now;
        var t0 = _clock.Elapsed.TotalMilliseconds;
        Step(dt, real);
        var t1 = _clock.Elapsed.TotalMilliseconds;
        if (_firstFrame) StageMarks.Mark("first-step");
        LastFrameStill = SkipStillFrames && IsStill(now);
        if (LastFrameStill)
        {
            Raylib.PollInputEvents();
            TrackPlacement();
            return dt;
        }
        _lastDrawn = now;
        DrawFrame();
        _firstFrame = false;
        TrackPlacement();
        var t2 = _clock.Elapsed.TotalMilliseconds;
        Stats.Add(t1 - t0, t2 - t1, t2 - t0);
        return dt;
    }

    /// <summary>Asks for a new window size, as the user dragging its edge would (the benchmark and tests use it).</summary>
    public void ResizeWindow(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        // the window system answers with the new framebuffer size a moment later, as it does for a drag
        var wait = Stopwatch.StartNew();
        while ((Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height) && wait.ElapsedMilliseconds < 100)
        {
            Raylib.PollInputEvents();
            if (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height) Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The window size that the last frame was both laid out at (the UI's screen size) and drawn into (the
    /// framebuffer's size); null when the two differed, as in the frame between a resize request and the window
    /// system's answer.
    /// </summary>
    public (int Width, int Height)? LastLaidOutSize { get; private set; }

    private bool IsStill(double now)
    {
        ulong sig = Engine.Rendering.PictureSignature.Of(World)
            ^ ((ulong)(uint)Raylib.GetScreenWidth() << 48) ^ ((ulong)(uint)Raylib.GetScreenHeight() << 32)
            ^ ((ulong)(uint)_display.Width << 16) ^ (uint)_display.Height
            // the framebuffer can follow the window's size a frame later: its size counts as a change too
            ^ ((ulong)(uint)Raylib.GetRenderWidth() << 40) ^ ((ulong)(uint)Raylib.GetRenderHeight() << 24);
        bool still = sig == _lastSignature && !_textures.Deferred && _screenshotPath == null && now - _lastDrawn < 0.5;
        _lastSignature = sig;
        return still;
    }

    /// <summary>
    /// Waits out the rest of a frame's share of time at the given rate: the application's loop keeps to it when the
    /// display's vertical sync does not (a virtual or remote display), and a still frame always waits.
    /// </summary>
    public void Pace(double framesPerSecond)
    {
        double left = 1.0 / framesPerSecond - (_clock.Elapsed.TotalSeconds - _lastFrameStart);
        if (left > 0.001) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    private void DrawFrame()
    {
        int ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        LastLaidOutSize = Input.ScreenWidth == ww && Input.ScreenHeight == wh && Raylib.GetRenderWidth() == ww && Raylib.GetRenderHeight() == wh
            ? (ww, wh) : null;
        _textures.BeginFrame();
        int rw = Math.Max(16, _display.Width), rh = Math.Max(16, _display.Height);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(10, 8, 12, 255));
        bool direct = rw == ww && rh == wh;
        if (direct)
        {
            _scene.Draw(World, ww, wh);
            Rlgl.DrawRenderBatchActive();
            if (_firstFrame) StageMarks.Mark("first-scene");
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()); // the window's framebuffer as it is now, after any resize
            Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, ww, wh, 0, 0, 1));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        }
        else
        {
            EnsureTarget(rw, rh);
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(new Color(10, 8, 12, 255));
            _scene.Draw(World, rw, rh);
            Raylib.EndTextureMode();
            Raylib.BeginShaderMode(_composite);
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, rw, -rh), new Rectangle(0, 0, ww, wh), Vector2.Zero, 0, Color.White);
            Raylib.EndShaderMode();
        }
        if (_scene.DrawnCameras > 0)
            Raylib.DrawTexturePro(_textures.Vignette, new Rectangle(0, 0, _textures.Vignette.Width, _textures.Vignette.Height),
                new Rectangle(0, 0, ww, wh), Vector2.Zero, 0, Color.White);
        _ui.Draw(World, ww, wh);
        Rlgl.DrawRenderBatchActive();
        if (_firstFrame) StageMarks.Mark("first-ui");
        if (_screenshotPath != null)
        {
            var img = Raylib.LoadImageFromScreen();
            LastScreenshot = ToPixels(img);
            Raylib.UnloadImage(img);
            Directory.CreateDirectory(Path.GetDirectoryName(_screenshotPath)!);
            Resources.PngEncoder.Save(LastScreenshot, _screenshotPath);
            _screenshotPath = null;
            if (_firstFrame) StageMarks.Mark("first-shot");
        }
        Raylib.EndDrawing();
    }

    /// <summary>The pixels of the last saved screenshot (rows top to bottom).</summary>
    public Resources.PixelImage? LastScreenshot { get; private set; }

    private static unsafe Resources.PixelImage ToPixels(Image img)
    {
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[img.Width * img.Height * 4];
        new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
        return new Resources.PixelImage(img.Width, img.Height, bytes);
    }

    private void EnsureTarget(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        SavePlacement();
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _ui.Dispose();
        _scene.Dispose();
        Raylib.UnloadShader(_composite);
        _textures.Dispose();
        _fonts.Dispose();
        _audio.Dispose();
        (Services.Log as IDisposable)?.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>The options that <see cref="Run"/> reads, as "--help" prints them.</summary>
    public const string OptionsHelp =
        "  --data DIR                 keep the data folder (settings, history, log) in DIR\n" +
        "  --size WxH                 open a window of that size (otherwise the last run's place and size)\n" +
        "  --fullscreen               open full screen (F11 or Alt+Enter switch it at any time)\n" +
        "  --screenshot FILE          save the window's picture to FILE (PNG) and exit\n" +
        "  --after SECONDS            when to take that picture (3 unless told)\n" +
        "  --help                     print these options and exit\n";

    /// <summary>
    /// With "--help" (or "-h") among the arguments, prints the usage and the options (the application's own,
    /// <paramref name="appOptions"/>, lines in the same columns, among them) and answers true.
    /// </summary>
    public static bool PrintedHelp(string[] args, string? usage = null, string? appOptions = null)
    {
        if (!args.Contains("--help") && !args.Contains("-h")) return false;
        Console.Out.Write((usage ?? "Usage: Tarot [options]") + "\nOptions:\n" + appOptions + OptionsHelp);
        return true;
    }

    /// <summary>
    /// The executable's entry: reads the options above, opens the window, lets the game register its screens, opens
    /// the first one and runs until the window closes (or the screenshot is saved). Returns the process exit code.
    /// </summary>
    public static int Run(string[] args, Action<GameHost> setup, string firstScreen, string? usage = null)
    {
        if (PrintedHelp(args, usage)) return 0;
        var o = new DesktopOptions
        {
            DataFolder = HostOptions.DataFolderFromArgs(args),
            RememberPlacement = true,
            FullScreen = args.Contains("--fullscreen"),
        };
        string? shot = Arg(args, "--screenshot");
        double after = double.TryParse(Arg(args, "--after"), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var a) ? a : 3.0;
        if (Arg(args, "--size") is { } size && TryParseSize(size, out var sw, out var sh))
        {
            o.Width = sw;
            o.Height = sh;
            o.RememberPlacement = false;
        }
        DesktopHost? host = null;
        try
        {
            host = Create(o);
            host.SkipStillFrames = true;
            StageMarks.Mark("window");
            setup(host);
            StageMarks.Mark("setup");
            host.World.OpenScreen(firstScreen);
            StageMarks.Mark("screen-built");
            var sinceStart = Stopwatch.StartNew();
            bool requested = false, firstDrawn = false;
            while (!host.ShouldClose)
            {
                if (shot != null && !requested && sinceStart.Elapsed.TotalSeconds >= after)
                {
                    host.RequestScreenshot(shot);
                    requested = true;
                    host.Frame();
                    break;
                }
                host.Frame();
                if (!firstDrawn) StageMarks.Mark("first-frame");
                firstDrawn = true;
                host.Pace(MaxFramesPerSecond);
            }
            if (!firstDrawn) StageMarks.Mark("first-frame");
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"the application stopped: {e}");
            try { host?.Services.Log.Error($"the application stopped: {e.GetType().Name}: {e.Message}"); } catch (IOException) { }
            return 1;
        }
        finally
        {
            host?.Dispose();
        }
    }

    /// <summary>The most frames a second the application's loop draws or steps.</summary>
    public const double MaxFramesPerSecond = 60;

    private static string? Arg(string[] args, string name)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name) return args[i + 1];
        return null;
    }

    public static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out w) && int.TryParse(parts[1], out h)
            && w >= WindowPlacement.MinWidth && h >= WindowPlacement.MinHeight && w <= 16384 && h <= 16384;
    }
}
