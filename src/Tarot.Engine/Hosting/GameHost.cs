using Tarot.Engine.Core;
using Tarot.Engine.Input;
using Tarot.Engine.Platform;
using Tarot.Engine.Resources;
using Tarot.Engine.Tweening;

namespace Tarot.Engine.Hosting;

/// <summary>How a host is put together: where the data lives, what the machine's services are.</summary>
public sealed class HostOptions
{
    public string? DataFolder { get; set; }
    public string? ContentRoot { get; set; }
    public InstallationSettings? Settings { get; set; }
    public IDisplay? Display { get; set; }
    public IClock? Clock { get; set; }
    public IRandom? Random { get; set; }
    public ILog? Log { get; set; }
    public IUrlOpener? UrlOpener { get; set; }
    public IInputSource? Input { get; set; }
    public IAudio? Audio { get; set; }

    /// <summary>Reads "--data DIR" from the command line.</summary>
    public static string? DataFolderFromArgs(string[] args)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--data") return args[i + 1];
        return null;
    }
}

/// <summary>
/// Runs the world: each frame reads input, then steps the world. The desktop host draws after each step; the
/// headless host does not draw at all.
/// </summary>
public class GameHost
{
    public GameHost(HostOptions options)
    {
        var data = new DataFolder(options.DataFolder ?? Platform.DataFolder.DefaultRoot());
        var log = options.Log ?? new FileLog(data.PathOf("tarot.log"));
        if (!data.CheckWritable()) log.Error($"the data folder {data.Root} cannot be written: {data.WriteProblem}; working read-only");
        else
        {
            int stale = data.RemoveStaleTemporaryFiles(StaleTemporaryAge);
            if (stale > 0) log.Info($"removed {stale} temporary files left by an interrupted write");
        }
        var input = new InputState { Source = options.Input };
        Services = new Services
        {
            Log = log,
            Data = data,
            Preferences = new Preferences(data.PathOf("preferences.json"), log, data),
            Display = options.Display ?? new VirtualDisplay(1280, 720),
            Clock = options.Clock ?? new SystemClock(),
            Random = options.Random ?? new CryptoRandom(),
            Settings = options.Settings ?? InstallationSettings.Load(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), log: log),
            Text = new TextResources(options.ContentRoot ?? TextResources.FindContentRoot()),
            Sprites = new SpriteRegistry(),
            Templates = new Templates(),
            Input = input,
            UrlOpener = options.UrlOpener ?? new NullUrlOpener(),
            Audio = options.Audio ?? new SilentAudio(),
        };
        World = new World(Services);
        World.AddSystem(new TweenSystem());
        Current = this;
    }

    /// <summary>A temporary file older than this at start belongs to a write that a kill cut short.</summary>
    public static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(5);

    /// <summary>The host that is running (one per process at a time).</summary>
    public static GameHost? Current { get; private set; }

    public Services Services { get; }
    public World World { get; }
    public InputState Input => Services.Input;

    /// <summary>One frame of the given length in seconds.</summary>
    public void Step(float dt) => Step(dt, dt);

    /// <summary>One frame of <paramref name="dt"/> seconds of game time that took <paramref name="realDt"/> on the clock.</summary>
    public virtual void Step(float dt, float realDt)
    {
        Current = this;
        World.Current = World;
        Input.BeginFrame();
        ToggleFullScreenOnKeys(Input, Services.Display);
        World.Step(dt, realDt);
    }

    /// <summary>F11 and Alt+Enter switch full screen on and off; the keys are not seen by the screens.</summary>
    public static bool ToggleFullScreenOnKeys(InputState input, IDisplay display)
    {
        bool alt = input.IsKeyHeld(Key.LeftAlt) || input.IsKeyHeld(Key.RightAlt);
        bool f11 = input.WasKeyPressed(Key.F11), altEnter = alt && input.WasKeyPressed(Key.Enter);
        if (!f11 && !altEnter) return false;
        if (f11) input.ConsumeKey(Key.F11);
        if (altEnter) input.ConsumeKey(Key.Enter);
        display.SetFullScreen(!display.FullScreen);
        return true;
    }
}

/// <summary>Steps frames with a fixed frame time and scripted input; used by every flow test.</summary>
public sealed class HeadlessHost : GameHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(HostOptions options, ScriptedInput? input = null) : base(WithInput(options, input ??= new ScriptedInput()))
    {
        Script = input;
        Script.Window = Services.Display;
        World.RethrowComponentErrors = true;
    }

    private static HostOptions WithInput(HostOptions o, ScriptedInput input)
    {
        o.Input = input;
        return o;
    }

    public ScriptedInput Script { get; }
    public float FrameTime { get; set; } = DefaultFrameTime;

    /// <summary>
    /// The frames' length on the clock when it is longer than their game time (null: the same): a slow machine,
    /// whose desktop host caps a frame's game time, played out frame by frame.
    /// </summary>
    public float? RealFrameTime { get; set; }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step(FrameTime, RealFrameTime ?? FrameTime);
    }

    /// <summary>Runs frames until that much frame time has passed.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the scripted input has been used up.</summary>
    public void RunScript(int extraFrames = 1)
    {
        while (Script.Pending > 0) RunFrames(1);
        RunFrames(extraFrames);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        int frames = (int)(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            RunFrames(1);
        }
        return condition();
    }
}
