using System.Security.Cryptography;
using System.Text;
using Tarot.Protocol;
using Tarot.Server.Storage;

namespace Tarot.Server.DayCard;

/// <summary>
/// The card of the day's FTP content folder. Every state the service publishes (the status file and the current
/// pair "dcfc_N.jpg"/"dcfc_N.txt") is written once into a folder of its own, built under a temporary name and
/// renamed into place whole; an FTP session sees the folder that was current when it logged in. So no client ever
/// lists half a pair, or a pair whose files change under it. The state itself lives in the store: every service
/// process builds the same folders from it.
/// </summary>
public sealed class DayCardFolder(string root, IStore store, ILogger<DayCardFolder>? log = null)
{
    /// <summary>Snapshots kept besides the current one, for sessions still reading them.</summary>
    public const int Kept = 4;

    private readonly SemaphoreSlim _building = new(1, 1);

    public string Root { get; } = root;

    /// <summary>The folder of the state now published, built first if this process has not yet.</summary>
    public async Task<string> CurrentAsync()
    {
        var card = await store.GetCurrentDayCardAsync();
        var status = await store.GetDayCardStateAsync();
        var statusText = DayCardFiles.StatusText(status.Open, status.Text);
        var name = "c" + (card?.Number ?? 0) + "-" + Hash(statusText);
        var final = Path.Combine(Root, name);
        if (Directory.Exists(final)) return final;
        await _building.WaitAsync();
        try
        {
            if (Directory.Exists(final)) return final;
            Directory.CreateDirectory(Root);
            var temp = Path.Combine(Root, ".building-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(temp);
            await File.WriteAllTextAsync(Path.Combine(temp, DayCardFiles.StatusFile), statusText, new UTF8Encoding(false));
            if (card != null)
            {
                await File.WriteAllBytesAsync(Path.Combine(temp, DayCardFiles.Picture(card.Number)), card.Picture);
                await File.WriteAllTextAsync(Path.Combine(temp, DayCardFiles.Text(card.Number)),
                    DayCardFiles.CardText(card.Number, card.CardName, DateText(card.Created), card.Deck, card.Epigraph, card.Text),
                    new UTF8Encoding(false));
            }
            try
            {
                Directory.Move(temp, final);
            }
            catch (IOException) when (Directory.Exists(final))
            {
                // another process of the same data folder was quicker: its folder has the same content
                Directory.Delete(temp, true);
            }
            Prune(final);
            return final;
        }
        finally
        {
            _building.Release();
        }
    }

    private void Prune(string current)
    {
        try
        {
            var old = new DirectoryInfo(Root).GetDirectories()
                .Where(d => d.FullName != current && !d.Name.StartsWith('.'))
                .OrderByDescending(d => d.CreationTimeUtc).Skip(Kept);
            foreach (var d in old) d.Delete(true);
        }
        catch (IOException e)
        {
            log?.LogWarning("old day card folders were not all removed: {Message}", e.Message);
        }
    }

    private static string Hash(string s) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(s)))[..10].ToLowerInvariant();

    private static readonly string[] Months =
        ["января", "февраля", "марта", "апреля", "мая", "июня", "июля", "августа", "сентября", "октября", "ноября", "декабря"];

    /// <summary>"25 декабря 2026".</summary>
    public static string DateText(long unixMs)
    {
        var d = DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime;
        return d.Day + " " + Months[d.Month - 1] + " " + d.Year;
    }
}
