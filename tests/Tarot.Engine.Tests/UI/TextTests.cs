/*
 * Tests text from font files up to labels. FontLibrary turns a family and style into a face, whose
 * metrics give widths and heights; TextLayout uses those to place glyphs on lines; RichText splits
 * tagged text into styled runs; RichLabel reports the size its text needs. Expected positions are
 * mostly computed from the same metrics, so the tests check the layout rules and not the numbers
 * of a particular font.
 */
using System.Numerics;
using Tarot.Engine.UI;
using Tarot.Engine.UI.Text;

namespace Tarot.Engine.Tests.UI;

[Collection("engine")]
public sealed class TextTests
{
    private static readonly FontLibrary Fonts = FontLibrary.Default;
    private static FontFace Serif => Fonts.Get("NotoSerif");

    [Fact]
    public void The_metrics_reader_knows_latin_cyrillic_and_the_punctuation_of_the_texts()
    {
        foreach (var family in new[] { "NotoSerif", "NotoSans", "OldStandard", "Comfortaa", "EBGaramond12", "YanoneKaffeesatz" })
        {
            var m = Fonts.Get(family).Metrics;
            // Collects the lacking characters first, so a failure names them together with the
            // family.
            var missing = "AzЖжЁё«»—…".Where(c => !m.HasGlyph(c)).ToArray();
            Assert.True(missing.Length == 0, $"{family} lacks {new string(missing)}");
            Assert.True(m.Ascender > 0 && m.Descender < 0, family);
            Assert.True(m.Advance('Ш', 20) > m.Advance('.', 20), family);
        }
        // a size is the span from descender to ascender, as the glyph rasteriser sizes its atlases
        var s = Serif.Metrics;
        Assert.Equal(40f, s.AscentPx(40) + s.DescentPx(40), 3);
        Assert.False(s.HasGlyph(0x1F600));
        // U+E000 lies in the private use area and U+1F600 beyond 16 bits; equal advances show that
        // both take the same fallback.
        Assert.Equal(s.AdvanceUnits(0xE000), s.AdvanceUnits(0x1F600)); // unknown characters take the missing glyph's advance
    }

    [Fact]
    public void Characters_a_font_lacks_are_measured_and_drawn_with_the_default_family()
    {
        // the script face has Latin only
        var script = Fonts.Get("lobster");
        // This guards the test's premise: if the script face had the letter, the fallback below
        // would not be exercised.
        Assert.False(script.Metrics.HasGlyph('Ж'));
        var layout = TextLayout.Layout("Lobster Жизнь", script, 20, Vector4.One, 0, false, HorizontalAlign.Left);
        Assert.Same(script, layout.Glyphs[0].Face);
        var zhe = layout.Glyphs.Single(g => g.Codepoint == 'Ж');
        Assert.Equal(Fonts.Get(FontLibrary.DefaultFamily).Path, zhe.Face.Path);
        Assert.Equal(zhe.Face.Metrics.Advance('Ж', 20), zhe.Advance, 4);
    }

    [Fact]
    public void Styles_a_family_lacks_fall_back_with_a_synthetic_flag()
    {
        // A family without a bold file yields its regular file with FakeBold set, whereas
        // NotoSerif has an italic file of its own and needs no flag. An unknown family gives the
        // default one.
        var bold = Fonts.Get("EBGaramond12", FontStyle.Bold);
        Assert.EndsWith("EBGaramond12-Regular.otf", bold.Path);
        Assert.True(bold.FakeBold);
        var italic = Fonts.Get("NotoSerif", FontStyle.Italic);
        Assert.EndsWith("NotoSerif-Italic.ttf", italic.Path);
        Assert.False(italic.FakeItalic);
        Assert.Equal(Fonts.Get(FontLibrary.DefaultFamily).Path, Fonts.Get("NoSuchFamily").Path);
    }

    /// <summary>
    /// The rows cover wrapping at spaces, text that fits on one line, explicit line feeds with an
    /// empty line between, and a single word wider than the line, which has to be broken inside.
    /// </summary>
    [Theory]
    [InlineData("Звезда приходит после бури: самое трудное позади, и теперь можно перевести дух.", 180f)]
    [InlineData("Короткий текст", 400f)]
    [InlineData("Первая строка\nвторая строка\n\nчетвёртая", 500f)]
    [InlineData("Сверхдлинноесловобезпробелов", 60f)]
    public void Wrapped_lines_fit_the_width_and_keep_every_character(string text, float width)
    {
        var layout = TextLayout.Layout(text, Serif, 20, Vector4.One, width, wrap: true, HorizontalAlign.Left);
        foreach (var line in layout.Lines) Assert.True(line.Width <= width + 0.01f, $"line of {line.Width} in {width}");
        // every non-space character is placed once, in order
        var placed = string.Concat(layout.Glyphs.Where(g => g.Codepoint != ' ').Select(g => char.ConvertFromUtf32(g.Codepoint)));
        Assert.Equal(text.Replace(" ", "").Replace("\n", ""), placed);
        float lineH = Serif.Metrics.LineHeightPx(20);
        Assert.Equal(layout.Lines.Count * lineH, layout.Height, 3);
        // An empty line counts as well: three line feeds in the third row demand at least four
        // lines.
        Assert.True(layout.Lines.Count >= text.Count(c => c == '\n') + 1);
        // A single line is accepted only if the unwrapped text fits the width, which catches a
        // layout that does not wrap.
        Assert.True(layout.Lines.Count > 1 || face(text) <= width);

        static float face(string t) => FontLibrary.Default.Get("NotoSerif").Metrics.MeasureWidth(t, 20);
    }

    [Fact]
    public void Lines_break_at_spaces_before_breaking_inside_words()
    {
        var face = Serif;
        // One spare unit keeps rounding from pushing the second word to the next line.
        float w = face.Metrics.MeasureWidth("карта дня", 20) + 1;
        var layout = TextLayout.Layout("карта дня карта дня", face, 20, Vector4.One, w, true, HorizontalAlign.Left);
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal(face.Metrics.MeasureWidth("карта дня", 20), layout.Lines[0].Width, 3);
        // The first line holds characters 0 to 8 and the space is at 9, so the second line starts
        // at 10; the width checked above leaves that space out.
        Assert.Equal(10, layout.Lines[1].Start);

        var centred = TextLayout.Layout("дня", face, 20, Vector4.One, 200, true, HorizontalAlign.Center);
        Assert.Equal((200 - face.Metrics.MeasureWidth("дня", 20)) / 2, centred.Glyphs[0].X, 3);
        var right = TextLayout.Layout("дня  ", face, 20, Vector4.One, 200, true, HorizontalAlign.Right);
        Assert.Equal(200 - face.Metrics.MeasureWidth("дня", 20), right.Glyphs[0].X, 3); // trailing spaces do not push it left
    }

    [Fact]
    public void Rich_text_tags_style_runs_and_unknown_tags_stay_as_text()
    {
        var runs = RichText.Parse("Гадали <b>3 <i>раза</i></b> <color=#ff8000>сегодня</color> <size=30>!</size> <u>x</u>",
            Fonts, "NotoSerif", FontStyle.Regular, 20, Vector4.One);
        // Known tags vanish from the joined text, but the unknown u tag stays, brackets included.
        Assert.Equal("Гадали 3 раза сегодня ! <u>x</u>", string.Concat(runs.Select(r => r.Text)));
        var bold = runs.Single(r => r.Text == "3 ");
        Assert.Equal(FontStyle.Bold, bold.Face.Style);
        Assert.Equal(FontStyle.BoldItalic, runs.Single(r => r.Text == "раза").Face.Style);
        var orange = runs.Single(r => r.Text == "сегодня");
        // The hex pairs ff, 80 and 00 become 255, 128 and 0 out of 255; alpha stays 1 because the
        // tag gives none.
        Assert.Equal(new Vector4(1, 128 / 255f, 0, 1), orange.Color);
        Assert.Equal(30f, runs.Single(r => r.Text == "!").Size);
        Assert.All(runs.Where(r => r.Text.Contains("<u>")), r => Assert.Equal(20f, r.Size));
    }

    /// <summary>
    /// No frame is run between setting a text or width and reading the height, so the label must
    /// measure on demand.
    /// </summary>
    [Fact]
    public void A_label_reports_its_height_for_its_width_and_the_next_text()
    {
        using var ui = new UiFixture();
        var rt = ui.Rect(ui.CanvasObject, "text", 0, 0, 300, 40);
        var label = rt.GameObject.AddComponent<RichLabel>();
        label.FontSize = 20;
        label.Text = "Одна строка";
        float one = label.PreferredHeight;
        Assert.Equal(Serif.Metrics.LineHeightPx(20), one, 3);

        label.Text = string.Join(" ", Enumerable.Repeat("значение карты в этой позиции", 8));
        float many = label.PreferredHeight;
        Assert.True(many > one * 4, $"{many}");
        rt.SetWidth(600);
        Assert.True(label.PreferredHeight < many);
        // The preferred width is that of the text without wrapping, so it exceeds even the widened
        // rectangle.
        Assert.True(label.PreferredWidth > 600);
    }
}
