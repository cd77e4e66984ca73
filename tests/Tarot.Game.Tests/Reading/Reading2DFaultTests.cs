/*
 * Plays a spread with three positions but a deck of only two cards, to check that the reading
 * moves on to turning and saving when the cards run out rather than waiting for the last position
 * to be filled.
 */
using Tarot.Game.App;
using Tarot.Game.Reading;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.Reading;

public class Reading2DFaultTests
{
    [Fact]
    public void A_spread_with_more_positions_than_cards_is_turned_and_saved_once_the_cards_run_out()
    {
        using var app = TestApp.Start();
        app.Services.Text.Add("ft_few", "title:Мало карт\ndeck:crd_nc7;Коротко.;Звёздное небо\ncount:2\ninverse:no\nnames:cn_crd_nc7\nmbk:mbk_crd_nc7\nplaces:\n" +
                                        "p:300,300;Первая;m_general\np:700,300;Вторая;m_general\np:1100,300;Третья;m_general");
        var d = new Reading2DDriver(app);
        d.Menu.PPOK();
        d.Menu.FTModeClicked(1);
        app.God.ParseFT("ft_few");
        app.God.PlayFT();
        Assert.True(app.Host.RunUntil(() => app.World.CurrentScreen == Screens.Reading2D, 3f));
        app.Host.RunFrames(2);
        var boss = d.Boss;
        Assert.Equal(2, boss.cardsArray.Count);
        // Positions 2 and 0 are filled and 1 stays empty, so the gap lies in the middle and not at
        // the end.
        d.Lay(2);
        d.Lay(0);
        Assert.Equal((1, FTUIController.TurnHint), (boss.phase, d.Ui.tutorText!.Text));
        d.TurnAll();
        Assert.Equal(2, boss.phase);
        // Four parts: the header, two card lines and the empty string after the final line break.
        Assert.Equal(4, File.ReadAllText(app.PathOf("history/HS_0.txt")).Split('\n').Length);
    }
}
