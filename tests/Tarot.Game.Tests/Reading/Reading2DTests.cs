/*
 * Exercises the flat reading from opening to replay, through the same clicks, drags and keys a
 * user would give. The controller's phase marks the progress: 0 while cards are laid, 1 when they
 * wait to be turned, 2 when they can be read. Tests either start from a real menu entry or use
 * FixtureApp and Open, which add a ten-position spread with predictable texts and start it without
 * a menu entry. Mode flags and settings have to be set before Open, since the table is checked as
 * soon as it appears.
 */
using System.Numerics;
using Tarot.Engine.Input;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Reading;
using Tarot.Game.Tests.TestSupport;
using static Tarot.Game.App.MainController;

namespace Tarot.Game.Tests.Reading;

public class Reading2DTests
{
    /// <summary>
    /// Compares four floats at once, each of which must differ by less than eps; marker positions
    /// come from scaled layout numbers and are not exact.
    /// </summary>
    private sealed class Tolerance(float eps) : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < eps && MathF.Abs(a.Item2 - b.Item2) < eps && MathF.Abs(a.Item3 - b.Item3) < eps && MathF.Abs(a.Item4 - b.Item4) < eps;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; a constant is the
        /// simple way to guarantee that.
        /// </summary>
        public int GetHashCode((float, float, float, float) v) => 0;
    }

    /// <summary>
    /// The array index is the line number in the resource, which is what randomAnswerIndex refers
    /// to. Lines are not trimmed, so callers trim where it matters.
    /// </summary>
    private static string[] Lines(TestApp app, string resource) => app.Services.Text.Load(resource)!.Split('\n');

    private static Vector3 Local(Tarot.Engine.Core.Component c) => c.Transform.LocalPosition;

    /// <summary>
    /// One long path in which each stage feeds the next: the record written after turning is the
    /// one the history list opens, and the texts read the first time are what the replay is
    /// compared with.
    /// </summary>
    [Fact]
    public void A_spread_from_the_menu_is_laid_turned_recorded_and_reopened_with_the_same_cards_and_texts()
    {
        using var app = TestApp.Start();
        var d = new Reading2DDriver(app);
        d.PlayFromMenu("ft_three_cards");
        var boss = d.Boss;
        var ui = d.Ui;
        Assert.Equal((GameMode.FT, 0), (app.God.curGameMode, boss.phase));
        Assert.True(ui.closeButtonObj!.ActiveSelf);
        Assert.Equal((true, FTUIController.DragHint), (ui.canShuffleLabelObj!.ActiveSelf, ui.tutorText!.Text));
        // 480,616 on the 1400-wide layout is (211.2, 193.6) on the 616 x 440 table: x - 308, 220 - y + 20
        var m0 = boss.pObjects[0].GetComponent<RectTransform>()!.AnchoredPosition;
        var m2 = boss.pObjects[2].GetComponent<RectTransform>()!.AnchoredPosition;
        Assert.Equal((-96.8f, 46.4f, 96.8f, 46.4f), (m0.X, m0.Y, m2.X, m2.Y), new Tolerance(1e-3f));
        Assert.Equal(3, boss.cardsArray.Count);
        Assert.Equal(3, boss.cardsArray.Select(c => c.cardNum).Distinct().Count());
        // Cards not yet laid wait exactly on the deck, which is where the driver starts its drags.
        Assert.All(boss.cardsArray, c => Assert.Equal(Local(boss.deck!.GetComponent<RectTransform>()!), Local(c)));

        // laid out of position order: the record keeps the order of laying
        int[] order = [2, 0, 1];
        foreach (var p in order) d.Lay(p);
        // cardsArray follows the order of dealing, not of positions, so its first card has mySpot
        // 2.
        Assert.Equal(order, boss.cardsArray.Select(c => c.mySpot));
        Assert.All(boss.cardsArray, c => Assert.Equal(Local(boss.pObjects[c.mySpot]), Local(c)));
        Assert.Equal((1, FT2DController.TurnHint), (boss.phase, ui.tutorText.Text));
        // Laying alone writes nothing; the record appears only once the cards are turned.
        Assert.False(File.Exists(app.PathOf("history/HS_0.txt")));

        d.TurnAll();
        Assert.Equal((2, FT2DController.ReadHint), (boss.phase, ui.tutorText.Text));
        Assert.All(boss.cardsArray, c => Assert.True(c.isFlipped && c.FaceShown));
        var record = File.ReadAllText(app.PathOf("history/HS_0.txt"));
        var expected = "ft_three_cards;22.12.2026.12.0\n" + string.Concat(boss.cardsArray.Select(c =>
            $"{c.cardNum}@{boss.randomAnswerIndex[c.mySpot]},{(c.isInversed ? 1 : 0)},{c.mySpot}\n"));
        Assert.Equal(expected, record);
        Assert.Equal(1, app.Services.Preferences.GetInt("ft_three_cards_usecount", 0));
        Assert.Equal("22.12.2026.12.0", app.Services.Preferences.GetString("ft_three_cards_lastuse"));

        // Keyed by position, so that the replayed cards can be matched whatever order they come
        // in.
        var shown = new Dictionary<int, (int card, bool reversed, string text)>();
        foreach (var card in boss.cardsArray)
        {
            var place = boss.places[card.mySpot];
            var file = Lines(app, place.resFile + (card.isInversed ? "_rev" : ""));
            var read = d.Read(card);
            Assert.Equal(Lines(app, "cn_crd_nc2")[card.cardNum].Trim(), read.name);
            Assert.Equal(place.name, read.position);
            // Each line of a meaning file starts with the card's number; Strip cuts one digit for
            // cards below 10 and two for the others, leaving the text the panel shows.
            Assert.Equal(Reading2DDriver.Strip(file[boss.randomAnswerIndex[card.mySpot]], card.cardNum), read.text);
            Assert.Equal((card.isInversed ? "Перевёрнутое" : "Прямое") + " · " + CardCorrespondences.Line(card.cardNum), read.orientation);
            shown[card.mySpot] = (card.cardNum, card.isInversed, read.text);
        }

        // Esc first puts the enlarged card back, then closes the reading
        d.Click(boss.cardsArray[0].GameObject);
        app.Host.RunSeconds(0.8f);
        Assert.True(boss.inFocus);
        // The close button is hidden while a card is enlarged, so Esc has to put the card back
        // before it can leave the reading.
        Assert.False(ui.closeButtonObj.ActiveSelf);
        app.Host.Script.KeyPress(Key.Escape);
        app.Host.RunSeconds(0.5f);
        Assert.False(boss.inFocus);
        Assert.Equal(Vector3.One, boss.cardsArray[0].Transform.LocalScale);
        Assert.Equal(Screens.Reading2D, app.World.CurrentScreen);
        app.Host.Script.KeyPress(Key.Escape);
        app.Host.RunFrames(3);
        Assert.Equal(Screens.MainMenu, app.World.CurrentScreen);
        Assert.Equal(1, app.ControllerCount());
        Assert.Equal((GameMode.MENU, false, false, false), (app.God.curGameMode, app.God.isHistWatching, app.God.isResWatching, app.God.isTarotPro));

        // the history list opens the record again, already laid out and turned
        d.Menu.HistoryClicked();
        app.Host.RunSeconds(0.7f);
        var entry = d.Menu.ShownEntries().First();
        d.Click(entry.GameObject);
        d.PressPlay();
        boss = d.Boss;
        // A replay starts in phase 2, with nothing to lay or turn.
        Assert.Equal((GameMode.HISTORY, 2), (app.God.curGameMode, boss.phase));
        Assert.True(d.Ui.closeButtonObj!.ActiveSelf);
        app.Host.RunSeconds(1.2f);
        Assert.Equal(3, boss.cardsArray.Count);
        foreach (var card in boss.cardsArray)
        {
            Assert.Equal(Local(boss.pObjects[card.mySpot]), Local(card));
            Assert.True(card.FaceShown);
            Assert.Equal(shown[card.mySpot], (card.cardNum, card.isInversed, card.cText));
            Assert.Equal(shown[card.mySpot].text, d.Read(card).text);
        }
        // Watching a record must neither write a second one nor count as another use.
        Assert.Single(HistoryRecord.Numbers(app.Services.Data));
        Assert.Equal(1, app.Services.Preferences.GetInt("ft_three_cards_usecount", 0));
    }

    /// <summary>
    /// Ten positions in two rows of five, all reading the same meaning resource, with the full 78
    /// cards and reversals allowed.
    /// </summary>
    private const string Fixture =
        "title:Проба\ndeck:crd_nc7;Проба.;Звёздное небо\ncount:78\ninverse:yes\nnames:cn_crd_nc7\nmbk:mbk_crd_nc7\nplaces:\n" +
        "p:200,300;Один;m_fx\np:400,300;Два;m_fx\np:600,300;Три;m_fx\np:800,300;Четыре;m_fx\np:1000,300;Пять;m_fx\n" +
        "p:200,700;Шесть;m_fx\np:400,700;Семь;m_fx\np:600,700;Восемь;m_fx\np:800,700;Девять;m_fx\np:1000,700;Десять;m_fx";

    private static TestApp FixtureApp(Action<TestApp>? before = null)
    {
        var app = TestApp.Start();
        app.Services.Text.Add("ft_fx", Fixture);
        app.Services.Text.Add("m_fx", string.Join("\n", Enumerable.Range(0, 78).Select(n => $"{n}прямо {n}")));
        app.Services.Text.Add("m_fx_rev", string.Join("\n", Enumerable.Range(0, 78).Select(n => $"{n}наоборот {n}")));
        before?.Invoke(app);
        return app;
    }

    /// <summary>
    /// Starts a spread through ParseFT and PlayFT, so it needs no entry in the menu, and keeps the
    /// mode the caller has set. It must begin on the main menu, where the driver finds Menu. If the
    /// table does not appear within 3 seconds, the failure shows the current screen and the log.
    /// </summary>
    private static Reading2DDriver Open(TestApp app, string spread = "ft_fx")
    {
        var d = new Reading2DDriver(app);
        d.Menu.PPOK();
        d.Menu.FTModeClicked(1);
        app.God.ParseFT(spread);
        app.God.PlayFT();
        Assert.True(app.Host.RunUntil(() => app.World.CurrentScreen == Screens.Reading2D, 3f),
            app.World.CurrentScreen + ": " + string.Join("\n", app.Log.Lines));
        app.Host.RunFrames(2);
        return d;
    }

    [Fact]
    public void Reversed_cards_read_the_rev_file_and_drops_land_on_their_own_markers()
    {
        using var app = FixtureApp();
        var d = Open(app);
        var boss = d.Boss;
        // The deal must hold both orientations, or the checks below would cover only one case and
        // the search for a reversed card would throw.
        Assert.Contains(boss.cardsArray, c => c.isInversed);
        Assert.Contains(boss.cardsArray, c => !c.isInversed);
        foreach (var c in boss.cardsArray)
        {
            // only the face turns for a reversed card
            Assert.Equal(c.isInversed ? 180f : 0f, MathF.Abs(c.Face!.Transform.LocalEulerAngles.Z), 2);
            Assert.Equal(0f, c.Back!.Transform.LocalEulerAngles.Z, 2);
        }

        // dropped on the bare cloth, the card flies back and stays the next one to lay
        var first = boss.cardsArray[0];
        d.LayAt(Reading2DDriver.Centre(boss.GameObject.World!.Find("tableCanvas/board")!) + new Vector2(560, 0));
        // A refused drop leaves no trace: the count stays 0, the card keeps mySpot -1 and no
        // marker is taken.
        Assert.Equal((0, -1), (boss.takenCount, first.mySpot));
        Assert.Equal(boss.deck!.Transform.LocalPosition, Local(first));
        Assert.DoesNotContain(boss.pObjects, m => m.isTaken);

        // each next card is dropped, and held over its marker, while the one before is still coming down
        for (int p = 0; p < 10; p++) d.Lay(p, settle: 0, holdFrames: 20);
        // With settle 0 the driver runs no extra time after a drop, so the last cards need this
        // pause to reach their markers before positions are compared exactly.
        app.Host.RunSeconds(0.8f);
        Assert.Equal(Enumerable.Range(0, 10), boss.cardsArray.Select(c => c.mySpot));
        Assert.All(boss.cardsArray, c => Assert.Equal(Local(boss.pObjects[c.mySpot]), Local(c)));
        Assert.All(boss.pObjects, m => Assert.True(m.isTaken));

        d.TurnAll();
        Assert.Equal(2, boss.phase);
        foreach (var c in boss.cardsArray)
        {
            Assert.Equal((c.isInversed ? "наоборот " : "прямо ") + c.cardNum, c.cText);
            // The fixture has exactly one line per card, so the chosen line number must equal the
            // card number.
            Assert.Equal(c.cardNum, boss.randomAnswerIndex[c.mySpot]);
        }
        var reversed = boss.cardsArray.First(c => c.isInversed);
        Assert.Equal(("наоборот " + reversed.cardNum, "Перевёрнутое · " + CardCorrespondences.Line(reversed.cardNum)), (d.Read(reversed).text, d.Read(reversed).orientation));
    }

    [Fact]
    public void A_professional_request_is_laid_without_a_record_and_a_result_shows_the_professionals_texts()
    {
        using var app = FixtureApp();
        // Together with the flag this makes the opened reading a TPFT one; the second half of the
        // test adds isResWatching and gets TPRESULT instead.
        app.God.curGameMode = GameMode.PRO;
        app.God.isTarotPro = true;
        var d = Open(app, "ft_three_cards");
        var boss = d.Boss;
        Assert.Equal(GameMode.TPFT, app.God.curGameMode);
        d.LayAndTurnAll();
        Assert.Equal(2, boss.phase);
        // A request leaves neither a record nor a use count, and each card shows the notice in
        // place of a meaning.
        Assert.Empty(HistoryRecord.Numbers(app.Services.Data));
        Assert.False(app.Services.Preferences.HasKey("ft_three_cards_usecount"));
        Assert.All(boss.cardsArray, c => Assert.Equal(FT2DController.ProNotice, c.cText));
        var ui = d.Ui;
        Assert.True(ui.sendTPButtonObj!.ActiveSelf);
        d.Click(ui.sendTPButtonObj);
        Assert.Equal((false, true), (ui.sendTPButtonObj.ActiveSelf, ui.hourglassObj!.ActiveSelf));
        Assert.Contains("send tp", app.Log.Lines);
        // The FALSE answer undoes the waiting state: the hourglass goes and the send button
        // returns.
        app.God.CheckTPStatusCallback("FALSE", "");
        Assert.Equal((true, false), (ui.sendTPButtonObj.ActiveSelf, ui.hourglassObj.ActiveSelf));

        // Open works from the main menu, so the first table has to be left before the result can
        // be opened.
        app.God.GoBack();
        app.Host.RunFrames(2);
        // Position 9 does not exist in a spread of three, so the last entry must be dropped. The
        // other two keep their given order, card 40 before card 3, even though their positions run
        // 2 then 0.
        app.God.curMFTResults =
        [
            new() { cardNumber = 40, cardInversion = 1, cardPlace = 2, masterTelling = "Итог за вами." },
            new() { cardNumber = 3, cardInversion = 0, cardPlace = 0, masterTelling = "Начало было тихим." },
            new() { cardNumber = 77, cardInversion = 0, cardPlace = 9, masterTelling = "нет такой позиции" },
        ];
        app.God.curGameMode = GameMode.PRO;
        app.God.isResWatching = true;
        d = Open(app, "ft_three_cards");
        boss = d.Boss;
        Assert.Equal((GameMode.TPRESULT, 2), (app.God.curGameMode, boss.phase));
        Assert.Equal([(40, true, 2, "Итог за вами."), (3, false, 0, "Начало было тихим.")],
            boss.cardsArray.Select(c => (c.cardNum, c.isInversed, c.mySpot, c.cText)));
        Assert.Equal("Итог за вами.", d.Read(boss.cardsArray[0]).text);
        Assert.Empty(HistoryRecord.Numbers(app.Services.Data));
    }

    /// <summary>
    /// Settings 0, 1 and 2 give sizes 22, 28 and 32; a value outside these, such as 7, falls back
    /// to 24. TUTORIAL 0 hides the hint label.
    /// </summary>
    [Theory]
    [InlineData("0", "1", 22f, true)]
    [InlineData("1", "1", 28f, true)]
    [InlineData("2", "0", 32f, false)]
    [InlineData("7", "1", 24f, true)]
    public void The_text_size_and_hint_settings_shape_the_panel(string fontSize, string tutorial, float size, bool hintShown)
    {
        using var app = FixtureApp();
        SetSettingForKey("FONTSIZE", fontSize, "settings.txt");
        SetSettingForKey("TUTORIAL", tutorial, "settings.txt");
        var d = Open(app);
        var ui = d.Ui;
        Assert.Equal(size, ui.ftText!.FontSize);
        Assert.Equal(hintShown, ui.canShuffleLabelObj!.ActiveSelf);
        d.LayAndTurnAll();
        // The hint text moves on with the phase even when its label is hidden; the setting affects
        // only visibility.
        Assert.Equal(FT2DController.ReadHint, ui.tutorText!.Text);
        Assert.Equal(hintShown, ui.canShuffleLabelObj.ActiveSelf);

        // a long text fills the scroll content and the view starts at its top; a short one is centred
        var card = d.Boss.cardsArray[0];
        // The text is replaced after turning and before the click, because the panel takes cText
        // when the card is opened. Forty sentences are enough to outgrow the viewport.
        card.cText = string.Join(" ", Enumerable.Repeat("Длинное толкование карты для проверки прокрутки.", 40));
        d.Click(card.GameObject);
        app.Host.RunFrames(3);
        var viewport = ui.scrollContent!.ParentRect!;
        Assert.True(ui.ftTextRect!.Height > viewport.Height);
        Assert.Equal(ui.ftTextRect.Height, ui.scrollContent.Height, 1);
        var scroll = ui.allUIPanel!.Find("rightPanel/scroll")!.GetComponent<ScrollView>()!;
        // 1 is the top of the scroll range, so wheeling down must bring the value below it.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        app.Host.Script.Wheel(-2);
        app.Host.RunScript(1);
        Assert.True(scroll.VerticalNormalizedPosition < 1f);
        ui.BackButtonClicked();
        app.Host.RunSeconds(0.5f);

        d.Click(d.Boss.cardsArray[1].GameObject);
        app.Host.RunFrames(3);
        // For a short text the content is as high as the viewport, and the text is offset by half
        // the free height: a viewport of 300 and a text of 100 would give 100.
        Assert.Equal(viewport.Height, ui.scrollContent.Height, 1);
        Assert.Equal((viewport.Height - ui.ftTextRect.Height) / 2, ui.ftTextRect.AnchoredPosition.Y, 1);
    }
}
