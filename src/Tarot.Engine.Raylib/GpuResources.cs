using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarot.Engine.Platform;
using Tarot.Engine.Resources;

namespace Tarot.Engine.RaylibHost;

/// <summary>
/// Textures made from sprites on first use (with mipmaps built on the CPU), and the renderer's own generated pictures (white,
/// soft dot, soft rectangle, vignette). Sprite textures are released when a screen closes. Sprites asked for ahead
/// (<see cref="SpriteRegistry.Prefetch"/>) are loaded and given their mipmaps on worker threads and uploaded a few
/// a frame, so that their first draw only binds them.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly SpriteRegistry _registry;
    private readonly ILog _log;

    public TextureCache(SpriteRegistry registry, ILog log)
    {
        _registry = registry;
        _log = log;
        registry.TexturesReleased += Release;
        registry.PrefetchRequested += Prefetch;
        White = Make(4, 4, (_, _) => (255, 255, 255, 255), mipmaps: false);
        SoftDot = Make(64, 64, (x, y) =>
        {
            float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float a = MathF.Max(0, 1 - r);
            a = a * a * (3 - 2 * a);
            return (255, 255, 255, (byte)(a * 255));
        });
        // a rectangle whose edge fades over the outer quarter on each side, for soft shadows
        SoftRect = Make(64, 64, (x, y) =>
        {
            float ex = MathF.Min(x + 0.5f, 63.5f - x) / 16f, ey = MathF.Min(y + 0.5f, 63.5f - y) / 16f;
            float a = Smooth(Math.Clamp(ex, 0, 1)) * Smooth(Math.Clamp(ey, 0, 1));
            return (255, 255, 255, (byte)(a * 255));
        });
        Vignette = Make(128, 128, (x, y) =>
        {
            float dx = (x + 0.5f) / 64f - 1f, dy = (y + 0.5f) / 64f - 1f;
            float r = MathF.Sqrt(dx * dx * 0.8f + dy * dy);
            float a = Math.Clamp((r - 0.55f) / 0.75f, 0, 1);
            return (8, 4, 6, (byte)(Smooth(a) * 200));
        }, mipmaps: false);
    }

    public Texture2D White { get; }
    public Texture2D SoftDot { get; }
    public Texture2D SoftRect { get; }
    public Texture2D Vignette { get; }

    public int Count => _sprites.Count;

    /// <summary>Milliseconds of painting and uploading allowed per frame once one picture has been made in it.</summary>
    public double FrameBudgetMs { get; set; } = 14;

    private readonly System.Diagnostics.Stopwatch _frameClock = new();
    private int _madeThisFrame;

    /// <summary>Starts a frame's upload budget.</summary>
    public void BeginFrame()
    {
        _frameClock.Restart();
        _madeThisFrame = 0;
        Deferred = false;
        UploadPrepared();
    }

    /// <summary>Pictures are still waiting for their turn: the frame's budget ran out.</summary>
    public bool Deferred { get; private set; }

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    /// <summary>The texture of a sprite, uploaded now if this is its first use; null when no one knows the name.</summary>
    public Texture2D? Get(string? name)
    {
        if (name == null) return null;
        if (_sprites.TryGetValue(name, out var t)) return t;
        if (_missing.Contains(name)) return null;
        _ahead.TryGetValue(name, out var ahead);
        // a picture prepared ahead costs only its upload; one still being prepared is waited for
        if (_madeThisFrame > 0 && _frameClock.Elapsed.TotalMilliseconds > FrameBudgetMs && ahead is not { Work.IsValueCreated: true })
        {
            // the rest wait for the next frames, so a screen full of new pictures does not freeze one frame
            Deferred = true;
            return null;
        }
        _madeThisFrame++;
        if (ahead != null) return Finish(ahead);
        var sprite = _registry.Get(name);
        var pixels = sprite?.Pixels;
        if (pixels == null)
        {
            _missing.Add(name);
            _log.Info($"no picture for sprite {name}");
            return null;
        }
        t = Upload(pixels, mipmaps: true);
        sprite!.ReleasePixels();
        _sprites[name] = t;
        return t;
    }

    // ---- pictures asked for ahead ----

    /// <summary>
    /// A sprite asked for ahead: its picture with the mipmap chain, made once, by a worker or by the frame that draws
    /// it first (which then waits for a worker already at it).
    /// </summary>
    private sealed class Ahead(string name, Sprite sprite)
    {
        public string Name { get; } = name;
        public Lazy<Image?> Work { get; } = new(() => Prepare(sprite), LazyThreadSafetyMode.ExecutionAndPublication);

        /// <summary>No longer wanted (its screen closed): a worker that has not begun it leaves it.</summary>
        public volatile bool Dropped;

        /// <summary>Uploaded or freed; only the frame's thread reads and sets it.</summary>
        public bool Settled;
    }

    private readonly Dictionary<string, Ahead> _ahead = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Ahead> _toPrepare = new();
    private readonly ConcurrentQueue<Ahead> _prepared = new();
    private int _workers;

    /// <summary>Worker threads preparing pictures asked for ahead: few, so the machine's other work goes on.</summary>
    private static readonly int MaxWorkers = Math.Clamp(Environment.ProcessorCount / 4, 1, 2);

    /// <summary>Prepared pictures uploaded at the start of a frame, at most.</summary>
    public const int UploadsPerFrame = 2;

    /// <summary>Sprites asked for ahead that have no texture yet.</summary>
    public int PendingAhead => _ahead.Count;

    public void Prefetch(IReadOnlyList<string> names)
    {
        foreach (var name in names)
        {
            if (_sprites.ContainsKey(name) || _missing.Contains(name) || _ahead.ContainsKey(name)) continue;
            var sprite = _registry.Get(name);
            if (sprite == null) continue; // an unknown name is noted when something draws it
            var ahead = new Ahead(name, sprite);
            _ahead[name] = ahead;
            _toPrepare.Enqueue(ahead);
        }
        StartWorkers();
    }

    private void StartWorkers()
    {
        while (!_toPrepare.IsEmpty && Volatile.Read(ref _workers) < MaxWorkers)
        {
            Interlocked.Increment(ref _workers);
            Task.Run(PrepareQueued);
        }
    }

    private void PrepareQueued()
    {
        try
        {
            while (_toPrepare.TryDequeue(out var ahead))
            {
                if (ahead.Dropped) continue;
                // a fault is kept in the work and met again by the frame that uploads or draws it
                try { _ = ahead.Work.Value; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException) { }
                _prepared.Enqueue(ahead);
            }
        }
        finally { Interlocked.Decrement(ref _workers); }
    }

    /// <summary>The picture and its mipmaps in raylib's memory (on a worker thread); the sprite's pixels are let go.</summary>
    private static Image? Prepare(Sprite sprite)
    {
        var pixels = sprite.Pixels;
        if (pixels == null) return null;
        var chain = MipChain(pixels);
        sprite.ReleasePixels();
        return chain;
    }

    /// <summary>Uploads a few of the pictures the workers have finished (a worker stopped early is replaced).</summary>
    private void UploadPrepared()
    {
        int uploaded = 0;
        while (uploaded < UploadsPerFrame && _prepared.TryDequeue(out var ahead))
        {
            if (ahead.Settled) continue;
            if (_ahead.TryGetValue(ahead.Name, out var wanted) && wanted == ahead)
            {
                Finish(ahead);
                uploaded++;
            }
            else Discard(ahead);
        }
        StartWorkers();
    }

    private Texture2D? Finish(Ahead ahead)
    {
        _ahead.Remove(ahead.Name);
        ahead.Settled = true;
        if (ahead.Work.Value is not { } chain)
        {
            _missing.Add(ahead.Name);
            _log.Info($"no picture for sprite {ahead.Name}");
            return null;
        }
        var t = Raylib.LoadTextureFromImage(chain);
        Raylib.UnloadImage(chain);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        _sprites[ahead.Name] = t;
        return t;
    }

    private static void Discard(Ahead ahead)
    {
        ahead.Settled = true;
        if (ahead.Work.IsValueCreated && ahead.Work.Value is { } chain) Raylib.UnloadImage(chain);
    }

    /// <summary>Forgets the sprites asked for ahead whose names match; pictures already made are freed.</summary>
    private void DropAhead(Func<string, bool> which)
    {
        foreach (var name in _ahead.Keys.Where(which).ToList())
        {
            var ahead = _ahead[name];
            _ahead.Remove(name);
            ahead.Dropped = true;
            // one a worker is still making comes back through the finished queue and is freed there
            if (ahead.Work.IsValueCreated) Discard(ahead);
        }
    }

    public static unsafe Texture2D Upload(PixelImage pixels, bool mipmaps)
    {
        var handle = GCHandle.Alloc(pixels.Rgba, GCHandleType.Pinned);
        try
        {
            var img = new Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D tex;
            if (mipmaps && pixels.Width > 4 && pixels.Height > 4)
            {
                // the mipmap chain is built on the CPU before the upload, each level sampled from the one above
                // as the driver's own linear blit does: the same picture without a software GL compiling its
                // mipmap blit on the first texture (and without the upload stalling on it)
                var chain = MipChain(pixels);
                tex = Raylib.LoadTextureFromImage(chain);
                Raylib.UnloadImage(chain);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            else
            {
                tex = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            }
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
        finally { handle.Free(); }
    }

    /// <summary>
    /// The picture and its mipmap levels down to 1 x 1 in one block of raylib's memory (levels of half the size,
    /// rounded down; each pixel the bilinear sample at its centre, which is the 2 x 2 mean on even sizes).
    /// </summary>
    internal static unsafe Image MipChain(PixelImage pixels)
    {
        int w = pixels.Width, h = pixels.Height, levels = 1;
        long total = (long)w * h * 4;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            total += (long)lw * lh * 4;
        }
        byte* data = (byte*)Raylib.MemAlloc((uint)total);
        var all = new Span<byte>(data, (int)total);
        pixels.Rgba.AsSpan().CopyTo(all);
        int offset = 0, sw = w, sh = h;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            var src = all.Slice(offset, sw * sh * 4);
            var dst = all.Slice(offset + sw * sh * 4, dw * dh * 4);
            Downsample(src, sw, sh, dst, dw, dh);
            offset += sw * sh * 4;
            sw = dw;
            sh = dh;
        }
        return new Image { Data = data, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private static void Downsample(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        float kx = sw / (float)dw, ky = sh / (float)dh;
        for (int y = 0; y < dh; y++)
        {
            float fy = Math.Clamp((y + 0.5f) * ky - 0.5f, 0, sh - 1);
            int y0 = (int)fy, y1 = Math.Min(y0 + 1, sh - 1);
            float ty = fy - y0;
            for (int x = 0; x < dw; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * kx - 0.5f, 0, sw - 1);
                int x0 = (int)fx, x1 = Math.Min(x0 + 1, sw - 1);
                float tx = fx - x0;
                int a = (y0 * sw + x0) * 4, b = (y0 * sw + x1) * 4, c = (y1 * sw + x0) * 4, d = (y1 * sw + x1) * 4;
                int o = (y * dw + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    float top = src[a + k] + (src[b + k] - src[a + k]) * tx;
                    float bottom = src[c + k] + (src[d + k] - src[c + k]) * tx;
                    dst[o + k] = (byte)(top + (bottom - top) * ty + 0.5f);
                }
            }
        }
    }

    private static Texture2D Make(int w, int h, Func<int, int, (byte r, byte g, byte b, byte a)> f, bool mipmaps = true)
    {
        var data = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = f(x, y);
                int i = (y * w + x) * 4;
                data[i] = r; data[i + 1] = g; data[i + 2] = b; data[i + 3] = a;
            }
        return Upload(new PixelImage(w, h, data), mipmaps);
    }

    /// <summary>Drops the textures of the sprites (a screen has closed); the generated ones stay.</summary>
    public void ReleaseSprites()
    {
        foreach (var t in _sprites.Values) Raylib.UnloadTexture(t);
        _sprites.Clear();
        _missing.Clear();
        DropAhead(_ => true);
    }

    /// <summary>Drops the textures of the sprites whose names match; they are uploaded again if drawn later.</summary>
    public void Release(Func<string, bool> which)
    {
        foreach (var name in _sprites.Keys.Where(which).ToList())
        {
            Raylib.UnloadTexture(_sprites[name]);
            _sprites.Remove(name);
        }
        DropAhead(which);
    }

    public void Dispose()
    {
        _registry.TexturesReleased -= Release;
        _registry.PrefetchRequested -= Prefetch;
        ReleaseSprites();
        while (_prepared.TryDequeue(out var ahead)) if (!ahead.Settled) Discard(ahead);
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(SoftDot);
        Raylib.UnloadTexture(SoftRect);
        Raylib.UnloadTexture(Vignette);
    }
}

/// <summary>A glyph atlas of one font file at one pixel size, with a lookup from character to glyph.</summary>
internal sealed class FontAtlas
{
    public FontAtlas(Font font, int pixelSize, int ascentPx)
    {
        Font = font;
        PixelSize = pixelSize;
        AscentPx = ascentPx;
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++) Index[font.Glyphs[i].Value] = i;
        }
    }

    public Font Font { get; }
    public int PixelSize { get; }
    public int AscentPx { get; }
    public Dictionary<int, int> Index { get; } = new();
}

/// <summary>
/// Atlases of the packaged fonts, one per file and pixel size in use, with Latin, Cyrillic and the typographic
/// punctuation the texts use.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private readonly Dictionary<(string, int), FontAtlas> _atlases = new();

    public static readonly int[] Codepoints = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c);
        list.AddRange(new[] { 0xA0, 0xAB, 0xBB, 0x2014, 0x2013, 0x2026, 0x2116, 0x2019, 0x2018, 0x201C, 0x201D, 0x201E, 0x2022, 0xB7, 0xA9, 0xB0, 0x2605, 0x2606, 0x2039, 0x203A, 0x2212, 0x2190, 0x2192 });
        return list.Distinct().ToArray();
    }

    public int Count => _atlases.Count;

    public static int Quantize(int px) => px <= 28 ? px : px <= 56 ? px / 2 * 2 : px <= 112 ? px / 4 * 4 : px / 8 * 8;

    /// <summary>
    /// The atlas for a face at about a pixel size. Large sizes are rounded to steps (2 px above 28, 4 px above 56,
    /// 8 px above 112) so that a label whose scale is tweened does not make an atlas every frame; the glyphs are
    /// scaled by the small remainder.
    /// </summary>
    public FontAtlas Get(UI.Text.FontFace face, int pixelSize)
    {
        pixelSize = Quantize(Math.Clamp(pixelSize, 6, 220));
        var key = (face.Path, pixelSize);
        if (_atlases.TryGetValue(key, out var a)) return a;
        var font = Raylib.LoadFontEx(face.Path, pixelSize, Codepoints, Codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        int ascent = (int)(face.Metrics.Ascender * face.Metrics.Scale(pixelSize));
        a = new FontAtlas(font, pixelSize, ascent);
        _atlases[key] = a;
        return a;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) Raylib.UnloadFont(a.Font);
        _atlases.Clear();
    }
}
