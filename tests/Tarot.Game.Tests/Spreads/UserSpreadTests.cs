/*
 * Drives user-made spreads through the whole application: made in the editor, checked for faults,
 * stored as my_N.txt files, read, replayed from the history and deleted; the last test enters
 * cards drawn by hand for a built-in spread. Each test starts its own TestApp on a fresh data
 * folder, queues input on the host's script and then runs frames, since queued input does nothing
 * until they run. UserSpreads keeps its lists in static members, so tests call Load to rebuild
 * them from the folder before checking what is listed or skipped.
 */
using System.Numerics;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Journal;
using Tarot.Game.Reading;
using Tarot.Game.Spreads;
using Tarot.Game.Tests.Reading;
using Tarot.Game.Tests.Reading3D;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.Spreads;

public class UserSpreadTests
{
    private static SpreadEditorController Editor(TestApp app) =>
        app.World.FindWithTag("uicontroller")!.GetComponent<SpreadEditorController>()!;

    /// <summary>The screen point of a layout point on the editor's board.</summary>
    private static Vector2 Screen(SpreadEditorController e, Vector2 layout)
    {
        // ToBoard gives an offset from the board's centre in board units, so it is scaled by the
        // drawn size over Board and added to the centre of the bounds. An offset of 10 on a board
        // drawn at twice its own width lands 20 to the right of the centre.
        var b = e.board!.WorldBounds;
        var local = SpreadEditorController.ToBoard(layout);
        return new Vector2(b.X + b.Width / 2 + local.X * b.Width / SpreadEditorController.Board.X,
            b.Y + b.Height / 2 + local.Y * b.Height / SpreadEditorController.Board.Y);
    }

    /// <summary>
    /// Three places 300 apart on one row, far enough from each other and from the edges to pass
    /// Faults. Each call builds a new object, so a test can spoil one copy without touching
    /// another.
    /// </summary>
    private static UserSpread Sound(string title = "Мой путь") => new()
    {
        Title = title, Description = "Три шага", Deck = "crd_nc7", Reversals = true,
        Positions =
        {
            new() { Pos = new(400, 616), Name = "Откуда", Theme = "m_past" },
            new() { Pos = new(700, 616), Name = "Где я", Theme = "m_present" },
            new() { Pos = new(1000, 616), Name = "Куда", Theme = "m_future" },
        },
    };

    [Fact]
    public void A_spread_made_in_the_editor_is_saved_listed_read_in_both_views_and_replayed()
    {
        using var app = TestApp.Start();
        var d = new Reading2DDriver(app);
        d.Menu.PPOK();
        // the new-spread entry heads the catalogue
        var first = d.Menu.ShownEntries()[0];
        Assert.Equal(UserSpreads.NewEntry, first.info.infoName);
        d.Click(first.GameObject);
        app.Host.RunFrames(2);
        Assert.Equal(Screens.SpreadEditor, app.World.CurrentScreen);
        var e = Editor(app);

        // three places clicked onto the table, the middle one dragged lower
        foreach (var x in new[] { 400f, 700f, 1000f })
        {
            var p = Screen(e, new Vector2(x, 500));
            app.Host.Script.Click(p.X, p.Y);
            app.Host.RunScript(2);
        }
        Assert.Equal(3, e.Spread.Positions.Count);
        // The press point comes from the stored position, not from the clicked one, so it hits the
        // place wherever the editor put it.
        var from = Screen(e, e.Spread.Positions[1].Pos);
        var to = Screen(e, new Vector2(700, 700));
        app.Host.Script.Press(from.X, from.Y).MoveTo(to.X, to.Y, 8).Release(to.X, to.Y);
        app.Host.RunScript(2);
        // The drag aims at 700; 10 either way is allowed for the trip from layout to screen and
        // back.
        Assert.InRange(e.Spread.Positions[1].Pos.Y, 690, 710);
        Assert.Equal(1, e.Selected);

        string[] names = ["Корни", "Ствол", "Крона"];
        for (int i = 0; i < 3; i++)
        {
            // Select comes first because the name field and NextTheme act on the selected place.
            e.Select(i);
            e.placeNameField!.Text = names[i];
            e.NextTheme(i + 1);
        }
        e.titleField!.Text = "Дерево";
        e.descriptionField!.Text = "Откуда, где и куда";
        e.NextDeck(1);
        Assert.True(e.Save());
        app.Host.RunFrames(2);
        Assert.Equal(Screens.MainMenu, app.World.CurrentScreen);

        var text = File.ReadAllText(app.PathOf("spreads/my_0.txt"));
        var lines = text.Split('\n');
        Assert.Equal(["title:Дерево", "count:78", "inverse:yes", "places:"], new[] { lines[0], lines[2], lines[3], lines[6] });
        // Seven header lines, the last being "places:" at index 6, plus one line for each of the
        // three places; a trailing line break would make it 11.
        Assert.Equal(10, lines.Length);
        // Read back with the parser the game uses, so the written file is checked against its
        // reader and not only against the expected lines.
        var parsed = SpreadDefinition.Parse("my_0", app.Services);
        Assert.Equal(names, parsed.Places.Select(p => p.name));
        Assert.All(parsed.Places, p => Assert.True(PositionKinds.Themes.ContainsKey(p.resFile)));
        Assert.Empty(SpreadRules.LayoutFaults(parsed.Places.Select(p => (p.rawPos, p.name)).ToList()));

        // listed under "Мои расклады", laid in 2D and recorded
        d.PlayFromMenu("my_0");
        Assert.Equal(3, d.Boss.places.Count);
        d.LayAndTurnAll();
        Assert.StartsWith("my_0;", File.ReadAllText(app.PathOf("history/HS_0.txt")));
        var texts = d.Boss.cardsArray.Select(c => d.Read(c).text).ToList();
        Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t) || t == CardTexts.None));

        // after a restart too: replayed from the history with the same texts, and laid in 3D
        app.God.GoBack();
        app.Host.RunFrames(2);
        // Rebuilds the list from the files within the same process, which is what a restart would
        // do.
        UserSpreads.Load(app.Services);
        var replay = JournalExport.Lines(JournalStore.Load(app.Services).Single(), app.Services);
        Assert.Equal(names, replay.Select(l => l.PositionName));
        var three = Reading3DDriver.Open(app, "my_0");
        three.ToLayingOut();
        Assert.Equal(3, app.World.FindAllWithTag(PlaceController.ObjectTag).Count());
    }

    [Fact]
    public void Faulty_spreads_are_refused_by_the_editor_and_skipped_at_load()
    {
        using var app = TestApp.Start();
        var overlapping = Sound();
        // Only 30 across and 24 down from the first place at (400, 616), so the two cards cover
        // each other.
        overlapping.Positions[1].Pos = new Vector2(430, 640);
        Assert.Contains(overlapping.Faults(), f => f.Contains("накрывают"));
        var unnamed = Sound("");
        unnamed.Positions[2].Name = "Ку:да";
        // The whole list is compared, so order counts: the title's fault precedes those of the
        // places. Messages number places from one, hence index 2 is reported as 3; the colon is
        // what makes that name forbidden.
        Assert.Equal(["Дайте раскладу название.", "В названии места 3 есть запрещённые знаки."], unnamed.Faults());
        var offTable = Sound();
        offTable.Positions[0].Pos = new Vector2(20, 616);
        Assert.Contains("Место 1 выходит за край стола.", offTable.Faults());
        // Save refuses a faulty spread, so the bad files below have to be written by hand.
        Assert.Throws<InvalidOperationException>(() => UserSpreads.Save(app.Services, overlapping));

        Directory.CreateDirectory(app.PathOf("spreads"));
        File.WriteAllText(app.PathOf("spreads/my_3.txt"), "не расклад");
        File.WriteAllText(app.PathOf("spreads/my_4.txt"), overlapping.ToText());
        File.WriteAllText(app.PathOf("spreads/my_5.txt"), Sound("Хороший").ToText());
        // The replaced text must match what ToText writes exactly. If that format changes, Replace
        // alters nothing, my_6 loads as a sound spread and the checks below fail.
        File.WriteAllText(app.PathOf("spreads/my_6.txt"), Sound().ToText().Replace("p:1000,616;Куда;m_future", "p:1000,616;Куда;../../etc"));
        UserSpreads.Load(app.Services);
        Assert.Equal(["Хороший"], UserSpreads.Listed.Select(s => s.Title));
        // Files 3, 4 and 6 are skipped for different reasons: no spread at all, overlapping
        // places, and an unknown theme. Each also leaves one log line.
        Assert.Equal(3, UserSpreads.Skipped.Count);
        Assert.Equal(3, app.Log.Lines.Count(l => l.Contains("user spread my_")));
        Assert.False(app.Services.Text.Exists("my_4"));

        // the menu lists the sound one, and the editor names the skipped files
        app.God.GoBack();
        app.Host.RunFrames(2);
        var d = new Reading2DDriver(app);
        Assert.Contains(d.Menu.ShownEntries(), x => x.info.infoName == "my_5");
        app.God.GoSpreadEditor(null);
        app.Host.RunFrames(2);
        Assert.Contains("my_3.txt", Editor(app).faultsLabel!.Text);
    }

    [Fact]
    public void A_spread_still_read_in_the_history_is_only_taken_off_the_list_when_deleted()
    {
        using var app = TestApp.Start();
        var used = Sound("Занятый");
        var free = Sound("Свободный");
        // Numbers are given in saving order from 0, so this one becomes my_0 and the next my_1;
        // the file checks below depend on it.
        UserSpreads.Save(app.Services, used);
        UserSpreads.Save(app.Services, free);
        // This record under the first spread's resource name is the only thing that makes the two
        // deletions end differently.
        HistoryRecord.Save(app.Services, used.ResourceName, [(1, -1, false, 0), (2, -1, true, 1), (3, -1, false, 2)]);

        // False means the spread left the list but its file was kept, moved to spreads/removed;
        // true means the file is gone.
        Assert.False(UserSpreads.Delete(app.Services, used));
        Assert.True(UserSpreads.Delete(app.Services, free));
        Assert.Empty(UserSpreads.Listed);
        Assert.False(File.Exists(app.PathOf("spreads/my_1.txt")));
        Assert.True(File.Exists(app.PathOf("spreads/removed/my_0.txt")));
        UserSpreads.Load(app.Services);
        Assert.Empty(UserSpreads.Listed);
        // The place names are still found after a reload, although the spread itself is no longer
        // listed.
        Assert.Equal(["Откуда", "Где я", "Куда"], JournalExport.Lines(JournalStore.Load(app.Services).Single(), app.Services).Select(l => l.PositionName));
        // a new spread never takes the number of one kept for its readings
        UserSpreads.Save(app.Services, Sound("Новый"));
        // The list is empty and spreads/my_0.txt has moved, yet 0 must stay taken: otherwise the
        // old reading would be replayed with the new spread's places.
        Assert.NotEqual(0, UserSpreads.Listed.Single().Number);
    }

    [Fact]
    public void A_reading_drawn_with_a_physical_deck_is_entered_laid_saved_and_replayed_with_the_same_texts()
    {
        using var app = TestApp.Start();
        var d = new Reading2DDriver(app);
        d.Menu.PPOK();
        d.Menu.FTModeClicked(1);
        d.Click(d.Menu.ShownEntries().First(x => x.info.infoName == "ft_three_cards").GameObject);
        d.Menu.OwnDeckClicked();
        app.Host.RunFrames(2);
        Assert.Equal(Screens.OwnDeck, app.World.CurrentScreen);
        var own = app.World.FindWithTag("uicontroller")!.GetComponent<OwnDeckController>()!;
        app.Host.RunFrames(1);
        var names = own.Names;

        // typed: the filter narrows the deck; Enter takes the first match
        app.Host.Script.Type("баш");
        app.Host.RunScript(2);
        // Matches holds indexes into Names, not names, and the lower-case "баш" shows that the
        // filter ignores case.
        Assert.Equal([Array.IndexOf(names, "Башня")], own.Matches);
        app.Host.Script.KeyPress(Tarot.Engine.Input.Key.Enter);
        app.Host.RunScript(2);
        Assert.Equal(1, own.Step);

        // the second reversed, chosen with a click on its button
        own.ToggleOrientation();
        app.Host.Script.Type("луна");
        app.Host.RunScript(2);
        d.Click(own.choices[0].button.GameObject);
        // a card already drawn is not offered again
        app.Host.Script.Type("башня");
        app.Host.RunScript(2);
        Assert.Empty(own.Matches);
        // Setting the text replaces the "башня" still in the field, where typing would add to it.
        own.filterField!.Text = "солнце";
        own.Choose(0);
        Assert.True(own.layButton!.ActiveSelf);
        int tower = Array.IndexOf(names, "Башня"), moon = Array.IndexOf(names, "Луна"), sun = Array.IndexOf(names, "Солнце");

        own.Lay();
        Assert.True(app.Host.RunUntil(() => app.World.CurrentScreen == Screens.Reading2D, 3f));
        var record = HistoryRecord.Read(app.Services.Data, 0)!;
        Assert.Equal([(tower, 0, 0), (moon, 1, 1), (sun, 0, 2)], record.Cards.Select(c => (c.cardNumber, c.cardInversion, c.cardPlace)));
        app.Host.RunSeconds(1.5f);
        // Sorted by spot because the replayed lines, compared one by one below, follow the order
        // of the places.
        var shown = d.Boss.cardsArray.OrderBy(c => c.mySpot).Select(c => d.Read(c).text).ToList();
        var replay = JournalExport.Lines(JournalStore.Load(app.Services).Single(), app.Services).Select(l => l.Text).ToList();
        Assert.Equal(replay, shown);
        Assert.Equal(1, app.Services.Preferences.GetInt("ft_three_cards_usecount", 0));
    }
}
