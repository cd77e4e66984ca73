/*
 * Turns one journal entry into Markdown, PNG or PDF, and moves the whole journal out to a zip
 * archive and back. Lines resolves the stored cards into sorted CardLine records, which the three
 * single-reading formats share. Png and Pdf each call Page twice with the same fonts and lines,
 * first without a canvas to learn the height, then to paint at that height. Each exported file is
 * built in memory and handed to WriteAtomic at the end. ExportArchive and ImportArchive rely on
 * the same manifest and entry names, so those must change together.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using SkiaSharp;
using Tarot.Engine.Platform;
using Tarot.Game.App;
using Tarot.Game.Reading;

namespace Tarot.Game.Journal;

/// <summary>
/// A reading taken out of the application: as a picture (the layout with the card faces, the position names, the
/// texts and the notes), as a PDF document of the same page, as Markdown, and the whole journal as one archive
/// that another installation imports without doubling what it already has.
/// </summary>
public static class JournalExport
{
    /// <summary>
    /// Import takes a zip for a journal archive only if an entry of this name exists; its contents
    /// are not read back.
    /// </summary>
    public const string ArchiveManifest = "tarot-journal.txt";
    /// <summary>
    /// Counts every entry, manifest and notes included; going over it aborts the import before any
    /// record is read.
    /// </summary>
    private const int MaxImportEntries = 50000;
    /// <summary>
    /// Compared with an entry's uncompressed length; a larger entry is skipped and the rest of the
    /// import goes on.
    /// </summary>
    private const long MaxImportEntryBytes = 256 * 1024;

    /// <summary>The default folder for exports: "Таро" in the user's documents, else "export" in the data folder.</summary>
    public static string DefaultFolder(DataFolder data)
    {
        // The system may report no documents folder, so the user's home is tried next, and the
        // data folder only when both come back empty.
        var docs = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        if (string.IsNullOrEmpty(docs))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            docs = string.IsNullOrEmpty(home) ? "" : Path.Combine(home, "Documents");
        }
        return docs.Length > 0 ? Path.Combine(docs, "Таро") : data.PathOf("export");
    }

    /// <summary>What the export shows of one card: position, card, orientation, meaning.</summary>
    public sealed record CardLine(int Position, string PositionName, string CardName, bool Reversed, string Text, int CardNumber, System.Numerics.Vector2 RawPos);

    /// <summary>The reading's cards in position order with their texts, read exactly as the replay shows them.</summary>
    public static List<CardLine> Lines(JournalEntry e, Services services)
    {
        var parsed = SpreadDefinition.Parse(e.SpreadName, services);
        var places = parsed.Places;
        var nameFile = parsed.Info.cardNameFile;
        var names = services.Text.Load(nameFile)?.Split('\n') ?? [];
        var filled = new HashSet<int>();
        var result = new List<CardLine>();
        foreach (var c in e.Cards)
        {
            // The range check runs first, so only valid places enter the set, and the first card
            // at a place wins. With three places, cards at 0, 2, 2 and 5 give two lines.
            if (c.cardPlace < 0 || c.cardPlace >= places.Count || !filled.Add(c.cardPlace)) continue;
            // One slot per place, with only this card's stored variant filled in. The array and
            // the generator with seed 0 are made anew for each card, so no card's text depends on
            // the cards before it.
            var index = new int[places.Count];
            Array.Fill(index, -1);
            index[c.cardPlace] = c.rndIndex;
            // a stored variant index is used as it is; without one the file's first variant for the card is read
            var text = CardTexts.Interpretation(c.cardNumber, c.cardPlace, c.cardInversion == 1, places, index, new SeededRandom(0));
            // The name file is indexed by card number from zero; a number outside it leaves the
            // name empty but keeps the card.
            var name = c.cardNumber >= 0 && c.cardNumber < names.Length ? names[c.cardNumber].Trim() : "";
            result.Add(new CardLine(c.cardPlace, places[c.cardPlace].name, name, c.cardInversion == 1,
                text == CardTexts.None ? "" : text.Trim(), c.cardNumber, places[c.cardPlace].rawPos));
        }
        result.Sort((a, b) => a.Position.CompareTo(b.Position));
        return result;
    }

    /// <summary>
    /// The culture is fixed so that month names are Russian on every machine; an entry without a
    /// parsed date shows its stored date text.
    /// </summary>
    public static string DateLine(JournalEntry e) =>
        e.Date is { } d ? d.ToString("d MMMM yyyy, HH:mm", CultureInfo.GetCultureInfo("ru-RU")) : e.DateText;

    private static string Orientation(bool reversed) => reversed ? CardTexts.Reversed : CardTexts.Upright;

    // ---- Markdown ----

    public static string Markdown(JournalEntry e, Services services)
    {
        var sb = new StringBuilder();
        sb.Append("# ").Append(e.SpreadTitle).Append('\n').Append('\n');
        sb.Append("*").Append(DateLine(e)).Append("*\n\n");
        if (e.Notes.Question.Length > 0) sb.Append("**Вопрос:** ").Append(e.Notes.Question).Append("\n\n");
        foreach (var l in Lines(e, services))
        {
            // Positions are stored from zero and shown from one, so place 0 becomes heading 1;
            // Page numbers its badges and headings the same way.
            sb.Append("## ").Append(l.Position + 1).Append(". ").Append(l.PositionName).Append('\n');
            sb.Append("**").Append(l.CardName).Append("** (").Append(Orientation(l.Reversed)).Append(")\n\n");
            if (l.Text.Length > 0) sb.Append(l.Text).Append("\n\n");
        }
        if (e.Notes.Notes.Length > 0) sb.Append("## Заметки\n\n").Append(e.Notes.Notes).Append("\n");
        return sb.ToString();
    }

    // ---- the page: a picture and a PDF ----

    private const float PageWidth = 1400, Margin = 60, TableHeight = 640;

    /// <summary>
    /// One instance must serve both the measuring and the painting pass, because line breaks, and
    /// so the page height, depend on these faces and sizes. The method that creates it disposes it.
    /// </summary>
    private sealed class Fonts : IDisposable
    {
        public readonly SKFont Title, Text, Bold, Italic, Small;
        public Fonts(string? folder)
        {
            // Without a font folder, or when a file gives no typeface, the default typeface steps
            // in; the export still works, but its lines may break elsewhere.
            SKTypeface Face(string file) => (folder == null ? null : SKTypeface.FromFile(Path.Combine(folder, file))) ?? SKTypeface.CreateDefault();
            Title = new SKFont(Face("OldStandard-Bold.ttf"), 44) { Edging = SKFontEdging.Antialias };
            Text = new SKFont(Face("NotoSerif-Regular.ttf"), 21) { Edging = SKFontEdging.Antialias };
            Bold = new SKFont(Face("NotoSerif-Bold.ttf"), 23) { Edging = SKFontEdging.Antialias };
            Italic = new SKFont(Face("NotoSerif-Italic.ttf"), 21) { Edging = SKFontEdging.Antialias };
            Small = new SKFont(Face("NotoSans-Regular.ttf"), 17) { Edging = SKFontEdging.Antialias };
        }
        public void Dispose()
        {
            foreach (var f in new[] { Title, Text, Bold, Italic, Small }) f.Dispose();
        }
    }

    private static string? FontFolder(Services services) =>
        services.Text.ContentRoot is { } root ? Path.Combine(root, "fonts") : null;

    /// <summary>Words of a text broken into lines no wider than the width.</summary>
    internal static List<string> Wrap(string text, SKFont font, float width)
    {
        var lines = new List<string>();
        // Each paragraph yields at least one line, so blank lines survive: "a", an empty line and
        // "b" come back as three lines.
        foreach (var para in text.Replace("\r", "").Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in para.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var attempt = line.Length == 0 ? word : line + " " + word;
                // The length test lets a word wider than the page stand on its own line and run
                // over, instead of first emitting an empty line.
                if (line.Length > 0 && font.MeasureText(attempt) > width)
                {
                    lines.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else line.Clear().Append(attempt);
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    /// <summary>
    /// Gap is the space added once below the block's last line. The font is borrowed from Fonts, so
    /// a block must not outlive it.
    /// </summary>
    private sealed record Block(SKFont Font, SKColor Color, string Text, float Gap);

    /// <summary>Paints the page on a canvas; with a null canvas only measures it. Returns the page's height.</summary>
    private static float Page(SKCanvas? canvas, JournalEntry e, Services services, Fonts f, List<CardLine> lines)
    {
        var gold = new SKColor(0x9a, 0x72, 0x34);
        var ink = new SKColor(0x2a, 0x20, 0x28);
        using var paint = new SKPaint { IsAntialias = true };
        // Everything that moves y must run with and without a canvas. A step made only while
        // painting would make the measured height differ from the painted one, and the page would
        // be cut off or too long.
        float y = Margin;
        void Draw(SKFont font, SKColor color, string text, float x, float yy)
        {
            if (canvas == null) return;
            paint.Color = color;
            canvas.DrawText(text, x, yy, SKTextAlign.Left, font, paint);
        }
        if (canvas != null)
        {
            canvas.Clear(new SKColor(0xf7, 0xf0, 0xe1));
        }
        // Text is drawn from its baseline, so y moves before each draw: the title sits at 60 + 44
        // = 104, the date at 138, and the table begins at 168.
        y += 44;
        Draw(f.Title, ink, e.SpreadTitle, Margin, y);
        y += 34;
        Draw(f.Italic, gold, DateLine(e), Margin, y);
        y += 20;

        // the table: the cards at their positions, as laid
        float top = y + 10;
        var prefix = SpreadDefinition.Parse(e.SpreadName, services).Info.crdPrefix;
        // A deck chosen in the notes overrides the spread's own prefix when the card pictures are
        // looked up.
        if (e.Notes.Deck.Length > 0) prefix = e.Notes.Deck;
        if (canvas != null)
        {
            paint.Color = new SKColor(0x3a, 0x1f, 0x2c);
            canvas.DrawRoundRect(new SKRect(Margin, top, PageWidth - Margin, top + TableHeight), 18, 18, paint);
            // both coordinates of a layout are in units of its width; the table is 1.4 times as wide as deep. The
            // cards' own extent is fitted to the table's picture, so a small spread is drawn large.
            float depth = SpreadDefinition.Table3DSize.Y / SpreadDefinition.Table3DSize.X;
            // Positions are card centres, so half a card (70 of 140 across, 168 of 336 down) is
            // added on each side to keep edge cards inside. With no cards, the range 0 to 1 avoids
            // Min on an empty list and a division by zero.
            float minX = lines.Count == 0 ? 0 : lines.Min(l => l.RawPos.X) - 70, maxX = lines.Count == 0 ? 1 : lines.Max(l => l.RawPos.X) + 70;
            float minY = lines.Count == 0 ? 0 : lines.Min(l => l.RawPos.Y) - 168, maxY = lines.Count == 0 ? 1 : lines.Max(l => l.RawPos.Y) + 168;
            // The tighter direction decides, leaving 30 pixels free at each edge: 1220 pixels are
            // available across and 580 down.
            float sx = Math.Min((PageWidth - 2 * Margin - 60) / (maxX - minX), (TableHeight - 60) / ((maxY - minY) * depth));
            // Keeps a small spread from being blown up. At a depth of 1/1.4, a single card would
            // fit at 580 / 240, about 2.4; the cap draws it 182 pixels wide and 312 high.
            sx = Math.Min(sx, 1.3f);
            float sy = sx * depth;
            // Centres the cards' extent in the table. Taking off minX * sx puts the leftmost card
            // edge at the start of the centred area, whatever the layout's own origin; the next
            // line does the same vertically.
            float left = Margin + (PageWidth - 2 * Margin - (maxX - minX) * sx) / 2 - minX * sx;
            float up = top + (TableHeight - (maxY - minY) * sy) / 2 - minY * sy;
            float cardW = 140 * sx, cardH = 336 * sy;
            foreach (var l in lines)
            {
                float cx = left + l.RawPos.X * sx;
                float cy = up + l.RawPos.Y * sy;
                var rect = new SKRect(cx - cardW / 2, cy - cardH / 2, cx + cardW / 2, cy + cardH / 2);
                var pixels = services.Sprites.Get(prefix + "_" + l.CardNumber)?.Pixels;
                // Save and Restore confine the half turn of a reversed card to its picture. The
                // number badge is drawn after Restore, so it stays upright and at the same corner.
                canvas.Save();
                if (l.Reversed) canvas.RotateDegrees(180, cx, cy);
                if (pixels != null)
                {
                    using var bmp = new SKBitmap(new SKImageInfo(pixels.Width, pixels.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
                    // The copy takes the array's whole length, so Rgba must hold four bytes per
                    // pixel, row after row without padding, and must not exceed the bitmap's
                    // buffer.
                    System.Runtime.InteropServices.Marshal.Copy(pixels.Rgba, 0, bmp.GetPixels(), pixels.Rgba.Length);
                    using var img = SKImage.FromBitmap(bmp);
                    canvas.DrawImage(img, rect, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                }
                else
                {
                    // A card without a picture still gets a plain rectangle of the same size, so
                    // the layout stays complete.
                    paint.Color = new SKColor(0xd8, 0xb4, 0x6a);
                    canvas.DrawRect(rect, paint);
                }
                canvas.Restore();
                paint.Color = new SKColor(0xf3, 0xdf, 0xa2);
                var label = (l.Position + 1).ToString(CultureInfo.InvariantCulture);
                canvas.DrawCircle(rect.Left + 4, rect.Top + 4, 15, paint);
                paint.Color = ink;
                // The baseline lies 6 pixels below the badge's centre, which brings the digits
                // near its middle; horizontal centring comes from the alignment.
                canvas.DrawText(label, rect.Left + 4, rect.Top + 10, SKTextAlign.Center, f.Small, paint);
            }
        }
        // Stands outside the canvas check so that the measuring pass also counts the table's
        // depth.
        y = top + TableHeight + 30;

        var blocks = new List<Block>();
        if (e.Notes.Question.Length > 0) blocks.Add(new Block(f.Bold, ink, "Вопрос: " + e.Notes.Question, 18));
        foreach (var l in lines)
        {
            blocks.Add(new Block(f.Bold, gold, $"{l.Position + 1}. {l.PositionName} — {l.CardName} ({Orientation(l.Reversed)})", 6));
            if (l.Text.Length > 0) blocks.Add(new Block(f.Text, ink, l.Text, 16));
        }
        if (e.Notes.Notes.Length > 0)
        {
            blocks.Add(new Block(f.Bold, gold, "Заметки", 6));
            blocks.Add(new Block(f.Italic, ink, e.Notes.Notes, 16));
        }
        foreach (var b in blocks)
        {
            foreach (var line in Wrap(b.Text, b.Font, PageWidth - 2 * Margin))
            {
                // Line spacing is 1.35 times the font size: 28.35 pixels for size 21 and 31.05 for
                // size 23. A one-line card text therefore takes 28.35 plus its gap of 16.
                y += b.Font.Size * 1.35f;
                Draw(b.Font, b.Color, line, Margin, y);
            }
            y += b.Gap;
        }
        return y + Margin;
    }

    /// <summary>The reading as a PNG picture.</summary>
    public static void Png(JournalEntry e, Services services, string path)
    {
        using var fonts = new Fonts(FontFolder(services));
        var lines = Lines(e, services);
        // A picture has whole pixel rows, so the height is rounded up; rounding down could lose
        // the last fraction of the page.
        int h = (int)Math.Ceiling(Page(null, e, services, fonts, lines));
        using var surface = SKSurface.Create(new SKImageInfo((int)PageWidth, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        Page(surface.Canvas, e, services, fonts, lines);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        WriteAtomic(path, data.ToArray());
    }

    /// <summary>The reading as a one-page PDF document (the page as long as the reading).</summary>
    public static void Pdf(JournalEntry e, Services services, string path)
    {
        using var fonts = new Fonts(FontFolder(services));
        var lines = Lines(e, services);
        // A PDF page accepts a fractional height, so the measured value is used unrounded.
        float h = Page(null, e, services, fonts, lines);
        using var ms = new MemoryStream();
        using (var doc = SKDocument.CreatePdf(ms))
        {
            var canvas = doc.BeginPage(PageWidth, h);
            Page(canvas, e, services, fonts, lines);
            doc.EndPage();
            // Closing writes the end of the PDF into the stream, so the bytes may be taken only
            // after this.
            doc.Close();
        }
        WriteAtomic(path, ms.ToArray());
    }

    public static void MarkdownFile(JournalEntry e, Services services, string path) =>
        WriteAtomic(path, DataFolder.Utf8NoBom.GetBytes(Markdown(e, services)));

    private static void WriteAtomic(string path, byte[] bytes) => DataFolder.WriteAllBytesAtomic(path, bytes);

    /// <summary>A file name for a reading's export: the spread and the date, only letters, digits and dashes.</summary>
    public static string FileName(JournalEntry e, string extension)
    {
        var sb = new StringBuilder();
        // Letters of any alphabet are kept and every other character becomes its own dash, so "Да
        // / Нет" turns into "Да---Нет".
        foreach (var ch in e.SpreadTitle)
            sb.Append(char.IsLetterOrDigit(ch) ? ch : '-');
        var name = sb.ToString().Trim('-');
        if (name.Length > 40) name = name[..40];
        // Without a parsed date the entry's number stands in, as in N17. A title with no letters
        // or digits leaves this part alone as the file name.
        var date = e.Date is { } d ? d.ToString("yyyy-MM-dd-HHmm", CultureInfo.InvariantCulture) : "N" + e.Number.ToString(CultureInfo.InvariantCulture);
        return (name.Length > 0 ? name + "-" : "") + date + "." + extension;
    }

    // ---- the whole journal ----

    /// <summary>Writes every reading with its notes into one archive file.</summary>
    public static int ExportArchive(IReadOnlyList<JournalEntry> entries, DataFolder data, string path)
    {
        using var ms = new MemoryStream();
        int count = 0;
        // Disposing the zip writes its directory, so the stream's bytes are complete only after
        // this block; leaveOpen keeps the stream usable until then.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            // In create mode a zip allows one open entry at a time, so each stream is closed
            // before Put returns.
            void Put(string name, string text)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                using var s = entry.Open();
                s.Write(DataFolder.Utf8NoBom.GetBytes(text));
            }
            Put(ArchiveManifest, "Таро: дневник\n" + entries.Count.ToString(CultureInfo.InvariantCulture) + "\n");
            foreach (var e in entries)
            {
                var from = JournalStore.SourcePath(data, e);
                // A reading whose source file is gone is passed over, notes included, and is not
                // part of the returned count.
                if (!File.Exists(from)) continue;
                var n = e.Number.ToString(CultureInfo.InvariantCulture);
                Put("records/HS_" + n + ".txt", DataFolder.ReadAllText(from));
                // Notes carry the same number as their record, which is how import pairs them.
                if (!e.Notes.IsEmpty) Put("notes/HS_" + n + JournalStore.NotesSuffix, e.Notes.ToJson());
                count++;
            }
        }
        WriteAtomic(path, ms.ToArray());
        return count;
    }

    /// <summary>
    /// Imports an archive made by <see cref="ExportArchive"/>: every reading not already in the journal (the same
    /// record text) is added to the archive under a new number with its notes. Returns how many were added; throws
    /// <see cref="InvalidDataException"/> for a file that is not a journal archive.
    /// </summary>
    public static int ImportArchive(string path, Services services)
    {
        var data = services.Data;
        // Holds the texts of both the history and the archived readings, because a duplicate is
        // recognised by its text; the same reading may have another number in another
        // installation.
        var existing = new HashSet<string>(StringComparer.Ordinal);
        foreach (var h in HistoryRecord.Entries(data)) AddKey(existing, h.Path);
        foreach (var n in JournalStore.NumbersIn(data.PathOf(JournalStore.ArchiveFolder))) AddKey(existing, JournalStore.ArchivePath(data, n));

        using var fs = File.OpenRead(path);
        ZipArchive zip;
        try { zip = new ZipArchive(fs, ZipArchiveMode.Read); }
        catch (InvalidDataException) { throw new InvalidDataException("not a journal archive"); }
        using (zip)
        {
            if (zip.GetEntry(ArchiveManifest) == null) throw new InvalidDataException("not a journal archive");
            if (zip.Entries.Count > MaxImportEntries) throw new InvalidDataException("the archive holds too many files");
            // Sorting by old number preserves the order of the readings under their new ones: with
            // 40 as the next free number, records 7, 3 and 12 become 41, 40 and 42.
            var records = new SortedDictionary<int, string>();
            var notes = new Dictionary<int, JournalNotes>();
            // Everything is gathered before anything is written, so a notes entry may come before
            // or after its record. A later entry with the same number replaces the earlier one.
            foreach (var entry in zip.Entries)
            {
                // names only pick the record number; nothing from the archive becomes a path
                var name = entry.FullName;
                if (entry.Length > MaxImportEntryBytes) continue;
                int? Num(string prefix, string suffix)
                {
                    if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(suffix, StringComparison.Ordinal)) return null;
                    var digits = name[prefix.Length..^suffix.Length];
                    // Nine digits at most keep the value within an int, so Parse cannot overflow.
                    // "records/HS_12.txt" gives 12; an empty, signed or longer number gives null.
                    return digits.Length is > 0 and <= 9 && digits.All(char.IsAsciiDigit) ? int.Parse(digits, CultureInfo.InvariantCulture) : null;
                }
                string Text()
                {
                    using var s = entry.Open();
                    using var r = new StreamReader(s, Encoding.UTF8);
                    return r.ReadToEnd();
                }
                // Entries matching neither pattern are ignored without being opened. Notes that do
                // not parse are dropped, while their record can still be imported.
                if (Num("records/HS_", ".txt") is { } rn) records[rn] = Text();
                else if (Num("notes/HS_", JournalStore.NotesSuffix) is { } nn && JournalNotes.FromJson(Text()) is { } parsed) notes[nn] = parsed;
            }

            // New numbers start above both the history and the journal store, so nothing existing
            // is overwritten. The default of -1 stands in for an empty history, on which Max would
            // throw.
            int next = Math.Max(HistoryRecord.Numbers(data).DefaultIfEmpty(-1).Max(), JournalStore.HighestNumber(data)) + 1;
            int added = 0;
            foreach (var (n, text) in records)
            {
                // The text must parse as a record and end with a line break. A rejected text uses
                // up no number and never enters the set of known texts.
                if (JournalStore.FromText(n, text, archived: true) == null || !text.EndsWith('\n')) continue;
                // Add returns false for a known text and otherwise remembers it, so a reading
                // repeated inside the same archive is also added just once.
                if (!existing.Add(Key(text))) continue;
                data.CreateFolder(JournalStore.ArchiveFolder);
                DataFolder.WriteAllTextAtomic(JournalStore.ArchivePath(data, next), text);
                // Notes are looked up by the number in the archive but stored under the new one.
                // next moves on only after both writes.
                if (notes.TryGetValue(n, out var nt)) JournalStore.WriteNotes(data, next, nt);
                next++;
                added++;
            }
            return added;
        }
    }

    /// <summary>
    /// Carriage returns are dropped so that one record saved with Windows and with Unix line ends
    /// compares equal; any other difference makes it a new reading.
    /// </summary>
    private static string Key(string recordText) => recordText.Replace("\r", "");

    private static void AddKey(HashSet<string> keys, string path)
    {
        // A file that cannot be read adds no key, and the import continues without it.
        try { keys.Add(Key(DataFolder.ReadAllText(path))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
