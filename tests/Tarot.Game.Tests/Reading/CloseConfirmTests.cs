/*
 * Checks when leaving a reading goes straight to the main menu and when a question comes first.
 * Each test starts its own TestApp, brings a reading to a chosen state, then looks at the current
 * screen and at ConfirmCloseShown. The two flat tests go through Reading2DDriver's clicks and
 * drags, while the 3D one sets the controller's state and calls the UI handlers itself. The
 * half-laid test is one running sequence, so its later steps depend on the single card laid near
 * its start.
 */
using Tarot.Engine.Input;
using Tarot.Game.App;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.Reading;

/// <summary>Closing a reading: at once when nothing would be lost, after a question when it is half laid.</summary>
public class CloseConfirmTests
{
    [Fact]
    public void A_half_laid_reading_asks_before_it_is_thrown_away()
    {
        using var app = TestApp.Start();
        var d = new Reading2DDriver(app);
        d.PlayFromMenu("ft_three_cards");
        var close = app.World.Find("Canvas/closeButton")!;

        // nothing laid yet: closes at once
        d.Click(close);
        Assert.Equal(Screens.MainMenu, app.World.CurrentScreen);

        d.PlayFromMenu("ft_three_cards");
        d.Lay(0);
        // The message prints phase, count and screen because a drag that missed its marker would
        // otherwise fail here without a hint of the reason.
        Assert.True(d.Boss.HalfLaid, $"phase {d.Boss.phase}, taken {d.Boss.takenCount}, screen {app.World.CurrentScreen}");
        d.Click(app.World.Find("Canvas/closeButton")!);
        Assert.Equal(Screens.Reading2D, app.World.CurrentScreen);
        Assert.True(d.Ui.ConfirmCloseShown);

        // Esc answers "continue"; the reading goes on where it was
        app.Host.Script.KeyPress(Key.Escape);
        app.Host.RunScript(1);
        Assert.False(d.Ui.ConfirmCloseShown);
        Assert.Equal(1, d.Boss.takenCount);
        d.Click(app.World.Find("Canvas/closeButton")!);
        d.Click(app.World.Find("Canvas/confirmClose/panel/continue")!);
        Assert.False(d.Ui.ConfirmCloseShown);
        Assert.Equal(Screens.Reading2D, app.World.CurrentScreen);

        // the table under the question cannot be touched: a drag from the deck lays nothing
        app.Host.Script.KeyPress(Key.Escape); // Esc acts as the close button
        app.Host.RunScript(1);
        Assert.True(d.Ui.ConfirmCloseShown);
        // Lay does not report whether the card landed, so the count is the real check: it would be
        // 2 if the drag had got through the question.
        d.Lay(1);
        Assert.Equal(1, d.Boss.takenCount);

        d.Click(app.World.Find("Canvas/confirmClose/panel/close")!);
        Assert.Equal(Screens.MainMenu, app.World.CurrentScreen);
        // GetFiles throws on a missing folder, so a folder that was never created is treated like
        // an empty one: either way the abandoned reading left no record.
        Assert.Empty(Directory.Exists(app.PathOf("history")) ? Directory.GetFiles(app.PathOf("history")) : []);
    }

    [Fact]
    public void A_finished_reading_closes_at_once()
    {
        using var app = TestApp.Start();
        var d = new Reading2DDriver(app);
        d.PlayFromMenu("ft_three_cards");
        d.LayAndTurnAll();
        Assert.False(d.Boss.HalfLaid);
        d.Click(app.World.Find("Canvas/closeButton")!);
        Assert.Equal(Screens.MainMenu, app.World.CurrentScreen);
    }

    [Fact]
    public void The_3D_reading_asks_too_once_a_card_is_on_the_table()
    {
        using var app = TestApp.Start();
        var god = app.God;
        god.ParseFT("ft_three_cards");
        god.is2D = false;
        god.curGameMode = MainController.GameMode.FT;
        app.World.OpenScreen(Screens.Reading3D);
        app.Host.RunFrames(2);
        var boss = app.World.FindWithTag("ft_controller")!.GetComponent<Tarot.Game.Reading.FTController>()!;
        var ui = Tarot.Game.Reading.ReadingUI.Find(app.World)!;
        // Phase 3 and one entry in placedCardsIndex are enough to make the close button ask, so no
        // card has to be dragged in the 3D scene.
        boss.phase = 3; // laying, one card down
        boss.placedCardsIndex.Add(0);
        ui.CloseButtonClicked();
        app.Host.RunFrames(1);
        Assert.True(ui.ConfirmCloseShown);
        Assert.Equal(Screens.Reading3D, app.World.CurrentScreen);
        ui.ConfirmCloseClicked();
        app.Host.RunFrames(1);
        Assert.Equal(Screens.MainMenu, app.World.CurrentScreen);
    }
}
