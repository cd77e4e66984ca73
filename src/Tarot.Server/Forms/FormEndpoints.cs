using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;
using Tarot.Protocol;
using Tarot.Server.Storage;

namespace Tarot.Server.Forms;

/// <summary>
/// The two form endpoints. Every field of every command is checked; a post that is not a command of that server
/// with exactly its fields, each of the shape the application makes, is answered with an empty 400, which the
/// application drops. A request upload that cannot be stored whole is answered with a refusal, never "OK".
/// </summary>
public static partial class FormEndpoints
{
    /// <summary>The largest form body taken, in bytes; larger posts are cut off unread.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    public const int MaxPositions = 78;
    public const int MaxPositionLength = 300;
    public const int MaxProfileLength = 200;
    public const int MaxTitleLength = 120;

    public const string Refused = "REFUSED";
    public const string Closed = "CLOSED";
    public const string Unknown = "UNKNOWN";

    /// <summary>What an endpoint answers: a reply line, or nothing (status 400) for a post it does not take.</summary>
    public readonly record struct Answer(string? Reply)
    {
        public static readonly Answer Drop = new(null);
        public static implicit operator Answer(string reply) => new(reply);
    }

    public static async Task<Answer> MainAsync(IFormCollection form, IStore store, TimeProvider time)
    {
        var command = Single(form, Wire.Command);
        switch (command)
        {
            case Wire.UserExist when Fields(form, Wire.UserId) && Id(form, Wire.UserId) is { } id:
                return Wire.Reply(Wire.UserExist, await store.DeviceExistsAsync(id) ? Wire.Yes : Wire.No);
            case Wire.CreateUser when Fields(form, Wire.UserId) && Id(form, Wire.UserId) is { } id:
                await store.CreateDeviceAsync(id, time.GetUtcNow());
                return Wire.Reply(Wire.CreateUser);
            case Wire.UserLogin when Fields(form, Wire.UserId) && Id(form, Wire.UserId) is { } id:
                return Wire.Reply(Wire.UserLogin, (await store.LoginAsync(id, time.GetUtcNow())).ToString(CultureInfo.InvariantCulture));
            case Wire.GetDayCardNumber when Fields(form, Wire.AppNameField) && Single(form, Wire.AppNameField) == Wire.AppName:
                var card = await store.GetCurrentDayCardAsync();
                return Wire.Reply(Wire.GetDayCardNumber, (card?.Number ?? -1).ToString(CultureInfo.InvariantCulture));
            default:
                return Answer.Drop;
        }
    }

    public static async Task<Answer> ReadingAsync(IFormCollection form, IStore store, TimeProvider time)
    {
        var command = Single(form, Wire.Command);
        switch (command)
        {
            case Wire.Status when Fields(form):
                var state = await store.GetServiceStateAsync();
                return Wire.Reply(Wire.Status, state.Open ? Wire.Open : Wire.Closed, OneLine(state.Text));
            case Wire.UploadRequest:
                return await UploadAsync(form, store, time);
            case Wire.CheckRequest when Fields(form, Wire.UserId, Wire.RequestId) &&
                                        Id(form, Wire.UserId) is { } device && Id(form, Wire.RequestId) is { } ftid:
                var answer = await store.GetAnswerAsync(device, ftid);
                if (answer == null) return Wire.Reply(Wire.CheckRequest, Unknown);
                return Wire.Reply(Wire.CheckRequest, ftid, answer.Length == 0 ? Wire.Waiting : answer);
            case Wire.SpreadLaunched or Wire.HistoryLaunched when Fields(form, Wire.SpreadNumber) &&
                                                                  Single(form, Wire.SpreadNumber) is { } spread && SpreadName().IsMatch(spread):
                await store.CountUsageAsync(command == Wire.SpreadLaunched ? "ft" : "hist", spread, time.GetUtcNow());
                return Wire.Reply(command, Wire.Ok);
            case Wire.WishUsed when Fields(form):
                await store.CountUsageAsync("wish", "", time.GetUtcNow());
                return Wire.Reply(Wire.WishUsed, Wire.Ok);
            default:
                return Answer.Drop;
        }
    }

    private static async Task<Answer> UploadAsync(IFormCollection form, IStore store, TimeProvider time)
    {
        var request = ReadRequest(form, time.GetUtcNow());
        if (request == null) return Wire.Reply(Wire.UploadRequest, Refused);
        // a request already stored is answered as it was the first time, open or not
        if (!(await store.GetServiceStateAsync()).Open && await store.GetAnswerAsync(request.Device, request.Ftid) == null)
            return Wire.Reply(Wire.UploadRequest, Closed);
        await store.AddRequestAsync(request);
        return Wire.Reply(Wire.UploadRequest, Wire.Ok);
    }

    /// <summary>The request an "upload_mtf" form carries, or null when any field is missing, extra or malformed.</summary>
    public static NewRequest? ReadRequest(IFormCollection form, DateTimeOffset now)
    {
        int positions = form.Keys.Count(k => k.StartsWith(Wire.PositionPrefix, StringComparison.Ordinal));
        if (positions is < 1 or > MaxPositions) return null;
        var expected = new List<string> { Wire.UserId, Wire.RequestId, Wire.Profile, Wire.Question, Wire.SpreadTitle };
        for (int k = 1; k <= positions; k++) expected.Add(Wire.PositionPrefix + k.ToString(CultureInfo.InvariantCulture));
        if (!Fields(form, expected.ToArray())) return null;
        if (Id(form, Wire.UserId) is not { } device || Id(form, Wire.RequestId) is not { } ftid) return null;
        var profile = Single(form, Wire.Profile);
        var question = Single(form, Wire.Question);
        var title = Single(form, Wire.SpreadTitle);
        if (!Text(profile, MaxProfileLength, ';') || !Text(question, RequestText.MaxQuestionLength + 1, ':') ||
            !Text(title, MaxTitleLength, ':', '@'))
            return null;
        var values = new List<string>(positions);
        for (int k = 1; k <= positions; k++)
        {
            var value = Single(form, Wire.PositionPrefix + k.ToString(CultureInfo.InvariantCulture));
            if (!Text(value, MaxPositionLength, ':', '<') || RequestText.ParsePosition(value!) == null) return null;
            values.Add(value!);
        }
        return new NewRequest(device, ftid, profile!, question!, title!, values, now);
    }

    // ---- field checks ----

    /// <summary>The form has "command" and exactly these fields, each once.</summary>
    private static bool Fields(IFormCollection form, params string[] names)
    {
        if (form.Count != names.Length + 1) return false;
        foreach (var (key, value) in form)
        {
            if (value.Count != 1) return false;
            if (key != Wire.Command && Array.IndexOf(names, key) < 0) return false;
        }
        return true;
    }

    private static string? Single(IFormCollection form, string name) =>
        form.TryGetValue(name, out StringValues v) && v.Count == 1 ? v[0] : null;

    private static string? Id(IFormCollection form, string name) => Single(form, name) is { } s && SafeNames.IsId(s) ? s : null;

    /// <summary>A text value: not blank, at most that long, one line, no "*" and none of the other characters.</summary>
    private static bool Text(string? s, int maxLength, params char[] forbidden)
    {
        if (s == null || s.Length > maxLength || s.Trim().Length == 0) return false;
        foreach (var c in s)
            if (char.IsControl(c) || c == Wire.Separator || Array.IndexOf(forbidden, c) >= 0) return false;
        return true;
    }

    /// <summary>A text as one reply token: what the reader typed, with nothing a token cannot hold.</summary>
    public static string OneLine(string s)
    {
        var chars = s.Select(c => char.IsControl(c) ? ' ' : c == Wire.Separator ? '·' : c).ToArray();
        return new string(chars).Trim();
    }

    [GeneratedRegex("^[A-Za-z0-9_]{1,64}\\z")]
    private static partial Regex SpreadName();
}
