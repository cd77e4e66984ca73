using System.Numerics;
using Tarot.Engine.Resources;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Reading;
using Tarot.Game.Tests.Reading3D;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.Reading;

/// <summary>
/// Every packaged spread laid from the first card to the last in both views, with the pointer let go at the lit
/// marker's centre or at one of its edges in turn: each card lands on the marker lit when it was let go, and each
/// reading reaches its turning phase and is saved with the cards where they landed.
/// </summary>
public class AllSpreadsTests
{
    public static TheoryData<string, bool> Spreads()
    {
        var data = new TheoryData<string, bool>();
        var dir = Path.Combine(TextResources.FindContentRoot()!, "spreads");
        foreach (var file in Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal))
        {
            data.Add(file!, false);
            data.Add(file!, true);
        }
        return data;
    }

    /// <summary>Where the pointer is let go for the k-th drop, as a fraction of the marker's half size: its centre, then each edge in turn.</summary>
    private static Vector2 Aim(int k) => (k % 5) switch
    {
        0 => Vector2.Zero,
        1 => new Vector2(0, 0.96f),
        2 => new Vector2(0.96f, 0),
        3 => new Vector2(0, -0.96f),
        _ => new Vector2(-0.96f, 0),
    };

    [Theory]
    [MemberData(nameof(Spreads))]
    public void Every_spread_is_laid_to_the_last_card_turned_and_saved(string spread, bool flat)
    {
        using var app = TestApp.Start(seed: spread.Length);
        var landed = flat ? Lay2D(app, spread) : Lay3D(app, spread);
        var lines = File.ReadAllText(app.PathOf("history/HS_0.txt")).Split('\n');
        Assert.Equal(spread, lines[0].Split(';')[0]);
        Assert.Equal(landed.Count + 2, lines.Length);
        Assert.Equal(landed, lines[1..^1].Select(l => int.Parse(l.Split(',')[2])));
    }

    private static List<int> Lay3D(TestApp app, string spread)
    {
        var d = Reading3DDriver.Open(app, spread);
        var boss = d.Boss;
        d.ToLayingOut();
        AllInView(d, spread, Enumerable.Range(0, boss.places.Count).Select(d.MarkerPoint));
        var landed = new List<int>();
        for (int k = 0; k < boss.places.Count; k++)
        {
            var free = Enumerable.Range(0, boss.places.Count).First(i => !d.Marker(i).isTaken);
            var aim = Aim(k) * boss.CardSize / 2;
            var (card, lit) = d.DragTo(d.ScreenOf(d.MarkerPoint(free) + new Vector3(aim.X, 0, aim.Y)), moveFrames: 20, holdFrames: 4);
            if (k % 5 == 0) Assert.Equal([free], lit);
            Assert.Single(lit);
            Assert.True(d.WaitSettled(), $"{spread}: card {k} settled");
            Assert.Equal(lit[0], card.mySpot);
            Assert.True(Vector3.Distance(d.MarkerPoint(lit[0]), card.Transform.Position) < 1e-3f);
            landed.Add(card.mySpot);
        }
        Assert.True(app.Host.RunUntil(() => boss.phase == 4, 3), $"{spread}: phase {boss.phase}");
        d.TurnAll();
        // the turning view closes in on the spread, and every card stays in the window, above the hint
        app.Host.RunSeconds(2.6f);
        AllInView(d, spread, boss.PlacedCards.Select(c => c.Transform.Position));
        return landed;
    }

    /// <summary>Every card-sized place around the points is shown whole in the window, above the hint.</summary>
    private static void AllInView(Reading3DDriver d, string spread, IEnumerable<Vector3> points)
    {
        var half = d.Boss.CardSize / 2;
        foreach (var c in points)
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var p = d.ScreenOf(c + new Vector3(x * half.X, 0, z * half.Y));
            Assert.True(p.X > 0 && p.X < 1280 && p.Y > 64 && p.Y < 720, $"{spread}: a corner of the place at {c} is shown at {p}");
        }
    }

    private static List<int> Lay2D(TestApp app, string spread)
    {
        var d = new Reading2DDriver(app);
        d.Menu.PPOK();
        d.Menu.FTModeClicked(1);
        app.God.ParseFT(spread);
        app.God.PlayFT();
        Assert.True(app.Host.RunUntil(() => app.World.CurrentScreen == Screens.Reading2D, 3f));
        app.Host.RunFrames(2);
        var boss = d.Boss;
        for (int k = 0; k < boss.places.Count; k++)
        {
            var free = boss.pObjects.First(m => !m.isTaken);
            var b = free.GetComponent<RectTransform>()!.WorldBounds;
            var aim = Aim(k) * new Vector2(b.Width, b.Height) / 2;
            var target = Reading2DDriver.Centre(free.GameObject) + aim;
            var from = Reading2DDriver.Centre(boss.deck!);
            app.Host.Script.Press(from.X, from.Y).MoveTo(target.X, target.Y, 8).Idle(2).Release();
            while (app.Host.Script.Pending > 1) app.Host.RunFrames(1);
            var lit = boss.highlitedPlace;
            if (k % 5 == 0) Assert.Same(free, lit);
            Assert.NotNull(lit);
            var card = boss.cardsArray[k];
            app.Host.RunScript(1);
            app.Host.RunSeconds(0.8f);
            Assert.Equal(lit!.placeIndex, card.mySpot);
            Assert.Equal(lit.Transform.LocalPosition, card.Transform.LocalPosition);
        }
        Assert.Equal(1, boss.phase);
        d.TurnAll();
        Assert.Equal(2, boss.phase);
        return boss.cardsArray.Select(c => c.mySpot).ToList();
    }
}
