using System.Diagnostics;
using System.Numerics;
using Tarot.Engine.Physics;
using Tarot.Engine.RaylibHost;
using Tarot.Game;
using Tarot.Game.App;
using Tarot.Game.Menu;
using Tarot.Game.Wish;

// The wish game in the real window: a deck chosen, a card taken, then the whole deck thrown as fast as a touch can
// (each card the moment it waits), the wished card kept for the last. Prints the frame times of throws 1-40 and
// 41-78, of the resting heap after the verdict, and the wait from the wished card's landing to its verdict.
// Then the frames of the throws slower than 30 fps, by what happened in them (WISHBENCH_TRACE=1 lists each one).
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Tarot.WishBench [-- --size WxH]
int width = 1280, height = 720;
for (int i = 0; i + 1 < args.Length; i++)
    if (args[i] == "--size" && DesktopHost.TryParseSize(args[i + 1], out var w, out var h)) (width, height) = (w, h);
if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
{
    Console.Error.WriteLine("no display: run under xvfb-run -s \"-screen 0 1280x720x24\"");
    return 2;
}
var data = Path.Combine(Path.GetTempPath(), "tarot-wishbench-" + Environment.ProcessId);
TarotApp.PaintInterfaceAhead();
using var host = DesktopHost.Create(new DesktopOptions { Width = width, Height = height, VSync = false, Resizable = false, DataFolder = data });
TarotApp.Setup(host, warmDecks: false);
host.World.OpenScreen(TarotApp.FirstScreen);
var wall = Stopwatch.StartNew();

// runs frames until the condition holds; false after the time limit (seconds of wall time)
bool RunUntil(Func<bool> done, double limit)
{
    var start = wall.Elapsed.TotalSeconds;
    while (!done())
    {
        if (wall.Elapsed.TotalSeconds - start > limit) return false;
        host.Frame();
    }
    return true;
}

WishLevelController? Boss() => host.World.FindWithTag(WishLevelController.BossTag)?.GetComponent<WishLevelController>();

if (!RunUntil(() => host.World.FindWithTag("uicontroller")?.GetComponent<MMUIController>() != null, 30)) return Fail("menu");
host.World.FindWithTag("uicontroller")!.GetComponent<MMUIController>()!.PPOK();
MainController.instance!.GoWish();
if (!RunUntil(() => Boss() is { phase: 0 }, 40)) return Fail("deck choice");
var boss = Boss()!;
boss.PressDeck(1, boss.decks[1].Transform.Position);
if (!RunUntil(() => boss.picController is { pickerReady: true }, 40)) return Fail("picker");
var picker = boss.picController!;
var eye = host.World.FindWithTag("MainCamera")!.Transform.Position;
int front = Enumerable.Range(0, WishPickerController.RingSize).Where(k => picker.CanTake(k, eye))
    .OrderBy(k => Vector3.Distance(picker.cards[k].Transform.Position, eye)).First();
picker.BeginPicking(front);
if (!RunUntil(() => boss.phase == 2, 40)) return Fail("draw phase");

// the throws
var early = new Bucket();
var late = new Bucket();
double? landed = null, judged = null, thrownAt = null;
bool fell = false;
bool trace = Environment.GetEnvironmentVariable("WISHBENCH_TRACE") == "1";
var physics = PhysicsSystem.Of(host.World);
int aheadAtDraw = host.PicturesAhead;
// the frames slower than 30 fps during the throws, with what happened in them
var slow = new List<(double Frame, string Line, bool Texture, bool Steps, bool Gc)>();
while (boss.phase == 2)
{
    int gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
    long steps0 = physics.StepCount;
    int tex0 = host.LoadedTextures;
    if (wall.Elapsed.TotalSeconds > 600) return Fail("throws");
    if (boss.throwState == WishLevelController.ThrowState.WAIT)
    {
        if (boss.curThrowNum == boss.pickedIndex && boss.avCards.Count > 0) boss.pickedIndex = boss.avCards[0];
        boss.ThrowCard();
    }
    host.Frame();
    (boss.Thrown.Count <= 40 ? early : late).Add(host.Stats);
    if (host.Stats.Frame[^1] > 1000 / 30.0)
    {
        int gc = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcs;
        long steps = physics.StepCount - steps0;
        int tex = host.LoadedTextures - tex0;
        slow.Add((host.Stats.Frame[^1], $"  throw {boss.Thrown.Count,2}: frame {host.Stats.Frame[^1],6:F1} ms, update {host.Stats.Update[^1],6:F1}, draw {host.Stats.Draw[^1],6:F1}; " +
            $"{steps} physics steps, {tex} new textures, {gc} collections", tex > 0, steps >= 3, gc > 0));
    }
    // the wished card is the last one thrown: it has landed when it has stopped falling (or, landing on a heap
    // as high as the throw, when it was thrown)
    if (boss.Thrown.Count == 78 && boss.throwObj != null && landed == null)
    {
        thrownAt ??= wall.Elapsed.TotalSeconds;
        float vy = boss.throwObj.GetComponent<Rigidbody>()!.Velocity.Y;
        if (vy < -0.5f) fell = true;
        else if (fell && vy > -0.15f) landed = wall.Elapsed.TotalSeconds;
    }
}
judged = wall.Elapsed.TotalSeconds;
string reason = boss.JudgedBy;
if (!RunUntil(() => boss.winLabelObj!.ActiveSelf, 20)) return Fail("verdict");

// the heap at rest under the verdict
RunUntil(() => false, 3);
var rest = new Bucket();
for (int i = 0; i < 300; i++)
{
    host.Frame();
    rest.Add(host.Stats);
    if (Environment.GetEnvironmentVariable("WISHBENCH_DEBUG") == "1" && i % 30 == 0)
    {
        var bodies = host.World.FindAll<Rigidbody>().Where(r => r.GameObject.Name == WishLevelController.ThrowTemplate).ToList();
        Console.WriteLine($"  rest frame {i}: {bodies.Count(b => b.IsSweeping)} sweeping, {bodies.Count(b => !b.IsSleeping)} awake, fastest {bodies.Max(b => b.Velocity.Length()):F3}, spin {bodies.Max(b => b.AngularVelocity.Length()):F3}, lowest {bodies.Min(b => b.Transform.Position.Y):F4}");
    }
}
int asleep = host.World.FindAll<Rigidbody>().Count(r => r.GameObject.Name == WishLevelController.ThrowTemplate && (r.IsSleeping || r.IsKinematic));

// the anchor: the same screen with no card drawn (table, light, effects, interface), measured in the same run, since
// the software renderer's times follow the machine's load
foreach (var r in host.World.FindAll<Tarot.Engine.Rendering.CardRenderer>()) r.Visible = false;
var anchor = new Bucket();
for (int i = 0; i < 300; i++)
{
    host.Frame();
    anchor.Add(host.Stats);
}

Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Split(' ').Take(3).Aggregate((x, y) => x + " " + y)} on {Environment.ProcessorCount} cores");
Console.WriteLine($"wish game, whole deck thrown: window {host.WindowWidth}x{host.WindowHeight}, multisampling {(DesktopHost.Multisampled ? "on" : "off")}, {boss.Thrown.Count} throws");
Print("throws 1-40", early);
Print("throws 41-78", late);
Print("resting heap", rest);
Print("no cards drawn", anchor);
double a = Math.Max(1e-3, FrameStats.Percentile(anchor.Frame, 0.5));
Console.WriteLine($"frame median as a ratio to the anchor: throws 1-40 {FrameStats.Percentile(early.Frame, 0.5) / a:F2}, " +
    $"41-78 {FrameStats.Percentile(late.Frame, 0.5) / a:F2}, resting heap {FrameStats.Percentile(rest.Frame, 0.5) / a:F2}");
Console.WriteLine($"cards at rest on the heap: {asleep} of {boss.Thrown.Count}");
Console.WriteLine($"pictures still being prepared ahead when the throws began: {aheadAtDraw}");
Console.WriteLine($"frames of the throws slower than 30 fps: {slow.Count}, of them with a new texture {slow.Count(f => f.Texture)}, " +
    $"with 3 or more physics steps {slow.Count(f => f.Steps)}, with a garbage collection {slow.Count(f => f.Gc)}");
if (trace) foreach (var f in slow) Console.WriteLine(f.Line);
Console.WriteLine(landed == null
    ? $"throw to verdict: {judged - thrownAt:F2} s (the card did not fall; judged by {reason})"
    : $"landing to verdict: {judged - landed:F2} s (judged by {reason})");
try { Directory.Delete(data, true); } catch (IOException) { }
return 0;

static void Print(string name, Bucket b)
{
    double med = FrameStats.Percentile(b.Frame, 0.5), p95 = FrameStats.Percentile(b.Frame, 0.95);
    Console.WriteLine($"{name,-14} frame median {med,6:F2} ms, p95 {p95,6:F2} ms ({1000 / Math.Max(p95, 1e-3),5:F1} fps at p95); " +
        $"update {FrameStats.Percentile(b.Update, 0.5):F2}/{FrameStats.Percentile(b.Update, 0.95):F2}, draw {FrameStats.Percentile(b.Draw, 0.5):F2}/{FrameStats.Percentile(b.Draw, 0.95):F2} ms; {b.Frame.Count} frames");
}

static int Fail(string step)
{
    Console.Error.WriteLine($"the game did not reach the {step}");
    return 1;
}

/// <summary>Frame, update and draw times of the frames of one part of the run.</summary>
sealed class Bucket
{
    public List<double> Frame { get; } = new();
    public List<double> Update { get; } = new();
    public List<double> Draw { get; } = new();

    public void Add(FrameStats s)
    {
        Frame.Add(s.Frame[^1]);
        Update.Add(s.Update[^1]);
        Draw.Add(s.Draw[^1]);
    }
}
