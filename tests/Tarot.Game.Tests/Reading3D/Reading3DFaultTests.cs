/*
 * Plays whole 3D readings headless and checks the moments where what the user sees could part from
 * what the reading does. Every test starts its own TestApp and disposes it at the end; all but the
 * last enter the reading through Reading3DDriver.Open. Live readings go on through ToLayingOut,
 * then DragTo for each card and TurnAll, an order the reading's phases demand. Replays set
 * isHistWatching and curMFTResults on the shared God object before opening in HISTORY mode. The
 * tests step the host by frames or seconds, so each check sees the state after a chosen span.
 */
using System.Numerics;
using Tarot.Game.App;
using Tarot.Game.Reading;
using Tarot.Game.Tests.TestSupport;
using static Tarot.Game.App.MainController;

namespace Tarot.Game.Tests.Reading3D;

/// <summary>Dead ends and disagreements of the 3D reading found by trying it as a user would.</summary>
public class Reading3DFaultTests
{
    /// <summary>
    /// Lays ten cards on ten markers and compares, for each, the marker lit before the release with
    /// the one the card ends on. Two markers lit at once fail just as none does.
    /// </summary>
    [Fact]
    public void A_card_lands_on_the_marker_lit_at_its_release_so_a_celtic_cross_is_always_finished()
    {
        using var app = TestApp.Start(seed: 3);
        var d = Reading3DDriver.Open(app, "ft_celtic_cross");
        var boss = d.Boss;
        d.ToLayingOut();
        var info = app.God.ftinfo;
        // Scales the template's width by the deck picture's proportions. Half of this height leads
        // from a marker's centre to its edge, and the four pixels added for the last card go past
        // it.
        float cardHeight = Tarot.Game.ScreenBuilders.Reading3DTemplates.CardWidth * info.cardHeight / info.cardWidth;
        // Each card has to settle before the next drag, because DragTo lifts whichever card
        // topCardIndex names when it is called.
        for (int i = 0; i < boss.places.Count; i++)
        {
            var m = d.MarkerPoint(i);
            // the last card is let go with the pointer just beyond the far edge of the right column's top marker
            var target = i == boss.places.Count - 1
                ? d.ScreenOf(m - new Vector3(0, 0, cardHeight / 2)) + new Vector2(0, 4)
                : d.ScreenOf(m);
            // The lit list is read one frame before the release is played, so it holds what the
            // user saw when letting go.
            var (card, lit) = d.DragTo(target);
            Assert.Equal([i], lit);
            Assert.True(d.WaitSettled(), $"card {i} settled");
            Assert.Equal(i, card.mySpot);
            // The spot number alone would pass for a card that took the right marker but came to
            // rest beside it, so its position is compared too.
            Assert.True(Vector3.Distance(m, card.Transform.Position) < 1e-3f, $"card {i} lies at {card.Transform.Position}, its marker at {m}");
        }
        Assert.True(app.Host.RunUntil(() => boss.phase == 4, 3), $"phase {boss.phase}");
        Assert.Equal(FTController.TurnText, d.Ui.tutorText!.Text);
        d.TurnAll();
        Assert.Equal(12, File.ReadAllText(app.PathOf("history/HS_0.txt")).Split('\n').Length); // the head, ten cards and the empty piece after the last line break
    }

    /// <summary>
    /// The parameter is the phase in which Escape is pressed: -1 is what the single frame run by
    /// Open leaves, while 2 has to be reached by waiting for phase 0 and touching the table once.
    /// </summary>
    [Theory]
    [InlineData(-1)] // before the camera has arrived
    [InlineData(2)] // while the deck is being shuffled
    public void The_reading_can_be_left_from_its_first_frame_with_the_close_button_or_esc(int phase)
    {
        using var app = TestApp.Start();
        var d = Reading3DDriver.Open(app, "ft_three_cards");
        var boss = d.Boss;
        if (phase == 2)
        {
            Assert.True(app.Host.RunUntil(() => boss.phase == 0, 5));
            d.Click(Vector3.Zero);
            Assert.True(app.Host.RunUntil(() => boss.phase == 2, 4));
        }
        // Guards the set-up: had the reading moved on by itself, the rest would pass while testing
        // another moment.
        Assert.Equal(phase, boss.phase);
        Assert.True(d.Ui.closeButtonObj!.ActiveSelf);
        app.Host.Script.KeyPress(Tarot.Engine.Input.Key.Escape);
        app.Host.RunFrames(3);
        Assert.Equal(Screens.MainMenu, app.World.CurrentScreen);
        app.Host.RunSeconds(2); // the shuffle's pending moves and events find no reading
        Assert.DoesNotContain(app.Log.Lines, l => l.Contains("failed", StringComparison.OrdinalIgnoreCase));
        // No card was turned, so no record may exist, whichever phase the reading was left in.
        Assert.Empty(HistoryRecord.Numbers(app.Services.Data));
    }

    [Fact]
    public void A_reading_reopened_from_the_history_speaks_of_reading_and_says_which_cards_are_reversed()
    {
        using var app = TestApp.Start();
        app.God.isHistWatching = true;
        // A record line holds card, reversed flag and position: 3,1,1 is card 3 reversed at
        // position 1, and 7,0,0 is card 7 upright at position 0. The list must be set before Open,
        // which opens the screen that lays it out.
        app.God.curMFTResults = HistoryRecord.Parse(0, "ft_three_cards;1.1.2026.9.5\n7,0,0\n3,1,1\n12,0,2\n".Split('\n'))!.Cards;
        var d = Reading3DDriver.Open(app, "ft_three_cards", GameMode.HISTORY);
        app.Host.RunFrames(2);
        var ui = d.Ui;
        Assert.Equal((true, FTUIController.ReadHint), (ui.canShuffleLabelObj!.ActiveSelf, ui.tutorText!.Text));
        app.Host.RunSeconds(2.6f);
        // The reversed card is read first and the upright one second, so the second pass also
        // shows that the label does not keep the former word.
        foreach (var (spot, word) in new[] { (1, "Перевёрнутое"), (0, "Прямое") })
        {
            var card = d.Boss.PlacedCards.Single(c => c.mySpot == spot);
            d.Click(card.Transform.Position);
            Assert.True(app.Host.RunUntil(() => ui.PanelShown, 3));
            // the orientation, then the card's element, sign and number
            Assert.Equal(word + " · " + CardCorrespondences.Line(card.cardNum), ui.orientationLabel!.Text);
            ui.BackButtonClicked();
            app.Host.RunSeconds(0.5f);
        }
    }

    [Theory]
    [InlineData("ft_three_cards", 960, 540)]
    [InlineData("ft_three_cards", 1280, 720)]
    [InlineData("ft_three_cards", 1920, 1080)]
    [InlineData("ft_three_cards", 2560, 1440)]
    [InlineData("ft_three_cards", 960, 1080)]
    [InlineData("ft_celtic_cross", 960, 540)]
    [InlineData("ft_celtic_cross", 1920, 1080)]
    [InlineData("ft_celtic_cross", 960, 1080)]
    public void The_card_in_focus_is_whole_and_left_of_its_panel_whatever_the_spread_and_the_window(string spread, int width, int height)
    {
        // a small spread is turned through a narrow lens: the focus must not bring the camera down onto the card
        using var app = TestApp.Start(width: width, height: height);
        app.God.isHistWatching = true;
        // Makes ten lines for positions 0 to 9 with the odd ones reversed: i = 0 gives 7,0,0 and i
        // = 3 gives 10,1,3. Both spreads get the same ten, and the checks use only the card at
        // position 0.
        app.God.curMFTResults = HistoryRecord.Parse(0, (spread + ";1.1.2026.9.5\n" +
            string.Join("\n", Enumerable.Range(0, 10).Select(i => $"{7 + i},{i % 2},{i}")) + "\n").Split('\n'))!.Cards;
        var d = Reading3DDriver.Open(app, spread, GameMode.HISTORY);
        app.Host.RunSeconds(3f);
        var card = d.Boss.PlacedCards.Single(c => c.mySpot == 0);
        d.Click(card.Transform.Position);
        Assert.True(app.Host.RunUntil(() => card.isInFocus, 3));
        app.Host.RunSeconds(2.5f); // the card has risen and the camera has arrived

        var half = d.Boss.CardSize / 2;
        // Perspective can make the card's image other than a rectangle, so all four corners are
        // projected, and their least and greatest coordinates give the box around it.
        var corners = new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) }
            .Select(k => d.ScreenOf(card.Transform.Position + new Vector3(k.Item1 * half.X, 0, k.Item2 * half.Y))).ToList();
        float left = corners.Min(c => c.X), right = corners.Max(c => c.X), low = corners.Min(c => c.Y), high = corners.Max(c => c.Y);
        var panel = d.Ui.allUIPanel!.Find("rightPanel")!.GetComponent<Tarot.Engine.UI.RectTransform>()!.WorldBounds;
        // Three sides are held against the window here; the right side has the stricter limit of
        // the panel's left edge, checked next.
        Assert.True(left > 0 && low > 0 && high < height, $"card spans x {left:F0}..{right:F0}, y {low:F0}..{high:F0} in {width} x {height}");
        Assert.True(right < panel.X, $"card's right edge {right:F0} under the panel from {panel.X:F0}");
        // seen large enough to read: a tall window keeps the card's width and adds table above and below it
        Assert.True((high - low) / height > 0.25f && (right - left) / width > 0.15f, $"card only {(right - left) / width:P0} x {(high - low) / height:P0} of the window");
    }

    [Fact]
    public void A_card_tapped_just_after_leaving_another_brings_the_camera_to_it()
    {
        using var app = TestApp.Start();
        app.God.isHistWatching = true;
        app.God.curMFTResults = HistoryRecord.Parse(0, "ft_three_cards;1.1.2026.9.5\n7,0,0\n3,1,1\n12,0,2\n".Split('\n'))!.Cards;
        var d = Reading3DDriver.Open(app, "ft_three_cards", GameMode.HISTORY);
        var ui = d.Ui;
        app.Host.RunSeconds(2.6f);
        var first = d.Boss.PlacedCards.Single(c => c.mySpot == 0);
        var second = d.Boss.PlacedCards.Single(c => c.mySpot == 2);
        d.Click(first.Transform.Position);
        Assert.True(app.Host.RunUntil(() => ui.PanelShown, 3));
        ui.BackButtonClicked();
        // This ends while the camera is still on its way back, so the second tap has to take over
        // a running move.
        app.Host.RunSeconds(0.3f);
        d.Click(second.Transform.Position);
        Assert.True(app.Host.RunUntil(() => second.isInFocus, 3));
        app.Host.RunSeconds(1.5f); // past the end of the return move that was cut short
        var cam = d.Camera.Transform.Position;
        // The resting place is used, not the current position, because a card in focus has risen
        // from the table.
        var p = second.finalTablePos;
        // The same sideways shift belongs to the camera and to its look point. For a card at Z = 1
        // the camera is expected at 1.2 and the look point at 0.85.
        var (_, side) = d.Camera.GetComponent<CameraController>()!.FocusFrame(p.Y + CameraController.FocusRise);
        Assert.True(MathF.Abs(cam.X - (p.X + side)) < 0.02f && MathF.Abs(cam.Z - (p.Z + 0.2f)) < 0.02f, $"camera at {cam}, card at {p}");
        var look = app.World.FindWithTag(CameraController.LookpointTag)!.Transform.Position;
        Assert.True(MathF.Abs(look.X - (p.X + side)) < 0.02f && MathF.Abs(look.Z - (p.Z - 0.15f)) < 0.02f, $"looking at {look}");
        Assert.False(first.isInFocus);
        Assert.True(Vector3.Distance(first.finalTablePos, first.Transform.Position) < 1e-3f, "the card left lies on its place");
        Assert.Equal(d.Boss.places[2].name, ui.positionName!.Text);
    }

    [Fact]
    public void The_markers_lie_on_the_table_from_the_start_still_and_apart()
    {
        using var app = TestApp.Start();
        var d = Reading3DDriver.Open(app, "ft_celtic_cross");
        var markers = Enumerable.Range(0, 10).Select(d.Marker).ToList();
        // Rotations are noted before the three seconds run and compared exactly afterwards, so
        // even a slow spin of a marker fails.
        var turns = markers.Select(m => m.rootObj!.Transform.Rotation).ToList();
        app.Host.RunSeconds(3);
        Assert.Equal(0, d.Boss.phase);
        var outlines = new List<(float x0, float z0, float x1, float z1)>();
        foreach (var (m, turn) in markers.Zip(turns))
        {
            Assert.Equal(turn, m.rootObj!.Transform.Rotation);
            var scale = m.rootObj.Transform.LocalScale.X;
            Assert.True(scale >= 0.04f, $"marker {m.placeIndex} shown at scale {scale}");
            Assert.True(m.quadRenderer!.OutlineColor.W > 0.3f);
            var size = m.quadRenderer.Size * scale;
            var c = m.Transform.Position;
            outlines.Add((c.X - size.X / 2, c.Z - size.Y / 2, c.X + size.X / 2, c.Z + size.Y / 2));
        }
        // Compares each pair once, 45 pairs for ten markers.
        for (int i = 0; i < outlines.Count; i++)
        for (int j = i + 1; j < outlines.Count; j++)
        {
            var (a, b) = (outlines[i], outlines[j]);
            // Two rectangles overlap only if their ranges cross on both axes; the strict
            // comparisons let markers touch edge to edge.
            bool overlap = a.x0 < b.x1 && b.x0 < a.x1 && a.z0 < b.z1 && b.z0 < a.z1;
            Assert.False(overlap, $"markers {i} and {j} overlap");
        }
    }

    [Fact]
    public void The_wheel_zooms_the_table_within_bounds_and_a_drop_still_lands_where_it_is_shown()
    {
        using var app = TestApp.Start();
        var d = Reading3DDriver.Open(app, "ft_three_cards");
        d.ToLayingOut();
        var cam = d.Camera;
        float before = cam.FieldOfView;
        // Thirty notches are meant to run past the bound, so the exact comparison shows that the
        // lens stops on it rather than near it.
        for (int i = 0; i < 30; i++) app.Host.Script.Wheel(1);
        app.Host.RunScript(1);
        Assert.Equal(CameraController.MinFieldOfView, cam.FieldOfView);
        for (int i = 0; i < 30; i++) app.Host.Script.Wheel(-1);
        app.Host.RunScript(1);
        Assert.Equal(CameraController.MaxFieldOfView, cam.FieldOfView);
        // Four notches back from the widest view must leave the lens no wider than it was at the
        // start. The drag that follows is projected through this changed lens, which is what the
        // test is about.
        for (int i = 0; i < 4; i++) app.Host.Script.Wheel(1);
        app.Host.RunScript(1);
        Assert.True(cam.FieldOfView < before + 1e-3f);
        var (card, lit) = d.DragTo(d.ScreenOf(d.MarkerPoint(1)));
        Assert.Equal([1], lit);
        Assert.True(d.WaitSettled());
        Assert.Equal(1, card.mySpot);
    }

    [Fact]
    public void The_first_frame_of_a_reading_shows_no_empty_panel_or_controls_it_then_hides()
    {
        using var app = TestApp.Start();
        app.God.ParseFT("ft_three_cards");
        app.God.is2D = false;
        app.God.curGameMode = GameMode.FT;
        // Goes through the loading screen because Reading3DDriver.Open runs a further frame after
        // opening, and that would hide the very frame under test.
        app.World.OpenScreen(Screens.Loading);
        // the frame in which the loading screen opens the reading ends before the overlay's own set-up has run
        Assert.True(app.Host.RunUntil(() => app.World.CurrentScreen == Screens.Reading3D, 3));
        var canvas = app.World.Find("Canvas")!;
        Assert.Equal(0f, canvas.Find("allUI")!.GetComponent<Tarot.Engine.UI.GroupFader>()!.Alpha);
        Assert.False(canvas.Find("sendTP")!.ActiveSelf);
        Assert.False(canvas.Find("hourglass")!.ActiveSelf);
        Assert.False(canvas.Find("canShuffleLabel")!.ActiveSelf);
    }
}
