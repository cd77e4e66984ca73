namespace Tarot.Game.Pro;

/// <summary>
/// Spreads the polls of pending requests over the 30-second period: each period asks at most
/// <see cref="PerPeriod"/> requests, in slices of at most <see cref="PerSlice"/> a second, never with more than
/// <see cref="MaxInFlight"/> polls waiting for their reply. The requests asked longest ago (never asked: first)
/// go first, the newest first among equals, so with N requests every one is asked within
/// ceil(N / <see cref="PerPeriod"/>) periods. Up to <see cref="PerPeriod"/> requests, every one is asked every
/// period, as before.
/// </summary>
public sealed class RequestPoller
{
    public const float Period = 30f;
    public const float Slice = 1f;
    public const int PerSlice = 8;
    public const int PerPeriod = 120;
    public const int MaxInFlight = 8;

    private readonly Dictionary<string, long> _lastAsked = new(StringComparer.Ordinal);
    private readonly Queue<string> _queue = new();
    private long _period;
    private double _clock;
    private double _periodStart = double.NegativeInfinity;
    private int _sentThisPeriod;
    private float _sliceTimer;

    /// <summary>Polls sent since the start.</summary>
    public int Sent { get; private set; }

    /// <summary>Polls left to send in this period.</summary>
    public int Queued => _queue.Count;

    /// <summary>
    /// Starts a period over the pending requests, newest first. A new start less than a period after the last one
    /// (the menu opened again) lays out a fresh queue but keeps what the period already sent against its budget.
    /// </summary>
    public void BeginPeriod(IReadOnlyList<string> newestFirst)
    {
        // a slice of slack: the 30-second timer and this clock add up the same frame times in different orders
        if (_clock - _periodStart >= Period - Slice)
        {
            _periodStart = _clock;
            _sentThisPeriod = 0;
        }
        _period++;
        var present = new HashSet<string>(newestFirst, StringComparer.Ordinal);
        foreach (var gone in _lastAsked.Keys.Where(k => !present.Contains(k)).ToList()) _lastAsked.Remove(gone);
        _queue.Clear();
        var order = newestFirst.Distinct(StringComparer.Ordinal).Select((name, i) => (name, i))
            .OrderBy(e => _lastAsked.TryGetValue(e.name, out var p) ? p : long.MinValue).ThenBy(e => e.i)
            .Take(Math.Max(0, PerPeriod - _sentThisPeriod));
        foreach (var (name, _) in order) _queue.Enqueue(name);
        _sliceTimer = 0;
    }

    /// <summary>
    /// Advances the clock; when a slice is due, sends the next polls that the in-flight cap lets through. A request
    /// no longer pending is skipped without counting.
    /// </summary>
    public void Tick(float dt, int inFlight, Func<string, bool> stillPending, Action<string> send)
    {
        _clock += dt;
        _sliceTimer -= dt;
        if (_sliceTimer > 0 || _queue.Count == 0) return;
        _sliceTimer = Slice;
        int room = Math.Min(PerSlice, MaxInFlight - inFlight);
        while (room > 0 && _queue.Count > 0 && _sentThisPeriod < PerPeriod)
        {
            var name = _queue.Dequeue();
            if (!stillPending(name)) continue;
            send(name);
            _lastAsked[name] = _period;
            _sentThisPeriod++;
            Sent++;
            room--;
        }
    }
}
