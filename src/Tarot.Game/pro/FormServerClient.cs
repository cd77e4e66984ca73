using System.Collections;
using System.Globalization;
using System.Net;
using Tarot.Engine.Core;
using Tarot.Game.App;

namespace Tarot.Game.Pro;

/// <summary>
/// A client of one HTTP form server, living on the application controller's object so that its requests outlive
/// every screen. A request is a url-encoded form whose first field is "command"; its reply is polled once per frame
/// by a waiting task, cut at "*" into tokens and handed to <see cref="Dispatch"/>. A failed transfer, an empty
/// reply or a reply with an unknown keyword is dropped without a word: nothing is acted on, logged or retried; only
/// <see cref="Unanswered"/> learns that the request got no usable answer. An empty address means offline: nothing is
/// sent.
/// </summary>
public abstract class FormServerClient : Component
{
    /// <summary>Replies larger than this are not a reply of these servers.</summary>
    public const int MaxReplyBytes = 1 << 20;

    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AllowAutoRedirect = false,
    })
    {
        // a reply that never comes would keep its task waiting for ever
        Timeout = TimeSpan.FromSeconds(30),
        MaxResponseContentBufferSize = MaxReplyBytes,
    };

    /// <summary>The server's form endpoint; empty while offline.</summary>
    public string url = "";

    private MainController? _god;
    private int _outstanding;
    private readonly Dictionary<string, int> _outstandingByCommand = new(StringComparer.Ordinal);

    /// <summary>The application controller: the one on this object, else the one tagged "god".</summary>
    public MainController? god =>
        _god != null && !_god.GameObject.IsDestroyed ? _god
            : _god = GetComponent<MainController>() ?? World.FindWithTag(MainController.GodTag)?.GetComponent<MainController>();

    /// <summary>Requests sent whose reply has not been handled yet.</summary>
    public int Outstanding => _outstanding;

    /// <summary>Requests with that command sent whose reply has not been handled yet.</summary>
    public int OutstandingOf(string command) => _outstandingByCommand.GetValueOrDefault(command);

    public bool IsOnline
    {
        get
        {
            Configure();
            return url.Length > 0;
        }
    }

    /// <summary>The installation's address of this server.</summary>
    protected abstract string ConfiguredUrl { get; }

    protected abstract string ServerName { get; }

    private bool _configured;

    // taken on first use rather than at creation: the copy of the controller's object that a later visit to the
    // menu builds is gone before its first frame, and should not speak
    protected override void Start() => Configure();

    private void Configure()
    {
        if (_configured || GameObject.World == null) return;
        _configured = true;
        var configured = ConfiguredUrl.Trim();
        url = IsUsableAddress(configured) ? configured : "";
        if (configured.Length > 0 && url.Length == 0)
            World.Services.Log.Error(ServerName + " address is not an http or https address; working offline");
    }

    public static bool IsUsableAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>Posts a form: "command" first, then the fields in the order given.</summary>
    protected void Send(string command, params (string Name, string Value)[] fields)
    {
        if (!IsOnline || GameObject.IsDestroyed || GameObject.World == null) return;
        var form = new List<KeyValuePair<string, string>>(fields.Length + 1) { new("command", command) };
        foreach (var (name, value) in fields) form.Add(new(name, value));
        var pending = PostAsync(url, form);
        _outstanding++;
        _outstandingByCommand[command] = OutstandingOf(command) + 1;
        StartTask(WaltForAnswer(pending, command));
    }

    private static async Task<string> PostAsync(string address, List<KeyValuePair<string, string>> form)
    {
        try
        {
            using var content = new FormUrlEncodedContent(form);
            using var reply = await Http.PostAsync(address, content).ConfigureAwait(false);
            if (reply.StatusCode != HttpStatusCode.OK) return "";
            return await reply.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException
                                      or InvalidOperationException or IOException)
        {
            return "";
        }
    }

    /// <summary>Waits, one frame at a time, for the transfer to finish; then dispatches the reply once.</summary>
    private IEnumerator WaltForAnswer(Task<string> pending, string command)
    {
        while (!pending.IsCompleted) yield return null;
        _outstanding--;
        _outstandingByCommand[command] = OutstandingOf(command) - 1;
        var tokens = Tokens(pending.Result);
        if (tokens == null)
        {
            Unanswered(command);
            yield break;
        }
        bool taken;
        try
        {
            taken = Dispatch(tokens);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Services.Log.Error(ServerName + " reply could not be handled: " + e.Message);
            yield break;
        }
        // a reply the table does not take, or one that answers another command, leaves this request unanswered
        if (!taken || tokens[0] != command) Unanswered(command);
    }

    /// <summary>
    /// A request whose reply was dropped: the transfer failed, the reply was empty, or the table did not take it.
    /// The reply is not acted on; a client may tell whoever waits for that answer that none will come.
    /// </summary>
    protected virtual void Unanswered(string command) { }

    /// <summary>
    /// A whole reply cut at every "*", after the line breaks that servers end a reply with are taken off its end
    /// ("upload_mtf*OK\r\n" is an acceptance); null for an empty reply.
    /// </summary>
    public static string[]? Tokens(string reply)
    {
        var text = reply.TrimEnd('\r', '\n');
        return text.Length == 0 ? null : text.Split('*');
    }

    /// <summary>
    /// Acts on a reply whose text was cut at every "*"; token 0 is the keyword. False when the reply was dropped:
    /// no keyword of the table, or a token that its keyword needs missing or not a number.
    /// </summary>
    protected abstract bool Dispatch(string[] tokens);

    /// <summary>A number token: a decimal integer, white space around it allowed.</summary>
    protected static bool TryNumber(string[] tokens, int index, out int value)
    {
        value = 0;
        return index < tokens.Length &&
               int.TryParse(tokens[index], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                   CultureInfo.InvariantCulture, out value);
    }
}
