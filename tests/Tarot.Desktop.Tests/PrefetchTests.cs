using System.Collections.Concurrent;
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.RaylibHost;
using Tarot.Engine.Rendering;
using Tarot.Engine.Resources;

namespace Tarot.Desktop.Tests;

/// <summary>Sprites asked for ahead: prepared away from the frame, uploaded once, and let go with their screen.</summary>
public sealed class PrefetchTests
{
    /// <summary>Slow pictures, each a flat colour from its number; counts the loads and the threads that made them.</summary>
    private sealed class SlowPictures(int threadOfFrames) : ISpriteProvider
    {
        public ConcurrentDictionary<string, int> Loads { get; } = new();
        public int LoadsOnFrameThread;

        public bool TryGetSize(string name, out int width, out int height)
        {
            (width, height) = (64, 96);
            return name.StartsWith("slow_", StringComparison.Ordinal);
        }

        public PixelImage? LoadPixels(string name)
        {
            if (!TryGetSize(name, out var w, out var h)) return null;
            Loads.AddOrUpdate(name, 1, (_, n) => n + 1);
            if (Environment.CurrentManagedThreadId == threadOfFrames) Interlocked.Increment(ref LoadsOnFrameThread);
            Thread.Sleep(15);
            byte v = (byte)(int.Parse(name.AsSpan(5), System.Globalization.CultureInfo.InvariantCulture) * 20);
            var rgba = new byte[w * h * 4];
            for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (v, (byte)(255 - v), 90, 255);
            return new PixelImage(w, h, rgba);
        }
    }

    private static void Build(World world)
    {
        var cam = new GameObject("Main Camera", world) { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 4, 0.01f);
        cam.Transform.LookAt(Vector3.Zero);
        var card = new GameObject("card", world).AddComponent<CardRenderer>();
        card.Size = new Vector2(1.2f, 1.8f);
        card.FaceSprite = "slow_0";
        card.BackSprite = "slow_0";
    }

    [SkippableFact]
    public void Pictures_asked_for_ahead_are_made_on_workers_uploaded_once_and_dropped_with_their_screen()
    {
        using var folder = new WindowTestFolder();
        var dir = folder.Path;
        using var host = DesktopHost.Create(new DesktopOptions { Width = 960, Height = 540, VSync = false, Resizable = false, DataFolder = dir });
        var pictures = new SlowPictures(Environment.CurrentManagedThreadId);
        host.Services.Sprites.AddProvider(pictures);
        host.World.RegisterScreen("prefetch", Build);
        host.World.RegisterScreen("other", _ => { });
        host.World.OpenScreen("prefetch");

        var names = Enumerable.Range(0, 12).Select(n => "slow_" + n).ToList();
        host.Services.Sprites.Prefetch(names);
        host.Services.Sprites.Prefetch(names); // asked twice, made once
        Assert.Equal(12, host.PicturesAhead);
        // the card on screen draws "slow_0" in the first frame: it waits for a worker or makes it itself, once
        for (int i = 0; i < 600 && host.PicturesAhead > 0; i++)
        {
            host.Frame();
            Thread.Sleep(2);
        }
        Assert.Equal(0, host.PicturesAhead);
        Assert.Equal(12, host.LoadedTextures);
        Assert.All(names, n => Assert.Equal(1, pictures.Loads.GetValueOrDefault(n)));
        Assert.True(pictures.LoadsOnFrameThread <= 1, $"{pictures.LoadsOnFrameThread} pictures were made in the frame");

        // drawing them now makes nothing new
        host.World.Find("card")!.GetComponent<CardRenderer>()!.FaceSprite = "slow_7";
        host.Frame();
        Assert.Equal(12, host.LoadedTextures);
        Assert.Equal(1, pictures.Loads["slow_7"]);

        // asked for, then the screen closes before they are made: nothing is uploaded for the next screen
        var later = Enumerable.Range(12, 8).Select(n => "slow_" + n).ToList();
        host.Services.Sprites.Prefetch(later);
        host.World.OpenScreen("other");
        Assert.Equal(0, host.PicturesAhead);
        for (int i = 0; i < 30; i++)
        {
            host.Frame();
            Thread.Sleep(5);
        }
        Assert.Equal(0, host.LoadedTextures);
        Assert.Equal(0, host.PicturesAhead);
    }
}
