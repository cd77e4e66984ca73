/*
 * Parses the options, then either hands over to one of the other benchmarks or times the showcase
 * table itself. The menu and day card runs create their own hosts, so they are chosen before this
 * one exists, while the resize run borrows this host with the showcase already open. The default
 * run draws warm-up frames, clears the statistics, draws the measured frames and prints medians
 * and 95th percentiles. The exit code is 2 when there is no display.
 */
using System.Diagnostics;
using Tarot.Engine.RaylibHost;
using Tarot.RenderBench;

// Frame times of the reading table with a full deck and the UI over it, at 1280 x 720 without vsync.
int warmup = 60, frames = 600;
string? shot = null;
float renderScale = 1f;
bool inset = false, resize = false, menu = false, daycard = false;
// An option with a value takes the next argument through ++i, so a trailing "--frames" with
// nothing after it is passed over, as is an unknown option; a value that is not a number throws.
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
    else if (args[i] == "--screenshot" && i + 1 < args.Length) shot = args[++i];
    else if (args[i] == "--render-scale" && i + 1 < args.Length) renderScale = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--inset") inset = true;
    else if (args[i] == "--resize") resize = true;
    else if (args[i] == "--menu") menu = true;
    else if (args[i] == "--daycard") daycard = true;
}
if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
{
    Console.Error.WriteLine("no display: run under xvfb-run -s \"-screen 0 1280x720x24\"");
    return 2;
}
if (menu) return MenuBench.Run(frames);
if (daycard) return DayCardBench.Run(5);
var data = Path.Combine(Path.GetTempPath(), "tarot-renderbench-" + Environment.ProcessId);
using var host = DesktopHost.Create(new DesktopOptions { Width = 1280, Height = 720, VSync = false, Resizable = false, DataFolder = data });
Showcase.Register(host);
host.World.OpenScreen(Showcase.Screen);
if (renderScale != 1f) host.Display.SetRenderWidth((int)(host.Display.WindowWidth * renderScale));
if (inset) Showcase.AddInsetCamera(host.World);
if (resize) return ResizeBench.Run(host);
var wall = Stopwatch.StartNew();
for (int i = 0; i < warmup; i++) host.Frame();
// Drops the warm-up frames from the statistics, so that first-use costs do not reach the
// percentiles.
host.Stats.Clear();
wall.Restart();
for (int i = 0; i < frames; i++) host.Frame();
double seconds = wall.Elapsed.TotalSeconds;
// The elapsed time is already taken, so the extra frame drawn for the screenshot does not lower
// the frames per second.
if (shot != null)
{
    host.RequestScreenshot(shot);
    host.Frame();
}
var s = host.Stats;
Console.WriteLine($"scene: {Showcase.CardCount} textured cards on the lit table, {host.LastDrawnUIElements} UI elements, {host.LastDrawnGlyphs} glyphs, window {host.WindowWidth}x{host.WindowHeight}, multisampling {(DesktopHost.Multisampled ? "on" : "off")}");
Console.WriteLine($"update: median {FrameStats.Percentile(s.Update, 0.5):F2} ms, p95 {FrameStats.Percentile(s.Update, 0.95):F2} ms");
Console.WriteLine($"draw:   median {FrameStats.Percentile(s.Draw, 0.5):F2} ms, p95 {FrameStats.Percentile(s.Draw, 0.95):F2} ms");
Console.WriteLine($"frame:  median {FrameStats.Percentile(s.Frame, 0.5):F2} ms, p95 {FrameStats.Percentile(s.Frame, 0.95):F2} ms");
Console.WriteLine($"frames per second: {frames / seconds:F1} over {frames} frames");
try { Directory.Delete(data, true); } catch (IOException) { }
return 0;
