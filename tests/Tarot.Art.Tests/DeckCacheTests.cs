/*
 * Runs the on-disk picture cache against a throwaway folder and checks what it paints, stores and
 * reads back. The usual path is to fill the folder through one DeckCache, then open another on the
 * same folder and read its PaintedCount: zero means the pictures came from disk, a higher number
 * means they were painted again. Some tests change the files between those two steps, to imitate
 * damage, an older entry format or a missing thumbnail. The folder is the only state the instances
 * are given in common, so the order of the steps within a test matters.
 */
using Tarot.Art;

namespace Tarot.Art.Tests;

public sealed class DeckCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// folder and starts with an empty cache.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarot-art-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit calls this after each case. The check is needed because a case that stores nothing,
    /// such as the one on Reduce, leaves no folder, and Directory.Delete throws on a missing one.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A deck is 79 pictures, 78 faces and the back.
    /// </summary>
    [Fact]
    public void AWholeDeckIsPaintedOnceThenReadBackUnchanged()
    {
        var first = new DeckCache(_dir, Pixels.Painter);
        var calls = new List<int>();
        var painted = first.LoadDeck("crd_nc8", (done, total) =>
        {
            Assert.Equal(79, total);
            // The lock lets the callback arrive from several threads at once. Nothing is assumed
            // about the order either: the values are sorted before they are compared with 1 to 79,
            // so each must come exactly once.
            lock (calls) calls.Add(done);
        });
        Assert.Equal(79, painted.Length);
        Assert.Equal(79, first.PaintedCount);
        Assert.Equal(Enumerable.Range(1, 79), calls.Order());
        Assert.True(first.IsDeckCached("crd_nc8"));

        var second = new DeckCache(_dir, Pixels.Painter);
        var read = second.LoadDeck("crd_nc8");
        Assert.Equal(0, second.PaintedCount);
        for (int i = 0; i < read.Length; i++)
        {
            Assert.Equal((painted[i].Width, painted[i].Height), (read[i].Width, read[i].Height));
            Assert.True(painted[i].Rgba.AsSpan().SequenceEqual(read[i].Rgba), $"picture {i - 1} changed on the way through the cache");
        }
        // index 0 is the back, index n + 1 the face n
        Assert.Equal(Pixels.Hash(Pixels.Painter.Paint("crd_nc8", Decks.Back)), Pixels.Hash(read[0]));
        Assert.Equal(Pixels.Hash(Pixels.Painter.Paint("crd_nc8", 40)), Pixels.Hash(read[41]));
        // No temporary file may stay behind once the deck is stored.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void ANewStyleVersionRepaintsAndDropsTheOldPictures()
    {
        var v1 = new DeckCache(_dir, Pixels.Painter, version: 1);
        v1.EnsureDeck("crd_nc21");
        Assert.Equal(79, v1.PaintedCount);
        string oldFile = v1.PathFor("crd_nc21", 5);
        Assert.True(File.Exists(oldFile));

        var again = new DeckCache(_dir, Pixels.Painter, version: 1);
        again.EnsureDeck("crd_nc21");
        Assert.Equal(0, again.PaintedCount);

        // The style version decides which entries count as cached: the folder is full of version 1
        // pictures, yet version 2 sees no deck there.
        var v2 = new DeckCache(_dir, Pixels.Painter, version: 2);
        Assert.False(v2.IsDeckCached("crd_nc21"));
        v2.Load("crd_nc21", 5);
        Assert.Equal(1, v2.PaintedCount);
        // The total is 79 and not 80, because card 5, painted by the Load above, is taken from the
        // cache and only the other 78 are painted.
        v2.EnsureDeck("crd_nc21");
        Assert.Equal(79, v2.PaintedCount);
        Assert.False(File.Exists(oldFile));
        Assert.True(File.Exists(v2.PathFor("crd_nc21", 5)));
    }

    /// <summary>
    /// Each word must have its case in the switch below. One without a case would leave the file
    /// intact, and the test would then fail on a PaintedCount of 0.
    /// </summary>
    public static TheoryData<string> Damage() => new() { "truncated", "flipped", "garbage", "empty" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedEntryIsPaintedAgain(string damage)
    {
        var cache = new DeckCache(_dir, Pixels.Painter);
        var good = cache.Load("crd_nc12", 17);
        string path = cache.PathFor("crd_nc12", 17);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "flipped":
                // XOR with a non-zero value is certain to change the byte, and the length stays
                // the same, so the damage can be noticed only from the content.
                bytes[bytes.Length / 2] ^= 0x5A;
                bytes[bytes.Length / 3] ^= 0x21;
                File.WriteAllBytes(path, bytes);
                break;
            case "garbage": File.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22 }); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
        }
        // A new instance has to go to the file, and its count starts at 0, so 1 means exactly this
        // picture was painted again.
        var fresh = new DeckCache(_dir, Pixels.Painter);
        var again = fresh.Load("crd_nc12", 17);
        Assert.Equal(1, fresh.PaintedCount);
        Assert.True(good.Rgba.AsSpan().SequenceEqual(again.Rgba));
        // and the repaired entry is read from disk the next time
        var third = new DeckCache(_dir, Pixels.Painter);
        third.Load("crd_nc12", 17);
        Assert.Equal(0, third.PaintedCount);
    }

    [Fact]
    public void EntriesAreLosslessWebpAndTheOlderDeflatedEntriesAreStillRead()
    {
        var cache = new DeckCache(_dir, Pixels.Painter);
        var pic = cache.Load("crd_nc7", 3);
        string path = cache.PathFor("crd_nc7", 3);
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("TDC2", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // A WebP file has "WEBP" at its own offset 8, after "RIFF" and a four-byte size. Finding
        // it at 28 puts the start of the image at 20, right behind the cache's header.
        Assert.Equal("WEBP", System.Text.Encoding.ASCII.GetString(bytes, 28, 4));
        Assert.True(bytes.Length < pic.Rgba.Length / 4, $"{bytes.Length} bytes for {pic.Rgba.Length} of pixels");
        var fresh = new DeckCache(_dir, Pixels.Painter);
        Assert.True(pic.Rgba.AsSpan().SequenceEqual(fresh.Load("crd_nc7", 3).Rgba));
        Assert.Equal(0, fresh.PaintedCount);

        // an entry as earlier versions wrote it: header "TDC1", then the deflated pixels
        string old = cache.PathFor("crd_nc7", 4);
        var pixels = Pixels.Painter.Paint("crd_nc7", 4);
        using (var fs = File.Create(old))
        {
            // Layout of the 20 bytes: the mark at 0, width at 4, height at 8, and from 12 the
            // checksum, taken over the raw pixels and not over the deflated ones.
            var header = new byte[20];
            System.Text.Encoding.ASCII.GetBytes("TDC1").CopyTo(header, 0);
            BitConverter.GetBytes(pixels.Width).CopyTo(header, 4);
            BitConverter.GetBytes(pixels.Height).CopyTo(header, 8);
            BitConverter.GetBytes(DeckCache.Checksum(pixels.Rgba)).CopyTo(header, 12);
            fs.Write(header);
            // Opened after the header is written, so the header stays uncompressed. It is disposed
            // before the file stream, which flushes the last deflated bytes while the file is
            // still open.
            using var z = new System.IO.Compression.ZLibStream(fs, System.IO.Compression.CompressionLevel.Fastest);
            z.Write(pixels.Rgba);
        }
        var third = new DeckCache(_dir, Pixels.Painter);
        Assert.True(pixels.Rgba.AsSpan().SequenceEqual(third.Load("crd_nc7", 4).Rgba));
        Assert.Equal(0, third.PaintedCount);
    }

    [Fact]
    public void ThumbnailsAreAThirdOfThePictureStoredWhenTheDeckIsPaintedAndMadeForDecksCachedWithout()
    {
        var cache = new DeckCache(_dir, Pixels.Painter);
        cache.EnsureDeck("crd_nc3");
        Assert.True(File.Exists(cache.ThumbnailPathFor("crd_nc3", 40)));
        var fresh = new DeckCache(_dir, Pixels.Painter);
        var thumb = fresh.LoadThumbnail("crd_nc3", 40);
        Assert.Equal(0, fresh.PaintedCount);
        Assert.Equal(DeckCache.ThumbnailSize("crd_nc3"), (thumb.Width, thumb.Height));
        Assert.Equal((Decks.Width / 3, Decks.Height / 3), (thumb.Width, thumb.Height));
        // The stored thumbnail must equal, byte for byte, the full picture reduced by 3.
        Assert.True(DeckCache.Reduce(fresh.Load("crd_nc3", 40), 3).Rgba.AsSpan().SequenceEqual(thumb.Rgba));

        // a deck cached without thumbnails gets them from its stored pictures, without painting
        File.Delete(cache.ThumbnailPathFor("crd_nc3", 41));
        var third = new DeckCache(_dir, Pixels.Painter);
        Assert.Equal(thumb.Width, third.LoadThumbnail("crd_nc3", 41).Width);
        Assert.Equal(0, third.PaintedCount);
        Assert.True(File.Exists(cache.ThumbnailPathFor("crd_nc3", 41)));
    }

    [Fact]
    public void AReducedPixelIsTheAlphaWeightedMeanOfItsBlock()
    {
        // 2 x 2 blocks: an opaque red and a clear green (the clear one adds no colour), then four greys
        byte[] rgba =
        {
            255, 0, 0, 255,   0, 255, 0, 0,   10, 10, 10, 255,  20, 20, 20, 255,
            255, 0, 0, 255,   255, 0, 0, 255, 30, 30, 30, 255,  41, 41, 41, 255,
        };
        // Left block: three opaque reds and a clear green give alpha 3 * 255 / 4 = 191.25, stored
        // as 191, while the colour stays pure red because the green has weight 0. Right block: (10
        // + 20 + 30 + 41) / 4 = 25.25, stored as 25.
        var small = DeckCache.Reduce(new CardPicture(4, 2, rgba), 2);
        Assert.Equal((2, 1), (small.Width, small.Height));
        Assert.Equal(new byte[] { 255, 0, 0, 191, 25, 25, 25, 255 }, small.Rgba);
    }
}
