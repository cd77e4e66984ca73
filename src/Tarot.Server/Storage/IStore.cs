namespace Tarot.Server.Storage;

/// <summary>
/// Everything the service keeps. One implementation over SQL serves both SQLite (one machine) and PostgreSQL
/// (several service processes sharing one database): nothing another process would need is kept in memory.
/// </summary>
public interface IStore : IDisposable
{
    string Kind { get; }

    // devices
    Task<bool> DeviceExistsAsync(string device);
    Task CreateDeviceAsync(string device, DateTimeOffset now);
    /// <summary>Counts one login and returns the device's logins so far (a device not yet known is made).</summary>
    Task<int> LoginAsync(string device, DateTimeOffset now);

    // the service switch
    Task<ServiceState> GetServiceStateAsync();
    Task SetServiceStateAsync(ServiceState state);
    Task<ServiceState> GetDayCardStateAsync();
    Task SetDayCardStateAsync(ServiceState state);

    // requests
    /// <summary>Stores a request; false when that device already sent that request id (the first one stays).</summary>
    Task<bool> AddRequestAsync(NewRequest request);
    /// <summary>The answer texts joined for the reply, or "" while waiting; null for a request never received.</summary>
    Task<string?> GetAnswerAsync(string device, string ftid);
    Task<int> CountRequestsAsync(bool answered);
    Task<IReadOnlyList<RequestRow>> ListRequestsAsync(bool answered, int offset, int limit);
    Task<RequestRow?> GetRequestAsync(long id);
    Task SaveDraftAsync(long id, string draft);
    /// <summary>Sends the answer; false when the request was already answered (by another reader) or is unknown.</summary>
    Task<bool> AnswerAsync(long id, string answer, string reader, DateTimeOffset now);

    // usage figures
    Task CountUsageAsync(string kind, string spread, DateTimeOffset now);
    Task<Figures> GetFiguresAsync(DateTimeOffset now, int days);

    // readers
    Task<string?> GetReaderHashAsync(string name);
    Task SetReaderAsync(string name, string hash, DateTimeOffset now);

    // the card of the day
    Task<DayCard?> GetCurrentDayCardAsync();
    /// <summary>Publishes a card under the next number and returns it.</summary>
    Task<int> PublishDayCardAsync(NewDayCard card, DateTimeOffset now);

    // keys of the cookies and anti-forgery tokens, shared by every process
    Task<IReadOnlyList<string>> GetKeysAsync();
    Task AddKeyAsync(string name, string xml);
}

public sealed record ServiceState(bool Open, string Text);

public sealed record NewRequest(string Device, string Ftid, string Profile, string Question, string SpreadTitle,
    IReadOnlyList<string> Positions, DateTimeOffset Received);

public sealed class RequestRow
{
    public long Id { get; set; }
    public string Device { get; set; } = "";
    public string Ftid { get; set; } = "";
    public string Profile { get; set; } = "";
    public string Question { get; set; } = "";
    public string SpreadTitle { get; set; } = "";
    /// <summary>The position fields in the order received, joined by LF (none can hold a line break).</summary>
    public string Positions { get; set; } = "";
    public long Received { get; set; }
    public string State { get; set; } = "W";
    public string? Draft { get; set; }
    public string? Answer { get; set; }
    public long? AnsweredAt { get; set; }
    public string? AnsweredBy { get; set; }

    public string[] PositionList => Positions.Length == 0 ? [] : Positions.Split('\n');
    public bool IsAnswered => State == "A";
}

public sealed record Figures(int Devices, long Logins, int Waiting, int Answered,
    IReadOnlyList<(string Spread, long Count)> SpreadLaunches, IReadOnlyList<(string Spread, long Count)> HistoryLaunches,
    long WishGames, IReadOnlyList<(DateOnly Day, long Logins, long Launches, long Wishes)> PerDay);

public sealed record NewDayCard(string Deck, int Card, string CardName, string Epigraph, string Text, byte[] Picture);

public sealed class DayCard
{
    public int Number { get; set; }
    public string Deck { get; set; } = "";
    public int Card { get; set; }
    public string CardName { get; set; } = "";
    public string Epigraph { get; set; } = "";
    public string Text { get; set; } = "";
    public byte[] Picture { get; set; } = [];
    public long Created { get; set; }
}
