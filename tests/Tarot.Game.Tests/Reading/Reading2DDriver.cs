using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Menu;
using Tarot.Game.Reading;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.Reading;

/// <summary>Drives the flat reading like a user: clicks and drags through the real pointer path.</summary>
internal sealed class Reading2DDriver(TestApp app)
{
    public TestApp App { get; } = app;

    public FT2DController Boss => App.World.FindWithTag("ft_controller")!.GetComponent<FT2DController>()!;
    public FTUIController Ui => App.World.FindWithTag("uicontroller")!.GetComponent<FTUIController>()!;
    public MMUIController Menu => App.World.FindWithTag("uicontroller")!.GetComponent<MMUIController>()!;

    public static Vector2 Centre(GameObject go)
    {
        var b = go.GetComponent<RectTransform>()!.WorldBounds;
        return new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
    }

    public void Click(GameObject go)
    {
        var c = Centre(go);
        App.Host.Script.Click(c.X, c.Y);
        App.Host.RunScript(2);
    }

    /// <summary>Picks the menu entry of a spread, presses the play button and waits for the flat reading.</summary>
    public void PlayFromMenu(string spread)
    {
        Menu.PPOK();
        Menu.FTModeClicked(1); // the flat table, as chosen in the settings
        var entry = Menu.ShownEntries().First(e => e.info.infoName == spread);
        Click(entry.GameObject);
        PressPlay();
    }

    public void PressPlay()
    {
        Click(Menu.goButton!.GameObject);
        Assert.True(App.Host.RunUntil(() => App.World.CurrentScreen == Screens.Reading2D, 3f));
        App.Host.RunFrames(2);
    }

    /// <summary>Drags the next card from the deck onto the marker of a position and lets it settle.</summary>
    public void Lay(int position, float settle = 0.8f, int holdFrames = 0) =>
        LayAt(Centre(Boss.pObjects[position].GameObject), settle, holdFrames);

    /// <summary>Drags the next card from the deck to a point, holds it there for some frames and lets go.</summary>
    public void LayAt(Vector2 to, float settle = 0.8f, int holdFrames = 0)
    {
        var from = Centre(Boss.deck!);
        App.Host.Script.Press(from.X, from.Y).MoveTo(to.X, to.Y, 6).Idle(holdFrames).Release();
        App.Host.RunScript(1);
        if (settle > 0) App.Host.RunSeconds(settle);
    }

    public void TurnAll()
    {
        foreach (var card in Boss.cardsArray.ToList()) Click(card.GameObject);
        App.Host.RunSeconds(1.2f);
    }

    /// <summary>Lays every card on the position of its own index and turns them all.</summary>
    public void LayAndTurnAll()
    {
        for (int i = 0; i < Boss.places.Count; i++) Lay(i);
        TurnAll();
    }

    /// <summary>The texts the panel shows after a click on the card.</summary>
    public (string name, string position, string text, string orientation) Read(Card2DController card)
    {
        Click(card.GameObject);
        App.Host.RunSeconds(0.8f);
        var ui = Ui;
        var texts = (ui.cardName!.Text, ui.positionName!.Text, ui.ftText!.Text, ui.orientationLabel!.Text);
        ui.BackButtonClicked();
        App.Host.RunSeconds(0.5f);
        return texts;
    }

    public static string Strip(string line, int cardNum) => line[(cardNum < 10 ? 1 : 2)..];
}
