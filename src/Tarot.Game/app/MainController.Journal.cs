using Tarot.Game.Journal;


namespace Tarot.Game.App;

/// <summary>The journal's part of the controller: the question and choices of the reading being laid.</summary>
public sealed partial class MainController
{
    /// <summary>The question typed before laying an ordinary reading and the deck and reversal choices it is laid
    /// with; kept beside its history record when the reading is saved.</summary>
    public JournalNotes nextReading = new();

    /// <summary>True while a reading opened from the journal is shown: closing it returns to the journal.</summary>
    public bool returnToJournal;

    public void GoJournal()
    {
        curGameMode = GameMode.MENU;
        returnToJournal = false;
        World.OpenScreen(Screens.Journal);
    }

    /// <summary>Replays a journal reading as the history list does: its spread, its cards, the deck it was laid with.</summary>
    public void ReplayFromJournal(JournalEntry e)
    {
        ParseFT(e.SpreadName);
        ApplyReadingChoices(e.Notes);
        curMFTResults = e.Cards.Select(c => new Menu.DealItem.MFTResult
        {
            cardNumber = c.cardNumber, cardInversion = c.cardInversion, cardPlace = c.cardPlace,
            rndIndex = c.rndIndex, masterTelling = c.masterTelling,
        }).ToList();
        masterServer?.HistLaunch(ftname);
        curGameMode = GameMode.HISTORY;
        isHistWatching = true;
        returnToJournal = true;
        World.OpenScreen(Screens.Loading);
    }

    /// <summary>Lays the current spread with another deck or without reversed cards, as chosen for the reading.</summary>
    public void ApplyReadingChoices(JournalNotes choices)
    {
        if (choices.Deck.Length > 0 && choices.Deck != ftinfo.crdPrefix && Journal.JournalDecks.Find(choices.Deck) is { } deck)
        {
            var back = Services.Sprites.Get(deck.Prefix + "_back");
            if (back != null)
            {
                ftinfo.crdPrefix = deck.Prefix;
                ftinfo.cardNameFile = deck.NameFile;
                ftinfo.mbkFile = deck.MbkFile;
                ftinfo.deckName = deck.Name;
                ftinfo.cardWidth = back.Width;
                ftinfo.cardHeight = back.Height;
            }
        }
        if (choices.Reversals == false) ftinfo.canInverse = false;
    }

    /// <summary>Writes the notes of the reading just saved under its record number, then forgets the question.</summary>
    public void KeepReadingNotes(int number)
    {
        var notes = nextReading;
        nextReading = new JournalNotes { Deck = notes.Deck, Reversals = notes.Reversals };
        if (notes.IsEmpty) return;
        try
        {
            Journal.JournalStore.WriteNotes(Services.Data, number, notes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Services.Log.Error("reading notes not saved: " + e.Message);
        }
    }
}
