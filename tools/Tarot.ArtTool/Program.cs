/*
 * Command-line tools that paint tarot cards with DeckPainter and either save them as PNG images or
 * print measurements. The first argument picks the command and the rest are its parameters.
 * Sheets, Overview, Across, Pick and Backs share one pattern: paint pictures in parallel into an
 * array, then draw them reduced onto one Skia surface in a single thread and encode it. Bench goes
 * through DeckCache instead, and the storage comparison is handed to Formats.Run. Commands that
 * finish return 0; unusable arguments return 2.
 */
using System.Diagnostics;
using SkiaSharp;
using Tarot.Art;

// Review and measurement tools for the deck painter:
//   sheet OUT_DIR            one contact sheet PNG per deck (back and 78 faces, reduced)
//   card PREFIX N OUT.png    one picture at full size (N = -1 for the back)
//   bench                    cold paint of one deck on all cores, cached load, peak memory
//   formats [PREFIX...]      stored forms of a deck compared: size, encode and decode time
//   across OUT_DIR N...      one PNG per card N with that card of every deck, named, to compare them with their descriptions
string cmd = args.Length > 0 ? args[0] : "";
// The when guards check only the number of arguments, so a known command with too few of them,
// such as card with just a prefix, falls through to the usage text and exit code 2. A card number
// that does not parse throws instead.
switch (cmd)
{
    case "sheet" when args.Length >= 2:
        // Null, not an empty array, stands for all decks, because Sheets falls back with ?? and an
        // empty list would draw nothing.
        Sheets(args[1], args.Length >= 3 ? args[2..] : null);
        return 0;
    case "card" when args.Length >= 4:
    {
        var painter = new DeckPainter();
        var pic = painter.Paint(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
        File.WriteAllBytes(args[3], DeckPainter.EncodePng(pic));
        return 0;
    }
    case "overview" when args.Length >= 2:
        Overview(args[1], args.Length >= 3 ? args[2..].Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray()
            : new[] { -1, 0, 2, 9, 13, 17, 18, 21, 24, 40, 57, 75 });
        return 0;
    case "across" when args.Length >= 3:
        Across(args[1], args[2..].Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        return 0;
    case "pick" when args.Length >= 4:
        Pick(args[1], args[2], args[3..].Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        return 0;
    case "backs" when args.Length >= 2:
        Backs(args[1]);
        return 0;
    case "symdiff" when args.Length >= 3:
    {
        // where a back as drawn differs from its half turn, as a bright map
        var pic = new DeckPainter().Paint(args[1], Decks.Back, settleBack: false);
        int n = pic.Width * pic.Height;
        var map = new byte[n * 4];
        long sum = 0;
        for (int i = 0; i < n; i++)
        {
            int d = 0;
            // Pixel n - 1 - i is where pixel i lands after a half turn: in a 4 by 2 picture, pixel
            // 0 at the top left pairs with pixel 7 at the bottom right. The largest difference of
            // the three colour channels counts; alpha is left out.
            for (int k = 0; k < 3; k++) d = Math.Max(d, Math.Abs(pic.Rgba[i * 4 + k] - pic.Rgba[(n - 1 - i) * 4 + k]));
            sum += d;
            // Four times brighter makes faint differences visible: 10 becomes 40, and from 64
            // upwards the value is capped at 255. The printed mean uses the differences before
            // this scaling.
            map[i * 4] = map[i * 4 + 1] = map[i * 4 + 2] = (byte)Math.Min(255, d * 4);
            map[i * 4 + 3] = 255;
        }
        Console.WriteLine($"mean {sum / (double)n:F2}");
        File.WriteAllBytes(args[2], DeckPainter.EncodePng(new CardPicture(pic.Width, pic.Height, map)));
        return 0;
    }
    case "fonts":
    {
        var lib = new FontLibrary();
        foreach (var f in Directory.GetFiles(lib.Folder).Select(Path.GetFileName).Order())
        {
            // Looks up a Cyrillic and a Latin letter, so the listing shows which fonts can draw
            // either script.
            var tf = lib.Get(f!);
            Console.WriteLine($"{f}: {tf.FamilyName} Ж={tf.ContainsGlyph('Ж')} A={tf.ContainsGlyph('A')} glyphs={tf.GlyphCount}");
        }
        return 0;
    }
    case "formats":
        Tarot.ArtTool.Formats.Run(args.Length >= 2 ? args[1..] : new[] { "crd_nc7", "crd_nc12" });
        return 0;
    case "bench":
        Bench(args.Length >= 2 ? args[1] : "crd_nc7");
        return 0;
    default:
        Console.Error.WriteLine("usage: Tarot.ArtTool sheet OUT_DIR [PREFIX...] | card PREFIX N OUT.png | across OUT_DIR N... | bench [PREFIX]");
        return 2;
}

static void Sheets(string outDir, string[]? only)
{
    Directory.CreateDirectory(outDir);
    var fonts = new FontLibrary();
    var painter = new DeckPainter(fonts);
    const int cols = 10, tw = 140, th = 240, pad = 8, top = 50;
    foreach (var prefix in only ?? Decks.Prefixes.ToArray())
    {
        var sw = Stopwatch.StartNew();
        var pics = new CardPicture[Decks.CardCount + 1];
        // Iterations write only their own slot, so the array needs no lock, but they share one
        // painter, so Paint must stay callable from several threads at once. Slot 0 is the back,
        // card -1.
        Parallel.For(0, pics.Length, i => pics[i] = painter.Paint(prefix, i - 1));
        // Rounds up: the back and 78 faces make 79 pictures, and (79 + 9) / 10 gives 8 rows, the
        // last one short by one.
        int rows = (pics.Length + cols - 1) / cols;
        // The extra 18 pixels per row hold the number under the card. The same sum must be used
        // for y below, or rows would overlap or run off the sheet.
        var info = new SKImageInfo(cols * (tw + pad) + pad, top + rows * (th + pad + 18) + pad);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(SKColor.Parse("#303030"));
        using var font = new SKFont(fonts.Get("NotoSans-Regular.ttf"), 22) { Edging = SKFontEdging.Antialias };
        using var small = new SKFont(fonts.Get("NotoSans-Regular.ttf"), 12) { Edging = SKFontEdging.Antialias };
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawText($"{prefix} — {Decks.DisplayName(prefix)}", pad, 34, SKTextAlign.Left, font, white);
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        for (int i = 0; i < pics.Length; i++)
        {
            var p = pics[i];
            // The remainder gives the column and the whole quotient the row: picture 11 is in
            // column 1 of row 1, at x = 8 + 148 = 156 and y = 50 + 266 = 316.
            float x = pad + i % cols * (tw + pad), y = top + i / cols * (th + pad + 18);
            using var data = SKData.CreateCopy(p.Rgba);
            // The row length is width * 4 because pixels are four bytes with no padding between
            // rows. The image is disposed before the data it was made from, as usings unwind in
            // reverse.
            using var img = SKImage.FromPixels(new SKImageInfo(p.Width, p.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), data, p.Width * 4);
            c.DrawImage(img, SKRect.Create(x, y, tw, th), sampling);
            // Labels show the card number that the card command takes, one less than the slot.
            c.DrawText(i == 0 ? "back" : (i - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), x + tw / 2f, y + th + 14, SKTextAlign.Center, small, white);
        }
        using var snap = surface.Snapshot();
        using var png = snap.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(Path.Combine(outDir, prefix + ".png"), png.ToArray());
        Console.WriteLine($"{prefix}: {sw.ElapsedMilliseconds} ms");
    }
}

// a few chosen cards of every deck, one deck per row, to compare the decks side by side
static void Overview(string outFile, int[] cards)
{
    var painter = new DeckPainter();
    const int tw = 140, th = 240, pad = 6;
    var decks = Decks.Prefixes;
    // Columns follow the chosen cards and rows follow the decks, so a card number stays in one
    // column down the whole picture.
    var info = new SKImageInfo(cards.Length * (tw + pad) + pad, decks.Count * (th + pad) + pad);
    using var surface = SKSurface.Create(info);
    var c = surface.Canvas;
    c.Clear(SKColor.Parse("#303030"));
    var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
    for (int d = 0; d < decks.Count; d++)
    {
        var pics = new CardPicture[cards.Length];
        // Paints one deck's chosen cards at a time and draws them before the next, so the
        // full-size pictures of all decks need not be held together.
        Parallel.For(0, cards.Length, i => pics[i] = painter.Paint(decks[d], cards[i]));
        for (int i = 0; i < cards.Length; i++)
        {
            var p = pics[i];
            using var data = SKData.CreateCopy(p.Rgba);
            using var img = SKImage.FromPixels(new SKImageInfo(p.Width, p.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), data, p.Width * 4);
            c.DrawImage(img, SKRect.Create(pad + i * (tw + pad), pad + d * (th + pad), tw, th), sampling);
        }
    }
    using var snap = surface.Snapshot();
    using var png = snap.Encode(SKEncodedImageFormat.Png, 90);
    File.WriteAllBytes(outFile, png.ToArray());
}

// one card of every deck at 0.6 of full size, four to a row, each under its deck's name
static void Across(string outDir, int[] cards)
{
    Directory.CreateDirectory(outDir);
    var fonts = new FontLibrary();
    var painter = new DeckPainter(fonts);
    // 252 by 432 is 0.6 of a full picture of 420 by 720; changing one side alone would distort the
    // cards.
    const int tw = 252, th = 432, pad = 8, label = 24, cols = 4;
    var decks = Decks.Prefixes;
    int rows = (decks.Count + cols - 1) / cols;
    using var font = new SKFont(fonts.Get("NotoSans-Regular.ttf"), 16) { Edging = SKFontEdging.Antialias };
    using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
    var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
    foreach (int card in cards)
    {
        var pics = new CardPicture[decks.Count];
        // Here the parallel loop runs over decks, not cards: the slot index is the deck's place in
        // Decks.Prefixes, which the label below relies on.
        Parallel.For(0, decks.Count, i => pics[i] = painter.Paint(decks[i], card));
        var info = new SKImageInfo(cols * (tw + pad) + pad, rows * (th + pad + label) + pad);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(SKColor.Parse("#303030"));
        for (int i = 0; i < pics.Length; i++)
        {
            var p = pics[i];
            float x = pad + i % cols * (tw + pad), y = pad + i / cols * (th + pad + label);
            c.DrawText($"{decks[i]} {Decks.DisplayName(decks[i])}", x, y + 17, SKTextAlign.Left, font, white);
            using var data = SKData.CreateCopy(p.Rgba);
            using var img = SKImage.FromPixels(new SKImageInfo(p.Width, p.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), data, p.Width * 4);
            c.DrawImage(img, SKRect.Create(x, y + label, tw, th), sampling);
        }
        using var snap = surface.Snapshot();
        using var png = snap.Encode(SKEncodedImageFormat.Png, 90);
        // Two digits keep the files in card order in a listing: card 7 is saved as 07.png, and the
        // back, -1, as -01.png.
        File.WriteAllBytes(Path.Combine(outDir, card.ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + ".png"), png.ToArray());
    }
}

// chosen cards of one deck at half size in rows of six, to look at the drawing closely
static void Pick(string outFile, string prefix, int[] cards)
{
    var painter = new DeckPainter();
    const int tw = 210, th = 360, pad = 6, cols = 6;
    int rows = (cards.Length + cols - 1) / cols;
    // With fewer than six cards the picture shrinks to fit: three cards give 3 * 216 + 6 = 654
    // pixels in width. Eight cards give the full 1302 and two rows, 738 high.
    var info = new SKImageInfo(Math.Min(cols, cards.Length) * (tw + pad) + pad, rows * (th + pad) + pad);
    using var surface = SKSurface.Create(info);
    var c = surface.Canvas;
    c.Clear(SKColor.Parse("#303030"));
    var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
    var pics = new CardPicture[cards.Length];
    // Results land in the order the numbers were given, whichever thread ends first, and a number
    // given twice is painted and drawn twice.
    Parallel.For(0, cards.Length, i => pics[i] = painter.Paint(prefix, cards[i]));
    for (int i = 0; i < cards.Length; i++)
    {
        var p = pics[i];
        using var data = SKData.CreateCopy(p.Rgba);
        using var img = SKImage.FromPixels(new SKImageInfo(p.Width, p.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), data, p.Width * 4);
        c.DrawImage(img, SKRect.Create(pad + i % cols * (tw + pad), pad + i / cols * (th + pad), tw, th), sampling);
    }
    using var snap = surface.Snapshot();
    using var png = snap.Encode(SKEncodedImageFormat.Png, 90);
    File.WriteAllBytes(outFile, png.ToArray());
}

// the backs of all decks side by side at half size
static void Backs(string outFile)
{
    var painter = new DeckPainter();
    const int tw = 210, th = 360, pad = 6, cols = 6;
    var decks = Decks.Prefixes;
    int rows = (decks.Count + cols - 1) / cols;
    // The width is always six columns, even when the last row is not full, unlike Pick, which
    // narrows for a short list.
    var info = new SKImageInfo(cols * (tw + pad) + pad, rows * (th + pad) + pad);
    using var surface = SKSurface.Create(info);
    var c = surface.Canvas;
    c.Clear(SKColor.Parse("#303030"));
    var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
    var pics = new CardPicture[decks.Count];
    Parallel.For(0, decks.Count, i => pics[i] = painter.PaintBack(decks[i]));
    for (int i = 0; i < pics.Length; i++)
    {
        var p = pics[i];
        using var data = SKData.CreateCopy(p.Rgba);
        using var img = SKImage.FromPixels(new SKImageInfo(p.Width, p.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), data, p.Width * 4);
        c.DrawImage(img, SKRect.Create(pad + i % cols * (tw + pad), pad + i / cols * (th + pad), tw, th), sampling);
    }
    using var snap = surface.Snapshot();
    using var png = snap.Encode(SKEncodedImageFormat.Png, 90);
    File.WriteAllBytes(outFile, png.ToArray());
}

// Times painting and loading of decks through DeckCache in a temporary folder. The order counts:
// the first deck pays for start-up costs, the second shows painting without them, and the loads
// afterwards find the files the first step left.
static void Bench(string prefix)
{
    // The process id keeps two benches running at once out of each other's folder.
    string dir = Path.Combine(Path.GetTempPath(), "tarot-art-bench-" + Environment.ProcessId);
    try
    {
        var painter = new DeckPainter();
        var cache = new DeckCache(dir, painter);
        var sw = Stopwatch.StartNew();
        cache.EnsureDeck(prefix);
        double cold = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine($"cold paint of {prefix} (79 pictures, {Environment.ProcessorCount} cores): {cold:F0} ms, painted {cache.PaintedCount}");

        // a second deck shows the steady cost once fonts and the native library are warm
        var sw2 = Stopwatch.StartNew();
        // The second deck must differ from the first, or its files would already be there and
        // nothing would be painted.
        string other = prefix == "crd_nc2" ? "crd_nc3" : "crd_nc2";
        cache.EnsureDeck(other);
        Console.WriteLine($"paint of a second deck ({other}): {sw2.Elapsed.TotalMilliseconds:F0} ms");

        GC.Collect();
        // A new cache object over the same folder starts without what the first object holds in
        // memory, so the load has to rely on the files. Its PaintedCount tells whether any picture
        // had to be painted after all.
        var fresh = new DeckCache(dir, painter);
        var sw3 = Stopwatch.StartNew();
        var pics = fresh.LoadDeck(prefix);
        double load = sw3.Elapsed.TotalMilliseconds;
        Console.WriteLine($"cached load of {prefix}: {load:F0} ms ({pics.Length} pictures, painted {fresh.PaintedCount})");
        // Drops the reference so the collection can free the first set of pictures before the
        // second load is timed.
        pics = null!;
        GC.Collect();
        var sw4 = Stopwatch.StartNew();
        pics = fresh.LoadDeck(prefix);
        Console.WriteLine($"cached load again: {sw4.Elapsed.TotalMilliseconds:F0} ms");
        long bytes = Directory.GetFiles(Path.Combine(dir, prefix), "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Console.WriteLine($"cache size of one deck: {bytes / 1024.0 / 1024.0:F1} MB");
        GC.KeepAlive(pics);
        // The peak covers the whole process up to here, painting of both decks included, not the
        // loads alone.
        Console.WriteLine($"peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / 1024.0 / 1024.0:F0} MB");
    }
    finally
    {
        // Runs after a failure too. An IOException, which includes a folder that was never
        // created, is swallowed so that tidying up does not hide the bench's own result or error.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
