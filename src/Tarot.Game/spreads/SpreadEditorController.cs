using System.Globalization;
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Journal;

namespace Tarot.Game.Spreads;

/// <summary>
/// The spread editor: the flat table with the spread's places, added with a click on the table, moved by dragging,
/// numbered in the order they were made; the chosen place's name and meaning theme; the spread's title, description,
/// deck and reversal rule. "Сохранить" writes the spread only when it is sound, and says what is wrong otherwise.
/// </summary>
public sealed class SpreadEditorController : Component
{
    /// <summary>
    /// The board shows the part of the table where a card can lie: x from 0 to 1400, y from <see cref="Top"/> to
    /// <see cref="Depth"/> below it (a layout's coordinates are in 1/1400 of the table's width, and its depth is
    /// 2.86/4 of its width), at the table's own proportions.
    /// </summary>
    public const float Top = SpreadRules.MinY - SpreadRules.CardHeight / 2, Depth = SpreadRules.MaxY - SpreadRules.MinY + SpreadRules.CardHeight;
    public static readonly Vector2 Board = new(760, 760 * Depth * (2.86f / 4f) / 1400f);

    public RectTransform? board;
    public InputField? titleField, descriptionField, placeNameField;
    public Label? deckLabel, reversalsLabel, themeLabel, placeCaption, faultsLabel;
    public GameObject? placePanel, deleteButton;
    public Func<RectTransform, int, EditorMarker>? makeMarker;

    public UserSpread Spread { get; private set; } = new();
    public int Selected { get; private set; } = -1;
    public readonly List<EditorMarker> markers = new();
    public List<string> LastFaults { get; private set; } = new();

    private static readonly string[] ThemeOrder = PositionKinds.Themes.Keys.ToArray();

    protected override void Start()
    {
        var god = MainController.instance;
        Spread = god?.editingSpread ?? new UserSpread { Title = "", Deck = JournalDecks.All().FirstOrDefault()?.Prefix ?? "crd_nc2" };
        titleField?.SetTextWithoutNotify(Spread.Title);
        descriptionField?.SetTextWithoutNotify(Spread.Description);
        if (titleField != null) titleField.ValueChanged += t => Spread.Title = t.Trim();
        if (descriptionField != null) descriptionField.ValueChanged += t => Spread.Description = t.Trim().Replace('\n', ' ');
        if (placeNameField != null) placeNameField.ValueChanged += t => { if (SelectedPlace is { } p) { p.Name = t.Trim(); Refresh(); } };
        deleteButton?.SetActive(Spread.Number >= 0);
        for (int i = 0; i < Spread.Positions.Count; i++) AddMarker();
        Select(Spread.Positions.Count > 0 ? 0 : -1);
        var skipped = UserSpreads.Skipped;
        if (faultsLabel != null)
            faultsLabel.Text = skipped.Count == 0 ? "" : "Пропущены файлы, которые не удалось прочитать: " + string.Join("; ", skipped);
    }

    private UserSpread.Position? SelectedPlace => Selected >= 0 && Selected < Spread.Positions.Count ? Spread.Positions[Selected] : null;

    // ---- coordinates ----

    /// <summary>A layout point as a point of the board (origin at its centre, y up).</summary>
    public static Vector2 ToBoard(Vector2 layout) =>
        new(layout.X * Board.X / 1400f - Board.X / 2, Board.Y / 2 - (layout.Y - Top) * Board.Y / Depth);

    public static Vector2 ToLayout(Vector2 b) =>
        new((b.X + Board.X / 2) * 1400f / Board.X, Top + (Board.Y / 2 - b.Y) * Depth / Board.Y);

    public static Vector2 MarkerSize => new(SpreadRules.CardWidth * Board.X / 1400f, SpreadRules.CardHeight * Board.Y / Depth);

    /// <summary>Keeps a place's centre where its card lies fully on the table.</summary>
    public static Vector2 Clamp(Vector2 layout) =>
        new(MathF.Round(Math.Clamp(layout.X, SpreadRules.MinX, SpreadRules.MaxX)), MathF.Round(Math.Clamp(layout.Y, SpreadRules.MinY, SpreadRules.MaxY)));

    // ---- places ----

    /// <summary>Adds a place at a point of the board (a click on the empty table).</summary>
    public void AddPlaceAt(Vector2 boardPoint)
    {
        if (Spread.Positions.Count >= UserSpreads.MaxPositions) { Say($"Мест не может быть больше {UserSpreads.MaxPositions}."); return; }
        int n = Spread.Positions.Count + 1;
        var name = "Место " + n.ToString(CultureInfo.InvariantCulture);
        while (Spread.Positions.Any(p => p.Name == name)) name += "'";
        Spread.Positions.Add(new UserSpread.Position { Pos = Clamp(ToLayout(boardPoint)), Name = name, Theme = "m_general" });
        AddMarker();
        Select(Spread.Positions.Count - 1);
    }

    private void AddMarker()
    {
        if (board == null || makeMarker == null) return;
        var m = makeMarker(board, markers.Count);
        m.editor = this;
        markers.Add(m);
        Place(markers.Count - 1);
    }

    private void Place(int i)
    {
        if (i < 0 || i >= markers.Count) return;
        markers[i].RectTransform.AnchoredPosition = ToBoard(Spread.Positions[i].Pos);
    }

    public void MoveTo(int i, Vector2 boardPoint)
    {
        if (i < 0 || i >= Spread.Positions.Count) return;
        Spread.Positions[i].Pos = Clamp(ToLayout(boardPoint));
        Place(i);
        Refresh();
    }

    public void Select(int i)
    {
        Selected = i >= 0 && i < Spread.Positions.Count ? i : -1;
        placePanel?.SetActive(Selected >= 0);
        if (SelectedPlace is { } p)
        {
            placeNameField?.SetTextWithoutNotify(p.Name);
            if (placeCaption != null) placeCaption.Text = "МЕСТО " + (Selected + 1).ToString(CultureInfo.InvariantCulture);
        }
        Refresh();
    }

    public void RemoveSelected()
    {
        if (SelectedPlace == null) return;
        Spread.Positions.RemoveAt(Selected);
        var m = markers[^1];
        markers.RemoveAt(markers.Count - 1);
        GameObject.DestroyImmediate(m.GameObject);
        for (int i = 0; i < markers.Count; i++) Place(i);
        Select(Math.Min(Selected, Spread.Positions.Count - 1));
    }

    public void NextTheme(int step)
    {
        if (SelectedPlace is not { } p) return;
        int at = Math.Max(0, Array.IndexOf(ThemeOrder, p.Theme));
        p.Theme = ThemeOrder[((at + step) % ThemeOrder.Length + ThemeOrder.Length) % ThemeOrder.Length];
        Refresh();
    }

    public void NextDeck(int step)
    {
        var decks = JournalDecks.All();
        if (decks.Count == 0) return;
        int at = Math.Max(0, decks.ToList().FindIndex(d => d.Prefix == Spread.Deck));
        Spread.Deck = decks[((at + step) % decks.Count + decks.Count) % decks.Count].Prefix;
        Refresh();
    }

    public void ToggleReversals()
    {
        Spread.Reversals = !Spread.Reversals;
        Refresh();
    }

    private void Refresh()
    {
        if (deckLabel != null) deckLabel.Text = JournalDecks.Find(Spread.Deck)?.Name ?? Spread.Deck;
        if (reversalsLabel != null) reversalsLabel.Text = Spread.Reversals ? "да" : "нет";
        if (themeLabel != null && SelectedPlace is { } p) themeLabel.Text = PositionKinds.Themes.GetValueOrDefault(p.Theme, p.Theme);
        for (int i = 0; i < markers.Count; i++) markers[i].Show(i, Spread.Positions[i].Name, i == Selected);
    }

    private void Say(string text)
    {
        if (faultsLabel != null) faultsLabel.Text = text;
    }

    // ---- saving ----

    /// <summary>Saves a sound spread and returns to the menu; otherwise lists what is wrong and stays.</summary>
    public bool Save()
    {
        LastFaults = Spread.Faults();
        if (LastFaults.Count > 0)
        {
            Say(string.Join("\n", LastFaults.Take(4)) + (LastFaults.Count > 4 ? "\n…" : ""));
            return false;
        }
        try
        {
            UserSpreads.Save(World.Services, Spread);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("Не удалось сохранить расклад: " + e.Message);
            return false;
        }
        Leave();
        return true;
    }

    public void Delete()
    {
        if (Spread.Number < 0) { Leave(); return; }
        try
        {
            UserSpreads.Delete(World.Services, Spread);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("Не удалось удалить расклад: " + e.Message);
            return;
        }
        Leave();
    }

    public void Leave()
    {
        var god = MainController.instance;
        if (god == null) return;
        god.editingSpread = null;
        god.GoBack();
    }
}

/// <summary>A place on the editor's board: dragged to move it, clicked to choose it.</summary>
public sealed class EditorMarker : Component, IDragHandler, IPointerClickHandler
{
    public SpreadEditorController? editor;
    public Label? number, title;
    public Image? face;
    public int Index { get; private set; }
    private Vector2 _grab;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    public void Show(int index, string name, bool selected)
    {
        Index = index;
        if (number != null) number.Text = (index + 1).ToString(CultureInfo.InvariantCulture);
        if (title != null) title.Text = name;
        if (face != null) face.OutlineColor = selected ? new Vector4(1f, 0.86f, 0.45f, 1f) : new Vector4(0.85f, 0.7f, 0.42f, 0.55f);
        if (face != null) face.OutlineWidth = selected ? 3f : 1.5f;
    }

    private Vector2 BoardPoint(Vector2 screen) => editor?.board?.ScreenToLocal(screen) ?? Vector2.Zero;

    public void OnPointerClick(PointerEvent e) => editor?.Select(Index);

    public void OnBeginDrag(PointerEvent e)
    {
        editor?.Select(Index);
        _grab = RectTransform.AnchoredPosition - BoardPoint(e.PressPosition);
    }

    public void OnDrag(PointerEvent e) => editor?.MoveTo(Index, BoardPoint(e.Position) + _grab);

    public void OnEndDrag(PointerEvent e) => editor?.MoveTo(Index, BoardPoint(e.Position) + _grab);
}

/// <summary>The editor's table: a click on its empty cloth adds a place there.</summary>
public sealed class EditorBoard : Component, IPointerClickHandler
{
    public SpreadEditorController? editor;

    public void OnPointerClick(PointerEvent e)
    {
        var b = editor?.board;
        if (b == null) return;
        editor!.AddPlaceAt(b.ScreenToLocal(e.Position));
    }
}
