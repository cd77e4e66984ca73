using Tarot.Engine.Core;
using Tarot.Engine.Input;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Reading;

namespace Tarot.Game.Spreads;

/// <summary>
/// "Своя колода": the user names, position by position, the card drawn from their own deck and how it lies; typing
/// filters the deck's cards by name, a click (or Enter on the first match) takes one. When every position has its
/// card the reading is laid and saved like any other.
/// </summary>
public sealed class OwnDeckController : Component
{
    public const int Shown = 12;

    public InputField? filterField;
    public Label? stepLabel, positionLabel, summaryLabel, orientationLabel;
    public readonly List<(Button button, Label label)> choices = new();
    public GameObject? orientationRow, layButton;

    public List<MainController.CardPlace> Places { get; private set; } = new();
    public string[] Names { get; private set; } = [];
    public bool CanReverse { get; private set; }
    public int Step { get; private set; }
    public bool Reversed { get; private set; }
    public List<(int card, bool reversed)?> Chosen { get; } = new();
    public List<int> Matches { get; private set; } = new();

    protected override void Start()
    {
        var god = MainController.instance;
        if (god == null) return;
        Places = god.ftplaces.ToList();
        CanReverse = god.ftinfo.canInverse;
        Names = (World.Services.Text.Load(god.ftinfo.cardNameFile) ?? "").Split('\n').Select(n => n.Trim()).ToArray();
        Chosen.AddRange(Places.Select(_ => ((int, bool)?)null));
        orientationRow?.SetActive(CanReverse);
        if (filterField != null) filterField.ValueChanged += _ => Filter();
        ShowStep();
    }

    /// <summary>The cards whose name holds every typed word, not yet drawn for another position.</summary>
    public void Filter()
    {
        var words = (filterField?.Text ?? "").ToLowerInvariant().Replace('ё', 'е').Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var used = Chosen.Where((c, i) => c != null && i != Step).Select(c => c!.Value.card).ToHashSet();
        Matches = Enumerable.Range(0, Math.Min(Names.Length, 78))
            .Where(k => Names[k].Length > 0 && !used.Contains(k))
            .Where(k => words.All(w => Names[k].ToLowerInvariant().Replace('ё', 'е').Contains(w, StringComparison.Ordinal)))
            // names with a word that begins with what was typed come first ("ко" — Король before Тройка кубков)
            .OrderBy(k => words.Length > 0 && Names[k].ToLowerInvariant().Replace('ё', 'е').Split(' ').Any(n => n.StartsWith(words[0], StringComparison.Ordinal)) ? 0 : 1)
            .ThenBy(k => k)
            .ToList();
        for (int i = 0; i < choices.Count; i++)
        {
            bool on = i < Matches.Count;
            choices[i].button.GameObject.SetActive(on);
            if (on) choices[i].label.Text = Names[Matches[i]];
        }
    }

    private void ShowStep()
    {
        bool done = Step >= Places.Count;
        if (stepLabel != null)
            stepLabel.Text = done ? "Все карты выбраны" : $"Место {Step + 1} из {Places.Count}";
        if (positionLabel != null) positionLabel.Text = done ? "Проверьте карты и разложите их." : Places[Step].name;
        filterField?.GameObject.SetActive(!done);
        if (!done)
        {
            Reversed = Chosen[Step]?.reversed ?? false;
            filterField?.SetTextWithoutNotify("");
            filterField?.Focus();
        }
        orientationRow?.SetActive(CanReverse && !done);
        if (orientationLabel != null) orientationLabel.Text = Reversed ? CardTexts.Reversed : CardTexts.Upright;
        layButton?.SetActive(done);
        if (done) foreach (var (b, _) in choices) b.GameObject.SetActive(false);
        else Filter();
        if (summaryLabel != null)
            summaryLabel.Text = string.Join("\n", Places.Select((p, i) => $"{i + 1}. {p.name} — " +
                (Chosen[i] is { } c ? Names[c.card] + (c.reversed ? " (перевёрнута)" : "") : "…")));
    }

    /// <summary>Takes the i-th card shown for the current position.</summary>
    public void Choose(int i)
    {
        if (Step >= Places.Count || i < 0 || i >= Matches.Count) return;
        ChooseCard(Matches[i]);
    }

    public void ChooseCard(int card)
    {
        if (Step >= Places.Count || card < 0 || card >= Names.Length) return;
        Chosen[Step] = (card, CanReverse && Reversed);
        Step++;
        ShowStep();
    }

    public void ToggleOrientation()
    {
        Reversed = !Reversed;
        if (orientationLabel != null) orientationLabel.Text = Reversed ? CardTexts.Reversed : CardTexts.Upright;
    }

    public void Back()
    {
        if (Step == 0) { MainController.instance?.GoBack(); return; }
        Step--;
        ShowStep();
    }

    /// <summary>Lays the reading: each card at its position with a meaning drawn as a dealt card's would be.</summary>
    public void Lay()
    {
        var god = MainController.instance;
        if (god == null || Chosen.Any(c => c == null)) return;
        var index = Enumerable.Repeat(-1, Places.Count).ToArray();
        var cards = new List<(int card, int rndIndex, bool reversed, int place)>();
        for (int p = 0; p < Places.Count; p++)
        {
            var (card, reversed) = Chosen[p]!.Value;
            CardTexts.Interpretation(card, p, reversed, Places, index, World.Services.Random);
            cards.Add((card, index[p], reversed, p));
        }
        god.LayOwnDeckReading(cards);
    }

    protected override void Update()
    {
        var input = World.Services.Input;
        // this controller's object comes before the screen's fields, so Enter reaches it before the filter field
        if (input.WasKeyPressed(Key.Enter))
        {
            input.ConsumeKey(Key.Enter);
            if (Step >= Places.Count) Lay();
            else if (Matches.Count > 0) Choose(0);
        }
        else if (input.WasKeyPressed(Key.Tab) && CanReverse && Step < Places.Count)
        {
            input.ConsumeKey(Key.Tab);
            ToggleOrientation();
        }
    }
}
