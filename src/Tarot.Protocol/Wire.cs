namespace Tarot.Protocol;

/// <summary>
/// The two form servers' commands, fields and replies. A request is a url-encoded form whose first field is
/// "command"; a reply is one line of tokens joined by "*" with nothing after the last one (no line break), the
/// keyword first. There is no escaping, so a token can never hold "*".
/// </summary>
public static class Wire
{
    public const char Separator = '*';

    /// <summary>The application's name as the main server knows it (field "appname" of "get_dcnum").</summary>
    public const string AppName = "korvex";

    // main server
    public const string UserExist = "user_exist";
    public const string CreateUser = "create_user";
    public const string UserLogin = "user_login";
    public const string GetDayCardNumber = "get_dcnum";

    // reading server
    public const string Status = "status";
    public const string UploadRequest = "upload_mtf";
    public const string CheckRequest = "check_ft";
    public const string SpreadLaunched = "ft_launched";
    public const string HistoryLaunched = "hist_launched";
    public const string WishUsed = "wish_use";

    // fields
    public const string Command = "command";
    public const string UserId = "userid";
    public const string AppNameField = "appname";
    public const string RequestId = "ftid";
    public const string SpreadNumber = "ftnum";
    public const string Profile = "NAS";
    public const string Question = "Q";
    public const string SpreadTitle = "FT";
    /// <summary>A request's position fields are "crd1", "crd2", … in the order of the request's lines.</summary>
    public const string PositionPrefix = "crd";

    // reply words
    public const string Yes = "YES";
    public const string No = "NO";
    public const string Ok = "OK";
    public const string Waiting = "WAITING";
    public const string Open = "TRUE";
    public const string Closed = "FALSE";

    /// <summary>The main server's commands.</summary>
    public static readonly string[] MainCommands = [UserExist, CreateUser, UserLogin, GetDayCardNumber];

    /// <summary>The reading server's commands.</summary>
    public static readonly string[] ReadingCommands = [Status, UploadRequest, CheckRequest, SpreadLaunched, HistoryLaunched, WishUsed];

    /// <summary>A reply's tokens; a reply is read whole and cut at every "*".</summary>
    public static string[] Split(string reply) => reply.Split(Separator);

    /// <summary>Whether a text can stand as one token: no "*" and no line break or other control character.</summary>
    public static bool IsToken(string s)
    {
        foreach (var c in s)
            if (c == Separator || char.IsControl(c)) return false;
        return true;
    }

    /// <summary>A reply from its tokens. Every token must be one (<see cref="IsToken"/>): nothing is changed silently.</summary>
    public static string Reply(params string[] tokens)
    {
        foreach (var t in tokens)
            if (!IsToken(t)) throw new ArgumentException("a reply token holds '*' or a control character", nameof(tokens));
        return string.Join(Separator, tokens);
    }
}
