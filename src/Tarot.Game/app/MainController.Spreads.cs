using Tarot.Game.Spreads;

namespace Tarot.Game.App;

/// <summary>The user's own spreads and readings drawn with the user's own deck.</summary>
public sealed partial class MainController
{
    /// <summary>The spread the editor opens with (null: a new one).</summary>
    public UserSpread? editingSpread;

    public void GoSpreadEditor(UserSpread? spread)
    {
        editingSpread = spread;
        curGameMode = GameMode.MENU;
        World.OpenScreen(Screens.SpreadEditor);
    }

    /// <summary>Opens the entry of cards drawn from a physical deck for the current spread.</summary>
    public void GoOwnDeck()
    {
        if (ftplaces.Count == 0) return;
        curGameMode = GameMode.MENU;
        World.OpenScreen(Screens.OwnDeck);
    }

    /// <summary>Lays the cards the user drew from a physical deck: saved as a reading, then shown on the table.</summary>
    public void LayOwnDeckReading(IReadOnlyList<(int card, int rndIndex, bool reversed, int place)> cards)
    {
        curGameMode = GameMode.FT;
        masterServer?.FTLaunch(ftname);
        var number = Reading.HistoryRecord.Save(Services, ftname, cards);
        curMFTResults = cards.Select(c => new Menu.DealItem.MFTResult
        {
            cardNumber = c.card, cardInversion = c.reversed ? 1 : 0, cardPlace = c.place, rndIndex = c.rndIndex,
        }).ToList();
        curGameMode = GameMode.HISTORY;
        isHistWatching = true;
        World.OpenScreen(Screens.Loading);
        Services.Log.Info("own deck reading saved as " + number);
    }
}
