using Tarot.Engine.Platform;
using Tarot.Engine.RaylibHost;

// one window per process at a time: raylib's window is a single global
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tarot.Desktop.Tests;

/// <summary>The desktop host with raylib's audio: a machine without a sound device (Xvfb on CI) runs as one with it.</summary>
public sealed class AudioSmokeTests
{
    [SkippableFact]
    public void The_window_runs_whether_or_not_an_audio_device_opens_and_says_which_in_the_log()
    {
        using var folder = new WindowTestFolder("tarot-audio-");
        var dir = folder.Path;
        var log = new MemoryLog();
        using (var host = DesktopHost.Create(new DesktopOptions { Width = 960, Height = 540, VSync = false, DataFolder = dir, Log = log }))
        {
            var mixer = Assert.IsType<AudioMixer>(host.Services.Audio);
            host.World.RegisterScreen("empty", _ => { });
            host.World.OpenScreen("empty");
            // frames go on while the device is being opened on its own thread
            for (int i = 0; i < 600 && !mixer.HasDevice && !log.Lines.Any(l => l.Contains("without sound")); i++)
            {
                host.Frame();
                Thread.Sleep(5);
            }
            Assert.True(mixer.HasDevice || log.Lines.Any(l => l.Contains("no audio device")), string.Join("\n", log.Lines));
            mixer.PlayMusic("none yet");
            mixer.PlayEffect("button");
            host.Frame();
            Assert.DoesNotContain(log.Lines, l => l.Contains("failed", StringComparison.OrdinalIgnoreCase));
        }
    }
}
