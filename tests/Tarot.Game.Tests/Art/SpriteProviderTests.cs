/*
 * Checks that the sprite provider answers a picture's size without painting it, and that reading
 * Pixels delivers the painted bitmap. Both tests start their own application and ask its Sprites
 * service by name, where a null answer means there is no such picture.
 */
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.Art;

public class SpriteProviderTests
{
    [Fact]
    public void Deck_pictures_answer_their_size_without_painting_and_paint_on_first_use()
    {
        using var app = TestApp.Start(open: false);
        var sprites = app.Services.Sprites;
        foreach (var prefix in TestApp.DeckPrefixes)
        {
            var back = sprites.Get(prefix + "_back")!;
            Assert.Equal((420, 720), (back.Width, back.Height));
            Assert.NotNull(sprites.Get(prefix + "_77"));
        }
        // Cards are numbered 0 to 77, so 78 is the first number past the end. The second name has
        // a well-formed ending but a deck prefix that has no pictures.
        Assert.Null(sprites.Get("crd_nc7_78"));
        Assert.Null(sprites.Get("crd_nc9_back"));
        // The missing cache folder is the evidence that nothing has been painted so far, so this
        // line must stay before the first read of Pixels.
        Assert.False(Directory.Exists(app.PathOf("cache/decks/crd_nc7")));

        var face = sprites.Get("crd_nc7_16")!.Pixels!;
        // Four bytes a pixel: 420 × 720 × 4 = 1,209,600.
        Assert.Equal(420 * 720 * 4, face.Rgba.Length);
        Assert.True(Directory.EnumerateFiles(app.PathOf("cache/decks/crd_nc7"), "*", SearchOption.AllDirectories).Any());
    }

    [Fact]
    public void Interface_pictures_are_painted_with_their_sizes()
    {
        using var app = TestApp.Start(open: false);
        var play = app.Services.Sprites.Get("mm_play_button")!;
        var px = play.Pixels!;
        Assert.Equal((play.Width, play.Height), (px.Width, px.Height));
        // not blank: some pixels are opaque and they are not all the same colour
        var opaque = Enumerable.Range(0, px.Width * px.Height).Where(i => px.Rgba[i * 4 + 3] > 200).ToList();
        Assert.True(opaque.Count > px.Width * px.Height / 3);
        // Compares the red channel alone, so opaque pixels that differ just in green or blue count
        // as one colour here.
        Assert.True(opaque.Select(i => px.Rgba[i * 4]).Distinct().Count() > 10);
        foreach (var name in new[] { "mm_watch_button", "mm_deals_button", "mm_deals_button_hl", "mm_history_button", "mm_history_button_hl", "checkbox0", "checkbox1" })
            Assert.NotNull(app.Services.Sprites.Get(name));
    }
}
