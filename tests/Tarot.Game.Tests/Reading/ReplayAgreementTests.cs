using Tarot.Game.App;
using Tarot.Game.Reading;
using Tarot.Game.Tests.Reading3D;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.Reading;

/// <summary>A damaged history record opened from the menu's history list shows the same cards and texts in both views.</summary>
public class ReplayAgreementTests
{
    private const string Spread =
        "title:Проба\ndeck:crd_nc7;Коротко.;Звёздное небо\ncount:22\ninverse:yes\nnames:cn_crd_nc7\nmbk:mbk_crd_nc7\nplaces:\n" +
        "p:300,300;Первая;m_rp\np:700,300;Вторая;m_rp\np:1100,300;Третья;m_rp\np:700,750;Четвёртая;m_rp";

    // two variants a card: card c on lines 2c and 2c + 1
    private static string Variants(string word) =>
        string.Join("\n", Enumerable.Range(0, 22).SelectMany(c => new[] { $"{c}{word} А карты {c}", $"{c}{word} Б карты {c}" }));

    /// <summary>
    /// Kept in a file whose number has leading zeros. Lines: a card at a position the spread lacks; card 7 at
    /// position 0 with its second line; another card for position 0; card 7 again at position 1; card 4 reversed at
    /// position 1 with a line of card 1; card 12 at position 2 with its first line; a last line cut short, without its
    /// line break, which would put card 5 at position 3.
    /// </summary>
    private const string Record = "ft_rp;1.1.2026.9.5\n3,0,9\n7@15,0,0\n9@19,0,0\n7,1,1\n4@2,1,1\n12@24,0,2\n5,0,3";

    private static readonly (int card, int spot, bool reversed, string text)[] Expected =
    [
        (7, 0, false, "прямо Б карты 7"),
        (4, 1, true, "наоборот А карты 4"),
        (12, 2, false, "прямо А карты 12"),
    ];

    private static TestApp OpenFromHistory(bool flat)
    {
        var app = TestApp.Start(open: false);
        app.Services.Text.Add("ft_rp", Spread);
        app.Services.Text.Add("m_rp", Variants("прямо"));
        app.Services.Text.Add("m_rp_rev", Variants("наоборот"));
        Directory.CreateDirectory(app.PathOf("history"));
        File.WriteAllText(app.PathOf("history/HS_007.txt"), Record);
        app.World.OpenScreen(TarotApp.FirstScreen);
        app.Host.RunFrames(1);
        var d = new Reading2DDriver(app);
        d.Menu.PPOK();
        d.Menu.FTModeClicked(flat ? 1 : 0);
        d.Menu.HistoryClicked();
        app.Host.RunSeconds(0.7f);
        d.Click(d.Menu.ShownEntries().Single().GameObject);
        d.Click(d.Menu.goButton!.GameObject);
        Assert.True(app.Host.RunUntil(() => app.World.CurrentScreen == (flat ? Screens.Reading2D : Screens.Reading3D), 3f));
        app.Host.RunFrames(2);
        return app;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_damaged_record_shows_every_valid_card_once_with_its_own_text(bool flat)
    {
        using var app = OpenFromHistory(flat);
        var shown = new List<(int card, int spot, bool reversed, string text)>();
        if (flat)
        {
            var d = new Reading2DDriver(app);
            foreach (var c in d.Boss.cardsArray) shown.Add((c.cardNum, c.mySpot, c.isInversed, d.Read(c).text));
            Assert.False(d.Boss.pObjects[3].isTaken);
        }
        else
        {
            var d = new Reading3DDriver(app);
            var ui = d.Ui;
            app.Host.RunSeconds(2.6f);
            foreach (var c in d.Boss.PlacedCards.ToList())
            {
                d.Click(c.Transform.Position);
                Assert.True(app.Host.RunUntil(() => ui.PanelShown, 3));
                app.Host.RunFrames(2);
                shown.Add((c.cardNum, c.mySpot, c.isInversed, ui.ftText!.Text));
                ui.BackButtonClicked();
                app.Host.RunSeconds(0.5f);
            }
            Assert.False(d.Marker(3).isTaken);
        }
        Assert.Equal(Expected, shown.OrderBy(s => s.spot));
    }
}
