/*
 * Covers how a spread definition becomes a table layout and how the catalogue of spreads is read.
 * Parse registers a definition text under a name and has MainController.ParseFT load it; the
 * outcome is left on the controller in ftname, ftinfo, ftplaces and ftValid, which the tests
 * inspect. Each call to ParseFT replaces the previous spread, and PlayFT then acts on whatever was
 * parsed last.
 */
using System.Numerics;
using Tarot.Game.App;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.App;

public class SpreadDefinitionTests
{
    /// <summary>
    /// {0} takes the inverse value. The text ends right after "places:" because Parse puts a line
    /// break before each position, so a spread without positions has no blank last line.
    /// </summary>
    private const string Header =
        "title:Три карты\ndeck:crd_nc7;Прошлое, настоящее и будущее.;Звёздное небо\ncount:78\ninverse:{0}\nnames:cn_crd_nc7\nmbk:mbk_crd_nc7\nplaces:";

    private static MainController Parse(TestApp app, string inverse, params string[] positions)
    {
        var text = string.Format(Header, inverse) + string.Concat(positions.Select(p => "\n" + p));
        app.Services.Text.Add("ft_test", text);
        app.God.ParseFT("ft_test");
        return app.God;
    }

    [Fact]
    public void The_header_fills_the_spread_info_and_the_back_gives_the_card_size()
    {
        using var app = TestApp.Start();
        var god = Parse(app, "yes");
        Assert.Equal("ft_test", god.ftname);
        var i = god.ftinfo;
        Assert.Equal(("Три карты", "crd_nc7", "Прошлое, настоящее и будущее.", "Звёздное небо"), (i.ftname, i.crdPrefix, i.tutorial, i.deckName));
        Assert.Equal((78, true, "cn_crd_nc7", "mbk_crd_nc7"), (i.cardsCount, i.canInverse, i.cardNameFile, i.mbkFile));
        // The definition holds no card size; 420 by 720 comes from the card back of the crd_nc7
        // deck.
        Assert.Equal((420f, 720f), (i.cardWidth, i.cardHeight));
        Assert.Empty(god.ftplaces);
    }

    [Theory]
    [InlineData("yes", true)]
    [InlineData("Yes", false)]
    [InlineData("yes ", false)]
    [InlineData("no", false)]
    public void Only_exactly_yes_allows_reversed_cards(string data, bool expected)
    {
        using var app = TestApp.Start();
        Assert.Equal(expected, Parse(app, data).ftinfo.canInverse);
    }

    /// <summary>
    /// The layout is 1400 by 1000 and x is mirrored: x = 2 - 4 * 700 / 1400 = 0 for the middle row.
    /// Depth is z = -1.43 + 2.86 * 500 / 1400 = -0.4086, also divided by 1400, which is why y =
    /// 1000 ends at 0.6129 and not at 1.43.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2f, -1.43f)]
    [InlineData(1400, 1000, -2f, 0.6129f)]
    [InlineData(700, 500, 0f, -0.4086f)]
    public void Positions_map_onto_the_3D_table(int x, int y, float px, float pz)
    {
        using var app = TestApp.Start();
        var place = Parse(app, "yes", $"p:{x},{y};Суть;m_general").ftplaces.Single();
        Assert.Equal(new Vector2(x, y), place.rawPos);
        Assert.Equal(px, place.pos.X, 3);
        Assert.Equal(0f, place.pos.Y);
        Assert.Equal(pz, place.pos.Z, 3);
        Assert.Equal(("Суть", "m_general"), (place.name, place.resFile));
    }

    [Fact]
    public void The_transform_divides_both_coordinates_by_the_layout_width()
    {
        // Depth is 440 * 1000 / 1400, about 314.3. Dividing by the layout height would give 440
        // and stretch the spread.
        var v = MainController.ConvertPosToV3(700, 1000, new Vector2(1400, 1000), new Vector2(616, 440));
        Assert.Equal(new Vector3(308, 0, 440f * 1000 / 1400), v);
    }

    [Fact]
    public void A_second_spread_replaces_the_first_completely()
    {
        using var app = TestApp.Start();
        Parse(app, "yes", "p:100,300;А;m_past", "p:300,300;Б;m_present");
        var god = Parse(app, "no", "p:700,500;В;m_future");
        Assert.Equal(["В"], god.ftplaces.Select(p => p.name));
        Assert.False(god.ftinfo.canInverse);
    }

    [Fact]
    public void A_missing_definition_gives_an_empty_spread_and_a_log_line()
    {
        using var app = TestApp.Start();
        app.God.ParseFT("ft_does_not_exist");
        Assert.Empty(app.God.ftplaces);
        // The requested name is kept even though nothing was loaded, so ftname alone does not show
        // that a spread is usable.
        Assert.Equal("ft_does_not_exist", app.God.ftname);
        Assert.Contains(app.Log.Lines, l => l.Contains("ft_does_not_exist"));
    }

    [Fact]
    public void Catalogue_lines_are_categories_or_entries_of_three_fields()
    {
        string[] lines =
        [
            "$CATEGORY=Общие расклады",
            "Три карты;Прошлое, настоящее, будущее.;ft_three;лишнее поле",
            "$CATEGORYLOVE=Любовь=старое",
            "Двое;О паре.;ft_pair",
            "$CATEGORY без знака",
        ];
        var cats = SpreadCatalogue.Read(lines);
        // A category name runs from the first equals sign to the second, so "=старое" is dropped.
        // A category line without the sign still opens a category, with an empty name, although
        // CategoryName returns null for it.
        Assert.Equal(["Общие расклады", "Любовь", ""], cats.Select(c => c.Name));
        Assert.Equal(new SpreadCatalogue.Entry("Три карты", "Прошлое, настоящее, будущее.", "ft_three", 1), cats[0].Entries.Single());
        Assert.Equal("ft_pair", cats[1].Entries.Single().DefinitionName);
        Assert.Null(SpreadCatalogue.CategoryName(lines[4]));
        Assert.Equal(2, SpreadCatalogue.Entries(lines).Count);
    }

    /// <summary>
    /// The first three rows fail on the card count alone; the last two ask for more positions than
    /// the 78 cards can fill.
    /// </summary>
    [Theory]
    [InlineData("100000", 3)]
    [InlineData("2147483647", 3)]
    [InlineData("-5", 3)]
    [InlineData("78", 79)]
    [InlineData("78", 100000)]
    public void A_spread_too_large_to_lay_is_skipped_with_a_log_line_and_never_opened(string count, int positions)
    {
        using var app = TestApp.Start();
        // The remainders keep the coordinates inside the 1400 by 1000 layout, so the count or the
        // number of positions is the reason for the refusal.
        var text = Header.Replace("count:78", "count:" + count).Replace("{0}", "no") +
                   string.Concat(Enumerable.Range(0, positions).Select(i => $"\np{i}:{i % 1400},{i % 1000};П{i};mean"));
        app.Services.Text.Add("ft_big", text);
        var god = app.God;
        god.ParseFT("ft_big");
        Assert.False(god.ftValid);
        Assert.Empty(god.ftplaces);
        Assert.Equal(0, god.ftinfo.cardsCount);
        Assert.Contains(app.Log.Lines, l => l.StartsWith("error: spread ft_big skipped: ", StringComparison.Ordinal));
        // PlayFT must ignore a refused spread; the frames give a wrongly started scene change time
        // to show in curGameMode.
        god.PlayFT();
        app.Host.RunFrames(3);
        Assert.Equal(MainController.GameMode.MENU, god.curGameMode);

        // a usable spread after it opens as before
        god.ParseFT("ft_three_cards");
        Assert.True(god.ftValid);
    }
}
