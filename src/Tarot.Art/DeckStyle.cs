/*
 * Turns a deck prefix into the complete look of that deck: its manner, colours, fonts, lettering
 * size and seed. For picks the recipe by prefix and fills a DeckStyle, using T to lay ten hex
 * strings into an array in the order of the Tone enum. Drawing code then names a role such as
 * Tone.Skin, and the indexer finds the deck's colour for it by position. The enum, the parameters
 * of T and the array it builds therefore have to keep one common order. The properties are
 * init-only, but the Tones array inside can still be written to.
 */
using SkiaSharp;

namespace Tarot.Art;

/// <summary>How a deck lays its colour: the drawing manner decides fills, outlines, textures and ornaments.</summary>
public enum Manner { Engraving, Nouveau, Celestial, Flat, StainedGlass, Woodcut, Watercolor, Gilded, Aurora, Alchemy, Malachite }

/// <summary>The colour roles an emblem asks for; each deck answers them with its own colours.</summary>
public enum Tone { Main, Second, Accent, Light, Dark, Metal, Skin, Sky, Water, Leaf }

/// <summary>Everything that makes one deck look like itself.</summary>
public sealed class DeckStyle
{
    /// <summary>
    /// The key this style was looked up by, stored as given to For, such as "crd_nc7"; a sprite
    /// name adds an underscore and a card number or "back" to it.
    /// </summary>
    public required string Prefix { get; init; }
    /// <summary>
    /// Each recipe in For has a manner of its own, so within this table the manner also identifies
    /// the deck.
    /// </summary>
    public required Manner Manner { get; init; }
    /// <summary>Paper or ground colour.</summary>
    public required SKColor Paper { get; init; }
    /// <summary>Outline and lettering colour.</summary>
    public required SKColor Ink { get; init; }
    /// <summary>Colour of the border ornament.</summary>
    public required SKColor Frame { get; init; }
    /// <summary>Second colour of the border ornament.</summary>
    public required SKColor FrameAccent { get; init; }
    /// <summary>
    /// One colour per Tone, indexed by the enum's numeric value, so it needs ten entries in enum
    /// order. The compiler checks only that the array is set, not its length or order.
    /// </summary>
    public required SKColor[] Tones { get; init; }
    /// <summary>
    /// A font file name with its extension, not a family name; both .ttf and .otf occur, so the
    /// extension has to match the actual file.
    /// </summary>
    public required string TitleFont { get; init; }
    /// <summary>
    /// May name the same file as TitleFont, as the Nouveau, StainedGlass and Woodcut recipes do.
    /// </summary>
    public required string NumeralFont { get; init; }
    /// <summary>
    /// The default of 34 applies only to a style built without a size; each recipe in For sets its
    /// own, from 25 to 40.
    /// </summary>
    public float TitleSize { get; init; } = 34;
    /// <summary>
    /// Stays false where a recipe leaves it out, as the Nouveau and Celestial ones do.
    /// </summary>
    public bool TitleCaps { get; init; }
    /// <summary>Seed for the deck's textures and scattered decoration.</summary>
    public uint Seed { get; init; }

    /// <summary>
    /// Tone.Accent has the value 2, so for "crd_nc7" it gives the third colour, #EACB72. A tone
    /// added to the enum without a matching array entry throws IndexOutOfRangeException here.
    /// </summary>
    public SKColor this[Tone t] => Tones[(int)t];

    /// <summary>
    /// Six hex digits give an opaque colour. A malformed string makes SKColor.Parse throw, and only
    /// when that deck's recipe is run, so a typing slip shows up on the first request for that
    /// deck.
    /// </summary>
    private static SKColor C(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Ten named parameters instead of a params array make the compiler reject a recipe with a
    /// colour missing or left over. Since they are all strings, two swapped colours still compile
    /// and merely paint the wrong roles.
    /// </summary>
    private static SKColor[] T(string main, string second, string accent, string light, string dark, string metal,
        string skin, string sky, string water, string leaf) =>
        new[] { C(main), C(second), C(accent), C(light), C(dark), C(metal), C(skin), C(sky), C(water), C(leaf) };

    /// <summary>
    /// Builds a new style with a new Tones array on each call, so changing one result leaves later
    /// ones untouched. Matching is exact and case-sensitive; null or an unlisted prefix reaches the
    /// last arm and throws ArgumentException. The prefixes here are the same eleven as in Decks,
    /// which keeps its own list: a deck added only there would pass Decks.IsKnown and then throw
    /// here.
    /// </summary>
    public static DeckStyle For(string prefix) => prefix switch
    {
        "crd_nc2" => new DeckStyle
        {
            Prefix = prefix, Manner = Manner.Engraving, Seed = 2,
            Paper = C("#F2E8D0"), Ink = C("#1D1915"), Frame = C("#1D1915"), FrameAccent = C("#A8261E"),
            Tones = T("#E4D6B4", "#CDBB94", "#A8261E", "#FAF3E2", "#2B251F", "#D9C38E", "#F4EAD6", "#EDE2C8", "#D6CBB0", "#C9BF98"),
            TitleFont = "OldStandard-Bold.ttf", NumeralFont = "OldStandard-Regular.ttf", TitleCaps = true, TitleSize = 30,
        },
        "crd_nc3" => new DeckStyle
        {
            Prefix = prefix, Manner = Manner.Nouveau, Seed = 3,
            Paper = C("#F3ECDB"), Ink = C("#3E4A35"), Frame = C("#B8923F"), FrameAccent = C("#7E9670"),
            Tones = T("#9DB28A", "#D8A9A0", "#C9A04A", "#F8F1E0", "#4E6148", "#D6B25E", "#F2DCC8", "#DDE5CF", "#A9C3BA", "#7E9A6A"),
            TitleFont = "Comfortaa-Bold.ttf", NumeralFont = "Comfortaa-Bold.ttf", TitleSize = 30,
        },
        "crd_nc7" => new DeckStyle
        {
            Prefix = prefix, Manner = Manner.Celestial, Seed = 7,
            Paper = C("#0C1636"), Ink = C("#EACB72"), Frame = C("#E3BF62"), FrameAccent = C("#9DB0E8"),
            Tones = T("#26407F", "#3A2D6E", "#EACB72", "#C9D5F2", "#0A1230", "#E3BF62", "#B7C3E6", "#1A2C66", "#2E5AA0", "#3D6A8A"),
            TitleFont = "EBGaramond12-Italic.otf", NumeralFont = "EBGaramond12-Regular.otf", TitleSize = 38,
        },
        "crd_nc8" => new DeckStyle
        {
            Prefix = prefix, Manner = Manner.Flat, Seed = 8,
            Paper = C("#FBF8F2"), Ink = C("#5F667C"), Frame = C("#9AA3B8"), FrameAccent = C("#F0B7A8"),
            Tones = T("#7FA8D8", "#EE9F95", "#F2B95A", "#FFFDF8", "#7E7FB8", "#EDC46E", "#F4CDB6", "#DCE9F4", "#8FCFC5", "#93C68A"),
            TitleFont = "Comfortaa-Bold.ttf", NumeralFont = "Comfortaa-Regular.ttf", TitleSize = 28,
        },
        "crd_nc10" => new DeckStyle
        {
            Prefix = prefix, Manner = Manner.StainedGlass, Seed = 10,
            Paper = C("#15120F"), Ink = C("#121010"), Frame = C("#121010"), FrameAccent = C("#E2A72A"),
            Tones = T("#1F52B0", "#B3142F", "#E3A526", "#F0E4BC", "#5A2C86", "#E8C04A", "#F0D2AE", "#3F7FCB", "#2A8DB5", "#1E8C4E"),
            TitleFont = "NotoSerif-Bold.ttf", NumeralFont = "NotoSerif-Bold.ttf", TitleSize = 30, TitleCaps = true,
        },
        "crd_nc11" => new DeckStyle
        {
            Prefix = prefix, Manner = Manner.Woodcut, Seed = 11,
            Paper = C("#F1E2BF"), Ink = C("#17110D"), Frame = C("#17110D"), FrameAccent = C("#C8291E"),
            Tones = T("#C8291E", "#3C8A3A", "#F0B42A", "#F6EBCD", "#2A1E16", "#E8A82A", "#F3CFA0", "#F6E6B8", "#4E86B8", "#3C8A3A"),
            TitleFont = "YanoneKaffeesatz-Bold.otf", NumeralFont = "YanoneKaffeesatz-Bold.otf", TitleSize = 40, TitleCaps = true,
        },
        "crd_nc12" => new DeckStyle
        {
            Prefix = prefix, Manner = Manner.Watercolor, Seed = 12,
            Paper = C("#FAF5EA"), Ink = C("#4A3E36"), Frame = C("#8BA7C4"), FrameAccent = C("#E2A07C"),
            Tones = T("#4F86C0", "#DC7F58", "#E2AE35", "#FFFDF6", "#5B4A86", "#D09A3C", "#EDB690", "#B9D2EA", "#5AA4BA", "#6FAE66"),
            TitleFont = "EBGaramond12-Italic.otf", NumeralFont = "EBGaramond12-Regular.otf", TitleSize = 36,
        },
        "crd_nc13" => new DeckStyle
        {
            Prefix = prefix, Manner = Manner.Gilded, Seed = 13,
            Paper = C("#0D0B09"), Ink = C("#E0BC5A"), Frame = C("#D4AF37"), FrameAccent = C("#8A1C16"),
            Tones = T("#1E1913", "#2A2116", "#D4AF37", "#F3DC92", "#070605", "#D4AF37", "#2C241A", "#15110C", "#1A1712", "#221D14"),
            TitleFont = "OldStandard-Regular.ttf", NumeralFont = "OldStandard-Bold.ttf", TitleSize = 28, TitleCaps = true,
        },
        "crd_nc14" => new DeckStyle
        {
            Prefix = prefix, Manner = Manner.Aurora, Seed = 14,
            Paper = C("#071E28"), Ink = C("#DCE6EE"), Frame = C("#C9D4DE"), FrameAccent = C("#4FE3A4"),
            Tones = T("#2A7F92", "#6A48A8", "#4FE3A4", "#DCE6EE", "#06141C", "#C9D4DE", "#A9B8C8", "#0F3442", "#1D6A80", "#2F8A6A"),
            TitleFont = "NotoSans-Regular.ttf", NumeralFont = "NotoSans-Bold.ttf", TitleSize = 25, TitleCaps = true,
        },
        "crd_nc21" => new DeckStyle
        {
            Prefix = prefix, Manner = Manner.Alchemy, Seed = 21,
            Paper = C("#E6D2A2"), Ink = C("#4E3118"), Frame = C("#5A3A1E"), FrameAccent = C("#8E3A22"),
            Tones = T("#C9A66A", "#B7894E", "#8E3A22", "#F1E2BC", "#4E3118", "#C8963E", "#EAD4A8", "#E3CD98", "#BFA678", "#A08A50"),
            TitleFont = "EBGaramond12-Regular.otf", NumeralFont = "EBGaramond12-Italic.otf", TitleSize = 36,
        },
        "crd_nc22" => new DeckStyle
        {
            Prefix = prefix, Manner = Manner.Malachite, Seed = 22,
            Paper = C("#0F5236"), Ink = C("#06261A"), Frame = C("#C08A44"), FrameAccent = C("#F0C987"),
            Tones = T("#1C7A4E", "#3FA873", "#D9A455", "#E8D2A0", "#06261A", "#C08A44", "#E2BC84", "#2E9465", "#3AA37A", "#58B888"),
            TitleFont = "NotoSerif-Bold.ttf", NumeralFont = "OldStandard-Bold.ttf", TitleSize = 30, TitleCaps = true,
        },
        _ => throw new ArgumentException($"unknown deck prefix '{prefix}'", nameof(prefix)),
    };
}
