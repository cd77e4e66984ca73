using Tarot.Engine.Core;
using Tarot.Engine.UI;
using Tarot.Game.Journal;

namespace Tarot.Game.Menu;

/// <summary>
/// What the journal adds to the details panel: the question typed before laying a spread, and the reading's own
/// choices (another deck, no reversed cards) in a small panel by the question.
/// </summary>
public sealed partial class MMUIController
{
    public const string QuestionPlaceholder = "Ваш вопрос (необязательно)";

    public InputField? questionField;
    public GameObject? questionRow;
    public GameObject? readingOptionsPanel;
    public Label? deckChoiceLabel, reversalsChoiceLabel;
    public GameObject? reversalsRow;
    public GameObject? editSpreadButton;

    /// <summary>A spread entry offers the question and the choices; a history entry shows the deck it was laid with.</summary>
    private void ReadingChoicesFor(DealItem item, bool history)
    {
        if (god == null) return;
        questionRow?.SetActive(!history);
        editSpreadButton?.SetActive(!history && Spreads.UserSpreads.IsUserSpread(item.info.infoName));
        readingOptionsPanel?.SetActive(false);
        if (history)
        {
            if (item.info.record >= 0)
                god.ApplyReadingChoices(JournalStore.ReadNotes(World.Services.Data, item.info.record));
            return;
        }
        // the choices belong to one reading: a newly chosen spread starts with its own deck and rule
        god.nextReading = new JournalNotes { Question = god.nextReading.Question };
        ShowReadingChoices();
    }

    /// <summary>Before a spread is laid: the typed question and the choices go with it.</summary>
    private void PrepareReadingChoices()
    {
        if (god == null) return;
        if (!isDealMode)
        {
            god.nextReading = new JournalNotes();
            return;
        }
        god.nextReading.Question = JournalNotes.CleanQuestion(questionField?.Text ?? "");
        god.ApplyReadingChoices(god.nextReading);
    }

    public void ToggleReadingOptions()
    {
        if (readingOptionsPanel == null) return;
        readingOptionsPanel.SetActive(!readingOptionsPanel.ActiveSelf);
        ShowReadingChoices();
    }

    /// <summary>Steps the reading's deck through the spread's own and every other deck.</summary>
    public void NextDeck(int step)
    {
        if (god == null) return;
        var decks = JournalDecks.All();
        if (decks.Count == 0) return;
        var own = OwnDeck();
        var current = god.nextReading.Deck.Length > 0 ? god.nextReading.Deck : own;
        int at = Math.Max(0, decks.ToList().FindIndex(d => d.Prefix == current));
        var next = decks[((at + step) % decks.Count + decks.Count) % decks.Count];
        god.nextReading.Deck = next.Prefix == own ? "" : next.Prefix;
        ShowReadingChoices();
    }

    public void ToggleReversals()
    {
        if (god == null) return;
        god.nextReading.Reversals = god.nextReading.Reversals == false ? null : false;
        ShowReadingChoices();
    }

    /// <summary>Opens the editor on the chosen user spread.</summary>
    public void EditSpreadClicked()
    {
        var name = selectedDeal?.GetComponent<DealItem>()?.info.infoName ?? "";
        var spread = Spreads.UserSpreads.Listed.FirstOrDefault(s => s.ResourceName == name);
        if (spread != null) god?.GoSpreadEditor(spread);
    }

    /// <summary>"Своя колода": the cards of this spread drawn from the user's own deck.</summary>
    public void OwnDeckClicked()
    {
        if (god == null || !isDealMode || selectedDeal == null) return;
        PrepareReadingChoices();
        god.GoOwnDeck();
    }

    private string OwnDeck() => god == null ? "" : SpreadDeck(god.ftname);

    private string SpreadDeck(string spread)
    {
        var text = World.Services.Text.Load(spread);
        var lines = text?.Split('\n') ?? [];
        return lines.Length > 1 ? App.SpreadDefinition.Data(lines[1]).Split(';')[0] : "";
    }

    private void ShowReadingChoices()
    {
        if (god == null) return;
        var choice = god.nextReading;
        var deck = JournalDecks.Find(choice.Deck.Length > 0 ? choice.Deck : OwnDeck());
        if (deckChoiceLabel != null) deckChoiceLabel.Text = (deck?.Name ?? "") + (choice.Deck.Length == 0 ? " (своя)" : "");
        bool spreadReverses = god.ftinfo.canInverse || choice.Reversals == false;
        reversalsRow?.SetActive(spreadReverses);
        if (reversalsChoiceLabel != null) reversalsChoiceLabel.Text = choice.Reversals == false ? "нет" : "да";
    }
}
