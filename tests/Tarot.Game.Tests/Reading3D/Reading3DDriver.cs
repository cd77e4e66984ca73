using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Rendering;
using Tarot.Game.App;
using Tarot.Game.Reading;
using Tarot.Game.Tests.TestSupport;
using static Tarot.Game.App.MainController;

namespace Tarot.Game.Tests.Reading3D;

/// <summary>Drives the 3D reading like a user: touches and drags through the real pointer path, seen through the camera.</summary>
internal sealed class Reading3DDriver(TestApp app)
{
    public TestApp App { get; } = app;

    public FTController Boss => App.World.FindWithTag(FTController.ObjectTag)!.GetComponent<FTController>()!;
    public FTUIController Ui => App.World.FindWithTag("uicontroller")!.GetComponent<FTUIController>()!;
    public Camera Camera => App.World.FindWithTag("MainCamera")!.GetComponent<Camera>()!;

    /// <summary>Opens a spread (packaged, or added by the test) in the 3D view, as the loading screen would.</summary>
    public static Reading3DDriver Open(TestApp app, string spread, GameMode mode = GameMode.FT)
    {
        var god = app.God;
        god.ParseFT(spread);
        god.is2D = false;
        god.curGameMode = mode;
        app.World.OpenScreen(Screens.Reading3D);
        app.Host.RunFrames(1);
        return new Reading3DDriver(app);
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var input = App.Services.Input;
        var p = Camera.WorldToScreenPoint(world, input.ScreenWidth, input.ScreenHeight);
        return new Vector2(p.X, p.Y);
    }

    public void Click(Vector3 world)
    {
        var p = ScreenOf(world);
        App.Host.Script.Click(p.X, p.Y);
        App.Host.RunScript(1);
    }

    /// <summary>Shuffles and stops, then waits until the deck lies at the side of the table.</summary>
    public void ToLayingOut()
    {
        var boss = Boss;
        Assert.True(App.Host.RunUntil(() => boss.phase == 0, 5));
        Click(Vector3.Zero);
        Assert.True(App.Host.RunUntil(() => boss.phase == 2, 4));
        Click(Vector3.Zero);
        Assert.True(App.Host.RunUntil(() => boss.phase == 3 && boss.lzActive, 10));
    }

    public PlaceController Marker(int index) =>
        App.World.FindAllWithTag(PlaceController.ObjectTag).Select(g => g.GetComponent<PlaceController>()!).Single(p => p.placeIndex == index);

    public Vector3 MarkerPoint(int index) => Marker(index).Transform.Position;

    /// <summary>The markers that show the lit look now.</summary>
    public List<int> LitMarkers() =>
        App.World.FindAllWithTag(PlaceController.ObjectTag).Select(g => g.GetComponent<PlaceController>()!)
            .Where(p => p.quadRenderer != null && p.quadRenderer.Color == p.selMat.Color && !p.isTaken).Select(p => p.placeIndex).ToList();

    /// <summary>
    /// Lifts the top card from the deck, drags it to a screen point, holds it there and lets go. Returns the card
    /// and the markers that were lit in the last frame before the release.
    /// </summary>
    public (CardController card, List<int> lit) DragTo(Vector2 target, int moveFrames = 30, int holdFrames = 8)
    {
        var boss = Boss;
        var card = boss.Card(boss.topCardIndex);
        var from = ScreenOf(FTController.DeckSide);
        App.Host.Script.Press(from.X, from.Y).Idle(6).MoveTo(target.X, target.Y, moveFrames).Idle(holdFrames).Release(target.X, target.Y);
        while (App.Host.Script.Pending > 1) App.Host.RunFrames(1);
        var lit = LitMarkers();
        App.Host.RunFrames(1);
        return (card, lit);
    }

    /// <summary>Waits until every placed card lies still on its own marker.</summary>
    public bool WaitSettled(float seconds = 6) =>
        App.Host.RunUntil(() => Boss.PlacedCards.All(c => !c.queueSleepCheckFlag && c.Body!.IsKinematic &&
                                                         Vector3.Distance(c.Transform.Position, c.finalTablePos) < 1e-3f), seconds);

    /// <summary>Touches every placed card once it can be touched; the last turn ends the turning phase.</summary>
    public void TurnAll()
    {
        var boss = Boss;
        Assert.True(App.Host.RunUntil(() => boss.phase == 4 && boss.blockTouch <= 0, 8), $"phase {boss.phase}");
        foreach (var card in boss.PlacedCards.ToList())
        {
            Click(card.Transform.Position);
            Assert.True(card.isFlipped, $"card at {card.mySpot} turned");
        }
    }
}
