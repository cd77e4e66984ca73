using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tarot.Art;

/// <summary>A painted picture: RGBA8, straight alpha, rows top to bottom.</summary>
public sealed record CardPicture(int Width, int Height, byte[] Rgba);

/// <summary>Paints the back and the faces of the decks from the card number and the deck style.</summary>
public sealed class DeckPainter
{
    /// <summary>Bump whenever anything changes how a picture comes out (a card name file included), so cached pictures are repainted.</summary>
    public const int StyleVersion = 20;

    private readonly FontLibrary _fonts;
    private readonly CardTitles _titles;

    /// <summary>Titles come from the name files of the content folder that holds the fonts.</summary>
    public DeckPainter(FontLibrary fonts) : this(fonts, CardTitles.BesideFonts(fonts.Folder)) { }

    public DeckPainter(FontLibrary fonts, CardTitles titles)
    {
        _fonts = fonts;
        _titles = titles;
    }

    /// <summary>The title painted on a face of the deck.</summary>
    public string TitleOf(string prefix, int card) => _titles.Title(prefix, card);

    public DeckPainter(string? fontsFolder = null) : this(new FontLibrary(fontsFolder)) { }

    /// <summary>Card -1 is the back; 0..77 are the faces.</summary>
    public CardPicture Paint(string prefix, int card) => Paint(prefix, card, settleBack: true);

    /// <summary>Without settling, the back comes out exactly as drawn (tests check the drawing itself).</summary>
    internal CardPicture Paint(string prefix, int card, bool settleBack)
    {
        if (card < Decks.Back || card >= Decks.CardCount) throw new ArgumentOutOfRangeException(nameof(card));
        var style = DeckStyle.For(prefix);
        var (w, h) = Decks.CardSize(prefix);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("no raster surface");
        var canvas = surface.Canvas;
        canvas.DrawImage(Backgrounds.For(style, w, h), 0, 0);
        var frame = new Frames(canvas, style, w, h, _fonts);
        if (card == Decks.Back) frame.Back();
        else frame.Face(card, _titles.Title(prefix, card));
        canvas.Flush();

        var rgba = new byte[w * h * 4];
        var read = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            if (!surface.ReadPixels(read, handle.AddrOfPinnedObject(), w * 4, 0, 0))
                throw new InvalidOperationException("pixels could not be read back");
        }
        finally
        {
            handle.Free();
        }
        if (card == Decks.Back && settleBack) MakeHalfTurnSymmetric(rgba, w, h);
        return new CardPicture(w, h, rgba);
    }

    public CardPicture PaintBack(string prefix) => Paint(prefix, Decks.Back);

    /// <summary>
    /// The back is designed symmetric; this settles the last anti-aliasing differences by copying the upper
    /// half, turned, onto the lower half, so a back looks the same whichever way up it lies.
    /// </summary>
    public static void MakeHalfTurnSymmetric(byte[] rgba, int w, int h)
    {
        int n = w * h;
        for (int i = 0; i < n / 2; i++)
        {
            int j = n - 1 - i;
            for (int k = 0; k < 4; k++) rgba[j * 4 + k] = rgba[i * 4 + k];
        }
    }

    /// <summary>Encodes a picture as PNG (contact sheets and reviews; the cache uses its own format).</summary>
    public static byte[] EncodePng(CardPicture p)
    {
        var info = new SKImageInfo(p.Width, p.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(p.Rgba);
        using var img = SKImage.FromPixels(info, data, p.Width * 4);
        using var png = img.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }
}
