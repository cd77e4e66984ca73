/*
 * Follows one 3D reading through its life: the deck as made, the shuffle, laying out, turning, the
 * history record and the replay of a record. Open adds a small spread of three positions and its
 * meaning text to the app's texts, sets the mode and opens the screen; the other helpers wrap
 * Reading3DDriver, which acts through simulated touches. FTController's phase leads the way: -1
 * before the camera arrives, 0 waiting, 2 shuffling, 3 laying out, 4 turning and 5 when the
 * reading is complete. A test must reach each phase before it acts in it, so ToLayingOut comes
 * before LayOutAll, and LayOutAll before cards are turned.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Rendering;
using Tarot.Game.App;
using Tarot.Game.Reading;
using Tarot.Game.Tests.TestSupport;
using static Tarot.Game.App.MainController;

namespace Tarot.Game.Tests.Reading3D;

public class Reading3DTests
{
    // three positions; the first reads a variant-layout file with two lines for every card
    private const string Spread =
        "title:Проба\ndeck:crd_nc7;Коротко.;Звёздное небо\ncount:22\ninverse:{0}\nnames:cn_crd_nc7\nmbk:mbk_crd_nc7\nplaces:\n" +
        "p:300,300;Первая;m_t3d\np:700,700;Вторая;m_general\np:1100,300;Третья;m_general";

    private static string VariantFile()
    {
        var lines = new List<string>();
        for (int c = 0; c < 22; c++)
        {
            lines.Add(c + "Первый вариант карты " + c);
            lines.Add(c + "Второй вариант карты " + c);
        }
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Order matters here: the texts must be added before ParseFT reads the spread, and the before
    /// hook runs after the mode is set but ahead of OpenScreen, so that a replay's record is in
    /// place when the screen is built. The caller disposes the app.
    /// </summary>
    private static TestApp Open(bool inverse = true, GameMode mode = GameMode.FT, Action<TestApp>? before = null, int seed = 1)
    {
        var app = TestApp.Start(seed: seed);
        app.Services.Text.Add("ft_t3d", string.Format(Spread, inverse ? "yes" : "no"));
        app.Services.Text.Add("m_t3d", VariantFile());
        var god = app.God;
        god.ParseFT("ft_t3d");
        god.is2D = false;
        god.curGameMode = mode;
        before?.Invoke(app);
        app.World.OpenScreen(Screens.Reading3D);
        app.Host.RunFrames(1);
        return app;
    }

    private static FTController Boss(TestApp app) => app.World.FindWithTag(FTController.ObjectTag)!.GetComponent<FTController>()!;

    private static FTUIController Ui(TestApp app) => app.World.FindWithTag("uicontroller")!.GetComponent<FTUIController>()!;

    private static void Click(TestApp app, Vector3 world) => new Reading3DDriver(app).Click(world);

    private static void ToLayingOut(TestApp app) => new Reading3DDriver(app).ToLayingOut();

    private static PlaceController Marker(TestApp app, int index) => new Reading3DDriver(app).Marker(index);

    /// <summary>Drags the top card from the deck until the pointer shows it over a table point and lets it go there.</summary>
    private static void DragTopCard(TestApp app, Vector3 to)
    {
        var d = new Reading3DDriver(app);
        // The target is projected through the camera once, before the drag starts, so the camera
        // has to be at rest by then.
        d.DragTo(d.ScreenOf(to), moveFrames: 40, holdFrames: 20);
    }

    /// <summary>
    /// Fills the positions in index order and ends in phase 4. It needs an active laying-out phase,
    /// as ToLayingOut leaves it, and a table with no cards placed yet.
    /// </summary>
    private static void LayOutAll(TestApp app)
    {
        var boss = Boss(app);
        var d = new Reading3DDriver(app);
        for (int i = 0; i < boss.places.Count; i++)
        {
            DragTopCard(app, FTController.TablePoint(boss.places[i].pos));
            int placed = i + 1;
            // The card counts as placed as soon as the drag's last frame has run, before it has
            // settled.
            Assert.Equal(placed, boss.placedCardsIndex.Count);
            Assert.True(d.WaitSettled(), $"card {i} settled");
            app.Host.RunSeconds(0.6f);
        }
        Assert.True(app.Host.RunUntil(() => boss.phase == 4, 5));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_deck_has_the_spreads_card_count_in_random_order_reversed_only_where_allowed(bool inverse)
    {
        using var app = Open(inverse);
        var boss = Boss(app);
        Assert.Equal(22, boss.cardsArray.Length);
        var cards = boss.cardsArray.Select(g => g.GetComponent<CardController>()!).ToList();
        // Sorted, the numbers must be 0 to 21, which shows each card is there once; unsorted they
        // must differ from that row, which shows the deck is mixed. The fixed seed keeps this
        // second check from failing by chance.
        Assert.Equal(Enumerable.Range(0, 22), cards.Select(c => c.cardNum).OrderBy(n => n));
        Assert.NotEqual(Enumerable.Range(0, 22), cards.Select(c => c.cardNum));
        Assert.Equal(Enumerable.Range(0, 22), cards.Select(c => c.index));
        // With reversal allowed at least one card must be reversed and at least one upright;
        // without it none may be reversed.
        Assert.Equal(inverse, cards.Any(c => c.isInversed));
        if (inverse) Assert.Contains(cards, c => !c.isInversed);
        Assert.Equal(3, app.World.FindAllWithTag(PlaceController.ObjectTag).Count);
        Assert.Equal(21, boss.topCardIndex);
        // a stack with card 0 at the bottom, each face showing the card it is
        Assert.All(cards, c => Assert.Equal(FTController.CardStep * c.index, c.Transform.Position.Y, 4));
        Assert.All(cards, c => Assert.Equal("crd_nc7_" + c.cardNum, c.GameObject.GetComponentInChildren<CardRenderer>()!.FaceSprite));
    }

    [Fact]
    public void Two_touches_start_and_stop_the_shuffle_and_the_deck_is_collected_at_the_side()
    {
        using var app = Open();
        var boss = Boss(app);
        // nothing reacts before the camera has arrived
        Click(app, Vector3.Zero);
        Assert.Equal(-1, boss.phase);
        Assert.True(app.Host.RunUntil(() => boss.phase == 0, 5));
        Click(app, Vector3.Zero);
        Assert.True(app.Host.RunUntil(() => boss.phase == 2, 4));
        // Sixteen of the 22 cards take part in the shuffle at a time; the other six stay out of
        // usingNowCards.
        Assert.Equal(16, boss.usingNowCards.Count);
        Assert.True(app.Host.RunUntil(() => boss.usingNowCards.Count == 16 && boss.shuffleEndCount == 0, 4));
        // Card numbers are noted in deck order before the stop, to prove later that the shuffle on
        // the table is only a show and does not change which card comes next.
        var before = boss.cardsArray.Select(g => g.GetComponent<CardController>()!.cardNum).ToList();
        Click(app, Vector3.Zero);
        Assert.True(boss.stopShuffling);
        Assert.NotEqual(3, boss.phase); // the cards in flight finish first
        Assert.True(app.Host.RunUntil(() => boss.phase == 3, 6));
        Assert.Empty(boss.usingNowCards);
        // Each index must be back in the list exactly once, so no card is lost or doubled when the
        // flying ones are collected.
        Assert.Equal(Enumerable.Range(0, 22), boss.allCardsList.OrderBy(i => i));
        Assert.True(app.Host.RunUntil(() => boss.lzActive, 2));
        // the order was fixed when the deck was made; the cards stand restacked at the side
        Assert.Equal(before, boss.cardsArray.Select(g => g.GetComponent<CardController>()!.cardNum));
        foreach (var c in boss.cardsArray.Select(g => g.GetComponent<CardController>()!))
        {
            Assert.Equal(FTController.DeckSide.X, c.Transform.Position.X, 3);
            Assert.Equal(FTController.DeckSide.Z, c.Transform.Position.Z, 3);
            Assert.Equal(FTController.CardStep * c.index, c.Transform.Position.Y, 3);
        }
        Assert.True(Ui(app).closeButtonObj!.ActiveSelf);
    }

    /// <summary>
    /// Both drops use the same top card: the first misses and must leave topCardIndex at 21, the
    /// second takes marker 1 and moves it to 20.
    /// </summary>
    [Fact]
    public void A_dragged_card_lands_on_the_free_marker_it_is_dropped_on_and_one_dropped_elsewhere_returns()
    {
        using var app = Open();
        var boss = Boss(app);
        ToLayingOut(app);
        var top = boss.Card(21);
        var deckPos = top.Transform.Position;

        // off the markers: back to the deck, nothing taken
        DragTopCard(app, new Vector3(0, 0, 1.2f));
        app.Host.RunSeconds(1.2f);
        Assert.Equal(21, boss.topCardIndex);
        Assert.Empty(boss.placedCardsIndex);
        Assert.True(Vector3.Distance(deckPos, top.Transform.Position) < 1e-3f);

        var target = FTController.TablePoint(boss.places[1].pos);
        DragTopCard(app, target);
        Assert.Equal(20, boss.topCardIndex);
        Assert.Equal([21], boss.placedCardsIndex);
        Assert.True(Marker(app, 1).isTaken);
        Assert.False(Marker(app, 0).isTaken);
        Assert.True(new Reading3DDriver(app).WaitSettled(), "the card came to rest");
        Assert.Equal(1, top.mySpot);
        Assert.True(Vector3.Distance(target, top.Transform.Position) < 1e-3f);
        // A kinematic body is no longer moved by physics, so the card stays where it was laid.
        Assert.True(top.Body!.IsKinematic);
        // One of three positions is filled, so the reading must still be laying out.
        Assert.Equal(3, boss.phase);
    }

    [Fact]
    public void Turning_the_last_card_writes_the_history_record_and_counts_the_use()
    {
        using var app = Open();
        var boss = Boss(app);
        ToLayingOut(app);
        LayOutAll(app);
        // Laying out alone must write nothing; the record belongs to the turn of the last card.
        Assert.False(File.Exists(app.PathOf("history/HS_0.txt")));
        // Walks a copy of the list, so that whatever a turn changes in the reading cannot disturb
        // the loop.
        foreach (var card in boss.PlacedCards.ToList())
        {
            Click(app, card.Transform.Position);
            Assert.True(card.isFlipped);
        }
        Assert.Equal(3, boss.flippedCount);
        var lines = File.ReadAllText(app.PathOf("history/HS_0.txt")).Split('\n');
        Assert.Equal("ft_t3d;22.12.2026.12.0", lines[0]);
        // every position reads a variant-layout file, so every line names the variant its turn chose
        Assert.All(boss.randomAnswerIndex, i => Assert.NotEqual(-1, i));
        var expected = boss.PlacedCards.Select(c => c.cardNum + "@" + boss.randomAnswerIndex[c.mySpot] + "," + (c.isInversed ? 1 : 0) + "," + c.mySpot);
        Assert.Equal(expected, lines[1..4]);
        // The empty piece shows that the record ends with a line break and holds no fourth card.
        Assert.Equal("", lines[4]);
        Assert.Equal(1, app.Services.Preferences.GetInt("ft_t3d_usecount"));
        Assert.True(app.Host.RunUntil(() => boss.phase == 5, 2));
    }

    [Fact]
    public void A_history_replay_lays_the_records_cards_at_their_places_with_their_meaning_lines()
    {
        // card 7 at position 0 with line 15 (its second variant), card 3 reversed at position 2, card 12 at position 1
        using var app = Open(mode: GameMode.HISTORY, before: a =>
        {
            a.God.isHistWatching = true;
            a.God.curMFTResults = HistoryRecord.Parse(0, "ft_t3d;1.1.2026.9.5\n7@15,0,0\n3,1,2\n12,0,1\n".Split('\n'))!.Cards;
        });
        var boss = Boss(app);
        // A replay has no shuffle and no laying out: one frame after opening it already stands in
        // the final phase.
        Assert.Equal(5, boss.phase);
        var laid = boss.PlacedCards.ToList();
        // The placed cards keep the order of the record's lines, not of the positions, so the
        // spots read 0, 2, 1.
        Assert.Equal([7, 3, 12], laid.Select(c => c.cardNum));
        Assert.Equal([0, 2, 1], laid.Select(c => c.mySpot));
        Assert.Equal([false, true, false], laid.Select(c => c.isInversed));
        // The cards must be exactly in place after the first frame, without a flight from the
        // deck.
        foreach (var c in laid)
            Assert.True(Vector3.Distance(FTController.TablePoint(boss.places[c.mySpot].pos), c.Transform.Position) < 1e-4f);
        Assert.Equal(15, boss.randomAnswerIndex[0]);

        app.Host.RunSeconds(3f);
        Click(app, laid[0].Transform.Position);
        Assert.True(boss.inFocus);
        Assert.True(app.Host.RunUntil(() => laid[0].isInFocus, 3));
        app.Host.RunFrames(3);
        var ui = Ui(app);
        Assert.Equal("Второй вариант карты 7", ui.ftText!.Text);
        Assert.Equal("Первая", ui.positionName!.Text);
        Assert.Equal(laid[0].GiveMeYourName(), ui.cardName!.Text);
        Assert.NotEqual("", ui.cardName.Text);
        Assert.True(ui.PanelShown);
        Assert.False(ui.closeButtonObj!.ActiveSelf);

        // the panel's back button hands focus back: the card settles, the panel fades and the close button returns
        app.Host.RunSeconds(0.6f);
        // The button is pressed at its place on the screen rather than by calling its handler, so
        // the overlay has to receive the touch itself.
        var back = Reading.Reading2DDriver.Centre(ui.allUIPanel!.Find("rightPanel/backButton")!);
        app.Host.Script.Click(back.X, back.Y);
        app.Host.RunScript(2);
        Assert.False(boss.inFocus);
        Assert.False(laid[0].isInFocus);
        Assert.False(ui.PanelShown);
        Assert.True(ui.closeButtonObj.ActiveSelf);
        Assert.True(app.Host.RunUntil(() => Vector3.Distance(laid[0].finalTablePos, laid[0].Transform.Position) < 1e-3f, 3), "the card is back on its place");
        // another card can be focused now
        app.Host.RunSeconds(1.6f);
        Click(app, laid[1].Transform.Position);
        Assert.True(app.Host.RunUntil(() => laid[1].isInFocus, 3));
        app.Host.RunFrames(3);
        Assert.Equal("Третья", ui.positionName.Text); // card 3 lies at the third position

        // a replay writes nothing
        Assert.False(Directory.EnumerateFiles(app.PathOf("history")).Any());
    }
}
