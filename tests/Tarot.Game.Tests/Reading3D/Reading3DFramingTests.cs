using System.Numerics;
using Tarot.Engine.UI;
using Tarot.Game.Reading;
using Tarot.Game.Tests.TestSupport;
using static Tarot.Game.App.MainController;

namespace Tarot.Game.Tests.Reading3D;

/// <summary>What the turning view frames: the whole spread and the deck beside it, clear of the overlay's texts.</summary>
public class Reading3DFramingTests
{
    public static TheoryData<string, int, int> SpreadsAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var spread in new[] { "ft_three_cards", "ft_their_feelings", "ft_karma", "ft_celtic_cross" })
        foreach (var (w, h) in new[] { (960, 540), (1280, 720), (1920, 1080), (2560, 1440), (960, 1080) })
            data.Add(spread, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(SpreadsAndSizes))]
    public void The_deck_stays_whole_in_view_and_below_the_deck_name(string spread, int w, int h)
    {
        using var app = TestApp.Start(width: w, height: h);
        app.God.isHistWatching = true;
        app.God.ParseFT(spread);
        // a finished record of the spread, every position filled
        var record = spread + ";1.1.2026.9.5\n" + string.Concat(Enumerable.Range(0, app.God.ftplaces.Count).Select(i => $"{i * 7 % 78},{i % 2},{i}\n"));
        app.God.curMFTResults = HistoryRecord.Parse(0, record.Split('\n'))!.Cards;
        var d = Reading3DDriver.Open(app, spread, GameMode.HISTORY);
        app.Host.RunSeconds(3.5f); // the flight to the turning view and the lens's fit have ended
        var boss = d.Boss;
        var half = boss.CardSize / 2;
        float top = FTController.CardStep * boss.cardsArray.Length;
        var deckName = app.World.FindAll<RectTransform>().Single(r => r.GameObject.Name == "deckName").WorldBounds;
        Assert.True(deckName.Height > 0);
        foreach (var y in new[] { 0f, top })
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var corner = FTController.DeckSide + new Vector3(sx * half.X, y, sz * half.Y);
            var p = d.ScreenOf(corner);
            Assert.True(p.X >= 0 && p.X <= w && p.Y >= 0 && p.Y <= h, $"deck corner {corner} shown at {p} in {w}x{h}");
            // screen points and overlay bounds both count up from the window's bottom
            Assert.True(p.Y < deckName.Y, $"deck corner {corner} shown at {p}, over the deck name from {deckName.Y}");
        }
    }
}
