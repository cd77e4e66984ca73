using System.Text;
using System.Text.Json;
using Tarot.Engine.Platform;

namespace Tarot.Game.Journal;

/// <summary>
/// What the user wrote about a reading and the choices it was laid with. Kept in "journal/HS_n.notes.json" beside
/// the journal's other files, so the history record itself stays exactly as the readings write it.
/// </summary>
public sealed class JournalNotes
{
    public const int QuestionLimit = 200;
    public const int NotesLimit = 8000;

    public string Question { get; set; } = "";
    public string Notes { get; set; } = "";
    /// <summary>The deck prefix the reading was laid with when it was not the spread's own ("" for the spread's).</summary>
    public string Deck { get; set; } = "";
    /// <summary>Whether reversed cards were allowed; null for the spread's own rule.</summary>
    public bool? Reversals { get; set; }

    public bool IsEmpty => Question.Length == 0 && Notes.Length == 0 && Deck.Length == 0 && Reversals == null;

    public JournalNotes Copy() => new() { Question = Question, Notes = Notes, Deck = Deck, Reversals = Reversals };

    /// <summary>A question on one line, without control characters, cut to its limit.</summary>
    public static string CleanQuestion(string s) => Clean(s.Replace('\n', ' ').Replace('\r', ' '), QuestionLimit).Trim();

    public static string CleanNotes(string s) => Clean(s.Replace("\r\n", "\n").Replace('\r', '\n'), NotesLimit);

    private static string Clean(string s, int limit)
    {
        var sb = new StringBuilder(Math.Min(s.Length, limit));
        foreach (var ch in s)
        {
            if (sb.Length >= limit) break;
            if (ch == '\n' || !char.IsControl(ch)) sb.Append(ch);
        }
        return sb.ToString();
    }

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("question", Question);
            w.WriteString("notes", Notes);
            if (Deck.Length > 0) w.WriteString("deck", Deck);
            if (Reversals != null) w.WriteBoolean("reversals", Reversals.Value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Notes from their JSON text; null when the text is not a notes object.</summary>
    public static JournalNotes? FromJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            string Str(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
            var n = new JournalNotes
            {
                Question = CleanQuestion(Str("question")),
                Notes = CleanNotes(Str("notes")),
                Deck = Str("deck"),
            };
            if (!Tarot.Protocol.SafeNames.IsId(n.Deck.Replace("_", ""))) n.Deck = "";
            if (root.TryGetProperty("reversals", out var r) && r.ValueKind is JsonValueKind.True or JsonValueKind.False)
                n.Reversals = r.GetBoolean();
            return n;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The notes kept for a reading, or empty notes when there are none (or they cannot be read).</summary>
    public static JournalNotes Read(string path)
    {
        try
        {
            return File.Exists(path) ? FromJson(DataFolder.ReadAllText(path)) ?? new JournalNotes() : new JournalNotes();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new JournalNotes();
        }
    }
}
