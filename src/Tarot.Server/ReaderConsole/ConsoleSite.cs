/*
 * Builds the pages on which readers answer requests and steer the service, and handles the forms
 * they post. AddServices registers cookies, keys and anti-forgery before the application is built,
 * and Map attaches the routes afterwards. A GET handler loads rows from IStore, writes its body
 * into an Html builder and wraps it with Shell and Page. A POST handler calls Forged first, then
 * reads and checks the form, and either writes to the store and redirects or shows a page with the
 * error. Nothing about a reader is kept in memory between requests: it lives in the store, the
 * cookies and the query string.
 */
using System.Globalization;
using System.Security.Claims;
using System.Text.Json;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.Identity;
using Tarot.Art;
using Tarot.Protocol;
using Tarot.Server.DayCard;
using Tarot.Server.Storage;
using static Tarot.Server.ReaderConsole.Html;

namespace Tarot.Server.ReaderConsole;

/// <summary>
/// The reader's console under /console/: sign-in, the queue of waiting requests with the laid cards, drafts and
/// sending, the answered requests, the service switch, the card of the day and the usage figures. Nothing but the
/// sign-in page and the static assets is reachable without signing in, and every form carries an anti-forgery
/// token that is checked before anything is read from it.
/// </summary>
public static class ConsoleSite
{
    /// <summary>
    /// Routes, cookie paths, links and redirects build on this value. SignInPath and the preview
    /// address in Assets.Js spell it out, so they have to change with it.
    /// </summary>
    public const string Root = "/console";
    public const string SignInPath = "/console/signin";
    /// <summary>
    /// The most requests one list shows. There is no second page; RequestsView prints the remainder
    /// as a count.
    /// </summary>
    public const int QueuePage = 60;
    public const int MaxStatusLength = 200;
    /// <summary>
    /// 5,242,880 bytes, compared with the upload's length before its content is copied into memory.
    /// </summary>
    public const int MaxJpegBytes = 5 * 1024 * 1024;

    /// <summary>
    /// Shared by AddReaderAsync and CheckReaderAsync. A hash string carries its own salt and
    /// parameters, so nothing else has to be stored to verify it.
    /// </summary>
    public static readonly PasswordHasher<string> Hasher = new();

    public static void AddServices(IServiceCollection s, IStore store)
    {
        // The application name is part of what separates protected data. Changing it makes issued
        // cookies and form tokens unreadable, which signs readers out.
        s.AddDataProtection().SetApplicationName("tarot-service");
        // Keys go through a repository built on the store. A key that is lost takes with it the
        // cookies and tokens it protected, so the keys have to outlive the process.
        s.Configure<KeyManagementOptions>(o => o.XmlRepository = new KeyRepository(store));
        s.AddAuthentication(CookieAuthenticationDefaults.AuthenticationScheme).AddCookie(o =>
        {
            // A request without a sign-in is redirected here with the wanted address in the
            // ReturnUrl query value, which SignInPage binds regardless of case and carries through
            // the form.
            o.LoginPath = SignInPath;
            o.LogoutPath = Root + "/signout";
            o.AccessDeniedPath = SignInPath;
            o.Cookie.Name = "tarot.reader";
            // Browsers send the cookie only for addresses under the console, so the application's
            // form endpoints do not receive it.
            o.Cookie.Path = Root;
            o.Cookie.HttpOnly = true;
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            // With sliding expiration the cookie is renewed once more than half the time has
            // passed: a request in hour 7 extends the sign-in to hour 19, while one in hour 3
            // leaves it at hour 12.
            o.ExpireTimeSpan = TimeSpan.FromHours(12);
            o.SlidingExpiration = true;
        });
        s.AddAuthorization();
        s.AddAntiforgery(o =>
        {
            o.Cookie.Name = "tarot.af";
            o.Cookie.Path = Root;
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.FormFieldName = "__af";
        });
    }

    /// <summary>
    /// Two groups share the same root, and the group decides who gets in. A new route belongs in
    /// the second one unless it must work before sign-in, as the assets do because the sign-in page
    /// loads them.
    /// </summary>
    public static void Map(WebApplication app)
    {
        var open = app.MapGroup(Root).AllowAnonymous();
        open.MapGet("/assets/{name}", Asset);
        open.MapGet("/signin", SignInPage);
        open.MapPost("/signin", SignIn);

        var g = app.MapGroup(Root).RequireAuthorization();
        g.MapPost("/signout", SignOut);
        g.MapGet("/", QueuePageAsync);
        // The long constraint means an address with a non-numeric id matches no route and never
        // reaches the handler.
        g.MapPost("/request/{id:long}", AnswerRequest);
        g.MapGet("/answered", AnsweredPage);
        g.MapGet("/service", ServicePage);
        g.MapPost("/service", SetService);
        g.MapGet("/daycard", DayCardPage);
        g.MapPost("/daycard", PublishDayCard);
        g.MapPost("/daycard/status", SetDayCardStatus);
        g.MapGet("/daycard/picture/{number:int}.jpg", DayCardPicture);
        g.MapGet("/figures", FiguresPage);
        g.MapGet("/card/{deck}/{card:int}.png", CardPicture);
    }

    // ---- reader accounts ----

    public static bool IsReaderName(string s) =>
        s.Length is >= 2 and <= 40 && s.All(c => char.IsLetterOrDigit(c) || c is '.' or '_' or '-');

    /// <summary>
    /// Tested both by the command line, which prints a message, and by AddReaderAsync, which
    /// throws.
    /// </summary>
    public const int MinPasswordLength = 8;

    /// <summary>
    /// Stores a hash under the name. For a name that already exists this is how the password is
    /// changed, so callers who care about the difference must look first.
    /// </summary>
    public static async Task AddReaderAsync(IStore store, string name, string password, DateTimeOffset now)
    {
        // IsReaderName accepts letters of any script, so a Cyrillic name passes, while spaces and
        // '@' do not.
        if (!IsReaderName(name)) throw new ArgumentException("a reader's name is 2 to 40 letters, digits, '.', '_' or '-'", nameof(name));
        if (password.Length < MinPasswordLength) throw new ArgumentException($"a password has at least {MinPasswordLength} characters", nameof(password));
        await store.SetReaderAsync(name, Hasher.HashPassword(name, password), now);
    }

    /// <summary>
    /// True only when the name is known and the password matches. The caller cannot tell the two
    /// failures apart, so the sign-in page shows one message for both.
    /// </summary>
    public static async Task<bool> CheckReaderAsync(IStore store, string name, string password)
    {
        // Refused before the store is asked or a hash computed. The limit of 200 equals the
        // maxlength of the sign-in field.
        if (!IsReaderName(name) || password.Length == 0 || password.Length > 200) return false;
        var hash = await store.GetReaderHashAsync(name);
        if (hash == null) return false;
        var result = Hasher.VerifyHashedPassword(name, hash, password);
        // The password was right but its hash uses older parameters. The plain password is at hand
        // only during a sign-in, so the stronger hash is written now.
        if (result == PasswordVerificationResult.SuccessRehashNeeded) await store.SetReaderAsync(name, Hasher.HashPassword(name, password), DateTimeOffset.UtcNow);
        return result != PasswordVerificationResult.Failed;
    }

    /// <summary>
    /// The name claim that SignIn put into the cookie. It is shown in the side menu and stored with
    /// an answer as its author.
    /// </summary>
    private static string ReaderOf(HttpContext ctx) => ctx.User.Identity?.Name ?? "";

    // ---- sign-in ----

    private static IResult SignInPage(HttpContext ctx, IAntiforgery af, string? returnUrl) => SignInView(ctx, af, "", null, returnUrl);

    /// <summary>
    /// Serves both the first visit and a failed attempt. After a failure the name is filled in
    /// again, but the password has to be retyped.
    /// </summary>
    private static IResult SignInView(HttpContext ctx, IAntiforgery af, string name, string? error, string? returnUrl, int status = 200)
    {
        var h = new Html();
        h.Raw("<main class=\"signin\"><form method=\"post\" action=\"").Raw(SignInPath).Raw("\" class=\"signin-card\">")
            .Raw("<div class=\"brand big\"><span class=\"star\">✶</span> Кабинет таролога</div>")
            .Raw("<p class=\"muted\">Вопросы пользователей ждут вашего толкования.</p>")
            .Raw(Token(ctx, af));
        // The error and the typed name go in through Text, the fixed markup through Raw; the same
        // split holds for stored and typed values in the other views.
        if (error != null) h.Raw("<p class=\"alert\">").Text(error).Raw("</p>");
        h.Raw("<label>Имя<input name=\"name\" autocomplete=\"username\" required maxlength=\"40\" value=\"").Text(name).Raw("\" autofocus></label>")
            .Raw("<label>Пароль<input name=\"password\" type=\"password\" autocomplete=\"current-password\" required maxlength=\"200\"></label>")
            .Raw("<input type=\"hidden\" name=\"returnUrl\" value=\"").Text(LocalUrl(returnUrl)).Raw("\">")
            .Raw("<button class=\"primary\" type=\"submit\">Войти</button></form></main>");
        return Page("Вход", h.ToString(), status);
    }

    private static async Task<IResult> SignIn(HttpContext ctx, IAntiforgery af, IStore store)
    {
        // Forged gives a finished refusal page or null, so the pattern both tests the result and
        // names it. Each POST handler starts this way, before it changes anything.
        if (await Forged(ctx, af) is { } bad) return bad;
        var form = await ctx.Request.ReadFormAsync();
        // Only the name is trimmed; spaces in a password are part of it.
        string name = form["name"].ToString().Trim(), password = form["password"].ToString();
        if (!await CheckReaderAsync(store, name, password))
            return SignInView(ctx, af, name, "Имя или пароль не подходят.", form["returnUrl"], StatusCodes.Status401Unauthorized);
        // The second argument matters: an identity without an authentication type counts as not
        // authenticated, and RequireAuthorization would turn the reader away.
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.Name, name)], CookieAuthenticationDefaults.AuthenticationScheme);
        await ctx.SignInAsync(CookieAuthenticationDefaults.AuthenticationScheme, new ClaimsPrincipal(identity));
        // The hidden field comes back from the browser, so it is checked again here. LocalUrl
        // keeps "/console/figures", while null, "/console" without a slash or a full web address
        // gives "/console/".
        return Results.Redirect(LocalUrl(form["returnUrl"]));
    }

    /// <summary>
    /// A POST with a token rather than a plain link, so that merely following an address cannot end
    /// a reader's session.
    /// </summary>
    private static async Task<IResult> SignOut(HttpContext ctx, IAntiforgery af)
    {
        if (await Forged(ctx, af) is { } bad) return bad;
        await ctx.SignOutAsync(CookieAuthenticationDefaults.AuthenticationScheme);
        return Results.Redirect(SignInPath);
    }

    /// <summary>Only a path of the console itself: a sign-in never sends the reader elsewhere.</summary>
    private static string LocalUrl(string? url) =>
        url != null && url.StartsWith(Root + "/", StringComparison.Ordinal) && !url.StartsWith("//", StringComparison.Ordinal) &&
        !url.Contains('\\') && !url.Contains("://", StringComparison.Ordinal) ? url : Root + "/";

    // ---- anti-forgery ----

    private static string Token(HttpContext ctx, IAntiforgery af)
    {
        // Also sets the anti-forgery cookie, so it must run before the response starts. That holds
        // because pages are built as strings and written afterwards. A page with several forms
        // calls it once for each.
        var t = af.GetAndStoreTokens(ctx);
        return "<input type=\"hidden\" name=\"" + T(t.FormFieldName) + "\" value=\"" + T(t.RequestToken) + "\">";
    }

    /// <summary>A refusal when the post does not carry a valid anti-forgery token; null when it does.</summary>
    private static async Task<IResult?> Forged(HttpContext ctx, IAntiforgery af)
    {
        try
        {
            // Validation parses the form to find the token, and the handlers' later ReadFormAsync
            // gets that parsed form. A token is tied to the signed-in user, so a page opened
            // before a change of user fails here.
            await af.ValidateRequestAsync(ctx);
            return null;
        }
        catch (AntiforgeryValidationException)
        {
            // Uses Page without Shell, since the refused post may be the sign-in itself, where no
            // reader is known yet.
            return Page("Форма устарела", "<main class=\"signin\"><div class=\"signin-card\"><p class=\"alert\">Форма устарела или пришла не из кабинета. " +
                "Откройте страницу заново и повторите.</p><a class=\"button\" href=\"" + Root + "/\">В кабинет</a></div></main>", StatusCodes.Status400BadRequest);
        }
    }

    // ---- the queue ----

    private static async Task<IResult> QueuePageAsync(HttpContext ctx, IAntiforgery af, IStore store, Content content, long? id, string? sent)
    {
        var waiting = await store.CountRequestsAsync(false);
        var list = await store.ListRequestsAsync(false, 0, QueuePage);
        // With an id, that request is opened even if it lies beyond the listed page; without one,
        // the first of the list is. An unknown id gives null, and the view then shows its
        // placeholder.
        RequestRow? selected = id is { } i ? await store.GetRequestAsync(i) : list.FirstOrDefault();
        // Only the presence of the value counts; the number in it is not read.
        string? notice = sent != null ? "Ответ отправлен. Приложение получит его при следующей проверке." : null;
        // The count is passed twice, once for the menu badge and once for the list's total. On the
        // answered page the two differ.
        return RequestsView(ctx, af, content, "queue", waiting, waiting, list, selected, notice, null, null);
    }

    private static async Task<IResult> AnsweredPage(HttpContext ctx, IAntiforgery af, IStore store, Content content, long? id)
    {
        var waiting = await store.CountRequestsAsync(false);
        var answered = await store.CountRequestsAsync(true);
        var list = await store.ListRequestsAsync(true, 0, QueuePage);
        RequestRow? selected = id is { } i ? await store.GetRequestAsync(i) : list.FirstOrDefault();
        return RequestsView(ctx, af, content, "answered", waiting, answered, list, selected, null, null, null);
    }

    /// <summary>
    /// Shared by the queue, the answered list and a rejected answer. Only the last passes typed and
    /// problems, whose positions count from zero.
    /// </summary>
    private static IResult RequestsView(HttpContext ctx, IAntiforgery af, Content content, string tab, int waiting, int total,
        IReadOnlyList<RequestRow> list, RequestRow? selected, string? notice, string?[]? typed, Dictionary<int, string>? problems, int status = 200)
    {
        var h = new Html();
        bool queue = tab == "queue";
        h.Raw("<div class=\"split\"><aside class=\"list\"><div class=\"list-head\"><h2>")
            .Raw(queue ? "Ждут ответа" : "Отвеченные").Raw("</h2><span class=\"count\">").Text(total.ToString(CultureInfo.InvariantCulture)).Raw("</span></div>");
        if (list.Count == 0)
            h.Raw("<p class=\"empty\">").Raw(queue ? "Новых вопросов нет. Когда пользователь отправит расклад, он появится здесь." : "Отвеченных вопросов пока нет.").Raw("</p>");
        h.Raw("<ol class=\"requests\">");
        foreach (var r in list)
        {
            // Null when the content has no spread of that title; the title stored with the request
            // is then shown instead.
            var spread = content.SpreadByTitle(r.SpreadTitle);
            h.Raw("<li><a class=\"req").Raw(selected?.Id == r.Id ? " active" : "").Raw("\" href=\"").Raw(Root).Raw(queue ? "/" : "/answered")
                .Raw("?id=").Raw(r.Id.ToString(CultureInfo.InvariantCulture)).Raw("\"><span class=\"who\">").Text(NameOf(r.Profile)).Raw("</span>")
                .Raw("<span class=\"when\">").Text(Ago(queue ? r.Received : r.AnsweredAt ?? r.Received)).Raw("</span>")
                .Raw("<span class=\"what\">").Text((spread?.Title ?? r.SpreadTitle.Trim()) + " · " + Cards(r.PositionList.Length))
                .Raw(r.Draft != null ? " · <em>черновик</em>" : "").Raw("</span><span class=\"q\">").Text(Short(r.Question.Trim(), 90)).Raw("</span></a></li>");
        }
        h.Raw("</ol>");
        // With 75 waiting and 60 listed, this line says 15 more.
        if (total > list.Count)
            h.Raw("<p class=\"more\">и ещё ").Text((total - list.Count).ToString(CultureInfo.InvariantCulture)).Raw(queue ? " — ответьте на старые, и они появятся" : "").Raw("</p>");
        h.Raw("</aside><section class=\"detail\">");
        if (notice != null) h.Raw("<p class=\"notice\">").Text(notice).Raw("</p>");
        if (selected != null) RequestDetail(h, ctx, af, content, selected, typed, problems);
        else h.Raw("<div class=\"placeholder\"><span class=\"star\">✶</span><p>Выберите вопрос слева.</p></div>");
        h.Raw("</section></div>");
        return Page(queue ? "Очередь" : "Отвеченные", Shell(ctx, af, tab, waiting, h.ToString()), status);
    }

    /// <summary>
    /// Appends one request to the caller's builder: cards with text fields while it waits, or cards
    /// with the sent texts once it is answered.
    /// </summary>
    private static void RequestDetail(Html h, HttpContext ctx, IAntiforgery af, Content content, RequestRow r, string?[]? typed,
        Dictionary<int, string>? problems)
    {
        var spread = content.SpreadByTitle(r.SpreadTitle);
        // A position that cannot be parsed becomes null. The code below then shows the raw text as
        // its title and no card, so one odd entry does not spoil the page.
        var positions = r.PositionList.Select(RequestText.ParsePosition).ToArray();
        var drafts = ReadDraft(r.Draft, positions.Length);
        // The answer is stored as one string; splitting it by the separator gives the texts in
        // position order. An unanswered request gives an empty array.
        var answers = r.Answer?.Split(RequestText.ResultSeparator) ?? [];
        h.Raw("<header class=\"req-head\"><div><h1>").Text(NameOf(r.Profile)).Raw("</h1><p class=\"profile\">").Text(r.Profile).Raw("</p></div>")
            .Raw("<div class=\"meta\"><span>").Text(spread?.Title ?? r.SpreadTitle.Trim()).Raw("</span><span>")
            .Text(spread != null ? "Колода «" + spread.DeckName + "»" : "Колода неизвестна").Raw("</span><span>Получен ")
            .Text(When(r.Received)).Raw("</span>");
        if (r.IsAnswered) h.Raw("<span>Ответ ").Text(When(r.AnsweredAt ?? 0)).Raw(" · ").Text(r.AnsweredBy).Raw("</span>");
        h.Raw("</div></header><blockquote class=\"question\">").Text(r.Question.Trim()).Raw("</blockquote>");
        if (problems is { Count: > 0 })
            h.Raw("<p class=\"alert\">Ничего не отправлено: исправьте отмеченные тексты. Всё написанное сохранено в черновике.</p>");
        // Opens a form that the block after the cards closes under the same condition; the two
        // conditions must stay alike or the HTML becomes unbalanced.
        if (!r.IsAnswered)
            h.Raw("<form method=\"post\" action=\"").Raw(Root).Raw("/request/").Raw(r.Id.ToString(CultureInfo.InvariantCulture)).Raw("\" class=\"answer\">")
                .Raw(Token(ctx, af));
        h.Raw("<div class=\"cards\">");
        for (int k = 0; k < positions.Length; k++)
        {
            var p = positions[k];
            // Stays -1 when the spread or the position is unknown, and the card's name is then
            // shown in place of a picture.
            int number = spread != null && p != null ? content.CardNumber(spread.Deck, p.CardName) : -1;
            h.Raw("<article class=\"pos\"><figure class=\"pic").Raw(p?.Reversed == true ? " reversed" : "").Raw("\">");
            // A number of 0 or more implies that both spread and p were found, which is what the
            // null-forgiving marks below rely on.
            if (number >= 0)
                h.Raw("<img alt=\"").Text(p!.CardName).Raw("\" src=\"").Raw(Root).Raw("/card/").Raw(Url(spread!.Deck)).Raw("/")
                    .Raw(number.ToString(CultureInfo.InvariantCulture)).Raw(".png\">");
            else h.Raw("<div class=\"nopic\">").Text(p?.CardName ?? "?").Raw("</div>");
            h.Raw("</figure><div class=\"pos-body\"><div class=\"pos-title\"><span class=\"num\">").Text((k + 1).ToString(CultureInfo.InvariantCulture))
                .Raw("</span>").Text(p?.Name ?? r.PositionList[k]).Raw("</div><div class=\"card-name\">").Text(p?.CardName ?? "")
                .Raw(p == null ? "" : p.Reversed ? " <span class=\"tag rev\">перевёрнута</span>" : " <span class=\"tag\">прямо</span>").Raw("</div>");
            if (r.IsAnswered)
                h.Raw("<p class=\"sent-text\">").Text(k < answers.Length ? answers[k] : "").Raw("</p>");
            else
            {
                // Text from a rejected post wins over the stored draft. ReadDraft returns one
                // entry for each position, so the index always fits.
                var value = typed != null && k < typed.Length ? typed[k] : drafts[k];
                // Field names count from one, text1 for k = 0, and AnswerRequest reads them by the
                // same rule; the keys in problems count from zero.
                h.Raw("<textarea name=\"text").Raw((k + 1).ToString(CultureInfo.InvariantCulture)).Raw("\" rows=\"5\" maxlength=\"")
                    .Raw(RequestText.MaxAnswerLength.ToString(CultureInfo.InvariantCulture))
                    .Raw("\" data-check=\"answer\" placeholder=\"Толкование этой позиции…\">").Text(value).Raw("</textarea><p class=\"hint")
                    .Raw(problems?.ContainsKey(k) == true ? " bad" : "").Raw("\" data-hint>").Text(problems?.GetValueOrDefault(k) ?? "").Raw("</p>");
            }
            h.Raw("</div></article>");
        }
        h.Raw("</div>");
        if (!r.IsAnswered)
            h.Raw("<div class=\"actions\"><p class=\"muted\">Нельзя: переводы строки и символы <b>@ * :</b> — приложение показывает каждый текст одной строкой.</p>")
                .Raw("<button type=\"submit\" name=\"action\" value=\"draft\">Сохранить черновик</button>")
                .Raw("<button type=\"submit\" name=\"action\" value=\"send\" class=\"primary\">Отправить ответ</button></div></form>");
    }

    /// <summary>
    /// Handles both buttons of the answer form. The texts are saved as a draft first; only "send"
    /// goes on to the checks and to AnswerAsync.
    /// </summary>
    private static async Task<IResult> AnswerRequest(HttpContext ctx, IAntiforgery af, IStore store, Content content, TimeProvider time, long id)
    {
        if (await Forged(ctx, af) is { } bad) return bad;
        var r = await store.GetRequestAsync(id);
        if (r == null) return Results.NotFound();
        var form = await ctx.Request.ReadFormAsync();
        int n = r.PositionList.Length;
        var texts = new string[n];
        // One text for each stored position, whatever fields were posted: a missing field gives ""
        // and extra ones are ignored. Browsers send line ends as CR LF, which is reduced to one
        // character before the text is measured.
        for (int k = 0; k < n; k++) texts[k] = form["text" + (k + 1).ToString(CultureInfo.InvariantCulture)].ToString().Replace("\r\n", "\n");
        // A request answered in the meantime is shown as it was sent, and its draft is left alone.
        if (r.IsAnswered)
            return Results.Redirect(Root + "/answered?id=" + id.ToString(CultureInfo.InvariantCulture));
        // Saved before the checks, so a refused answer is not lost; the alert in RequestDetail
        // promises the reader exactly that.
        await store.SaveDraftAsync(id, JsonSerializer.Serialize(texts));
        // Any other or missing action value counts as saving a draft, so nothing is sent by
        // accident.
        if (form["action"] != "send") return Results.Redirect(Root + "/?id=" + id.ToString(CultureInfo.InvariantCulture));

        var problems = new Dictionary<int, string>();
        // Checks all positions, so the reader sees every problem at once. Problem words each one
        // in Russian; for a result such as "character @" it quotes the last character.
        for (int k = 0; k < n; k++)
            if (Problem(texts[k]) is { } p) problems[k] = p;
        // Tests the joined text, since that is what the application compares: an answer equal to
        // the waiting mark would look as if none had come. The first position carries the message.
        if (problems.Count == 0 && string.Join(RequestText.ResultSeparator, texts) == Wire.Waiting)
            problems[0] = "Текст «" + Wire.Waiting + "» приложение примет за «ответа ещё нет».";
        if (problems.Count > 0)
        {
            var waiting = await store.CountRequestsAsync(false);
            var list = await store.ListRequestsAsync(false, 0, QueuePage);
            r.Draft = JsonSerializer.Serialize(texts);
            // Answered with a page instead of a redirect, because the problems exist only in this
            // request.
            return RequestsView(ctx, af, content, "queue", waiting, waiting, list, r, null, texts, problems, StatusCodes.Status422UnprocessableEntity);
        }
        // False means the store did not take the answer; the reader is led to the answered view to
        // see what the request holds now.
        if (!await store.AnswerAsync(id, RequestText.JoinAnswers(texts), ReaderOf(ctx), time.GetUtcNow()))
            return Results.Redirect(Root + "/answered?id=" + id.ToString(CultureInfo.InvariantCulture));
        // Redirecting after the post means that reloading the page does not send the form again.
        return Results.Redirect(Root + "/?sent=" + id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Why a professional's text cannot be sent, in the reader's words; null when it can.</summary>
    public static string? Problem(string text) => RequestText.AnswerProblem(text) switch
    {
        null => null,
        "empty" => "Напишите толкование этой позиции.",
        "too long" => "Слишком длинный текст: не больше " + RequestText.MaxAnswerLength.ToString(CultureInfo.InvariantCulture) + " знаков.",
        "line break" => "Уберите переводы строки: приложение показывает текст одной строкой.",
        var other when other.StartsWith("character ", StringComparison.Ordinal) => "Уберите символ «" + other[^1] + "»: формат запроса его не допускает.",
        _ => "Уберите служебные символы.",
    };

    /// <summary>
    /// Always returns n texts, none of them null. With n = 3 and two saved texts the third is "";
    /// surplus saved texts are dropped.
    /// </summary>
    private static string[] ReadDraft(string? draft, int n)
    {
        var texts = new string[n];
        Array.Fill(texts, "");
        if (draft == null) return texts;
        // A draft that is not a valid JSON array of strings leaves the fields empty instead of
        // making the request impossible to open.
        try
        {
            var saved = JsonSerializer.Deserialize<string[]>(draft) ?? [];
            for (int k = 0; k < n && k < saved.Length; k++) texts[k] = saved[k] ?? "";
        }
        catch (JsonException) { }
        return texts;
    }

    // ---- the service switch ----

    private static async Task<IResult> ServicePage(HttpContext ctx, IAntiforgery af, IStore store, string? saved) =>
        ServiceView(ctx, af, await store.CountRequestsAsync(false), await store.GetServiceStateAsync(), saved != null ? "Сохранено." : null, null);

    /// <summary>
    /// Shows the state it is handed, stored or just typed, so after a refusal the reader sees the
    /// rejected text and can correct it.
    /// </summary>
    private static IResult ServiceView(HttpContext ctx, IAntiforgery af, int waiting, ServiceState state, string? notice, string? error, int status = 200)
    {
        var h = new Html();
        h.Raw("<section class=\"panel narrow\"><h1>Приём вопросов</h1><p class=\"muted\">Пока приём закрыт, приложение не даёт отправить новый расклад и показывает ваш текст.</p>");
        if (notice != null) h.Raw("<p class=\"notice\">").Text(notice).Raw("</p>");
        if (error != null) h.Raw("<p class=\"alert\">").Text(error).Raw("</p>");
        h.Raw("<form method=\"post\" action=\"").Raw(Root).Raw("/service\">").Raw(Token(ctx, af))
            .Raw("<div class=\"switch\"><label class=\"opt").Raw(state.Open ? " on" : "").Raw("\"><input type=\"radio\" name=\"open\" value=\"1\"")
            .Raw(state.Open ? " checked" : "").Raw("> Открыт</label><label class=\"opt").Raw(!state.Open ? " on" : "")
            .Raw("\"><input type=\"radio\" name=\"open\" value=\"0\"").Raw(!state.Open ? " checked" : "").Raw("> Закрыт</label></div>")
            .Raw("<label>Текст для пользователей<input name=\"text\" maxlength=\"").Raw(MaxStatusLength.ToString(CultureInfo.InvariantCulture))
            .Raw("\" data-check=\"line\" value=\"").Text(state.Text).Raw("\"></label><p class=\"hint\" data-hint></p>")
            .Raw("<div class=\"preview\"><span class=\"bulb").Raw(state.Open ? " on" : "").Raw("\"></span><span>").Text(state.Text).Raw("</span></div>")
            .Raw("<div class=\"actions\"><button class=\"primary\" type=\"submit\">Сохранить</button></div></form></section>");
        return Page("Приём вопросов", Shell(ctx, af, "service", waiting, h.ToString()), status);
    }

    /// <summary>Why a one-line text for the application cannot be used; null when it can.</summary>
    public static string? LineProblem(string text, int max, params char[] forbidden)
    {
        // Checks run in this order and the first failure is reported. An empty text passes, so a
        // caller that needs one must test for it, as PublishDayCard does for the card's name.
        if (text.Length > max) return "Не больше " + max.ToString(CultureInfo.InvariantCulture) + " знаков.";
        if (text.Any(char.IsControl)) return "Текст должен быть одной строкой.";
        // The asterisk is refused whatever the caller lists; publishing a card adds '@' to it.
        foreach (var c in forbidden.Append('*'))
            if (text.Contains(c)) return "Уберите символ «" + c + "».";
        return null;
    }

    private static async Task<IResult> SetService(HttpContext ctx, IAntiforgery af, IStore store)
    {
        if (await Forged(ctx, af) is { } bad) return bad;
        var form = await ctx.Request.ReadFormAsync();
        // Any value but "1", including a missing field, means closed.
        var state = new ServiceState(form["open"] == "1", form["text"].ToString().Trim());
        if (LineProblem(state.Text, MaxStatusLength) is { } problem)
            return ServiceView(ctx, af, await store.CountRequestsAsync(false), state, null, "Не сохранено: " + problem, StatusCodes.Status422UnprocessableEntity);
        await store.SetServiceStateAsync(state);
        return Results.Redirect(Root + "/service?saved=1");
    }

    // ---- the card of the day ----

    private static async Task<IResult> DayCardPage(HttpContext ctx, IAntiforgery af, IStore store, Content content, int? published) =>
        await DayCardView(ctx, af, store, content, published != null ? "Опубликована карта № " + published.Value.ToString(CultureInfo.InvariantCulture) + "." : null, null, null);

    /// <summary>
    /// Builds the publishing form, the current card and the status form. A non-null typed means a
    /// refused publication, whose entries are put back into the fields.
    /// </summary>
    private static async Task<IResult> DayCardView(HttpContext ctx, IAntiforgery af, IStore store, Content content, string? notice, string? error,
        IFormCollection? typed, int status = 200)
    {
        var current = await store.GetCurrentDayCardAsync();
        var dcState = await store.GetDayCardStateAsync();
        // Once a form was posted its values count even when empty; the fallbacks serve only a
        // fresh page.
        string Typed(string key, string fallback) => typed != null ? typed[key].ToString() : fallback;
        var deck = Typed("deck", Decks.Prefixes[0]);
        // The deck comes from the browser, so an unknown one is replaced by the first before it
        // reaches the picture address and the name list. A bad card number becomes 0 in the same
        // way.
        if (!Decks.IsKnown(deck)) deck = Decks.Prefixes[0];
        int card = int.TryParse(Typed("card", "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) && c is >= 0 and < Decks.CardCount ? c : 0;
        var names = content.CardNames(deck);
        var h = new Html();
        h.Raw("<div class=\"daycard\"><section class=\"panel\"><h1>Новая карта дня</h1>");
        if (notice != null) h.Raw("<p class=\"notice\">").Text(notice).Raw("</p>");
        if (error != null) h.Raw("<p class=\"alert\">").Text(error).Raw("</p>");
        // The multipart encoding is required for the file field; with the default one a browser
        // would send only the file's name.
        h.Raw("<form method=\"post\" enctype=\"multipart/form-data\" action=\"").Raw(Root).Raw("/daycard\" class=\"publish\">").Raw(Token(ctx, af))
            .Raw("<div class=\"pick\"><figure class=\"pic\"><img id=\"dc-preview\" alt=\"\" src=\"").Raw(Root).Raw("/card/").Raw(Url(deck)).Raw("/")
            .Raw(card.ToString(CultureInfo.InvariantCulture)).Raw(".png\"></figure><div class=\"pick-fields\">")
            .Raw("<label>Колода<select name=\"deck\" data-preview>");
        foreach (var p in Decks.Prefixes)
            h.Raw("<option value=\"").Text(p).Raw("\"").Raw(p == deck ? " selected" : "").Raw(">").Text(Decks.DisplayName(p)).Raw("</option>");
        h.Raw("</select></label><label>Карта<select name=\"card\" data-preview>");
        // The name list of a deck may be shorter than the deck; the remaining cards take their
        // general names from Decks.
        for (int i = 0; i < Decks.CardCount; i++)
            h.Raw("<option value=\"").Raw(i.ToString(CultureInfo.InvariantCulture)).Raw("\"").Raw(i == card ? " selected" : "").Raw(">")
                .Text(i < names.Count ? names[i] : Decks.CardName(i)).Raw("</option>");
        // Reopened after a refused post that carried a file, so its fields stay in sight. Browsers
        // do not refill file inputs, so the file has to be chosen again.
        h.Raw("</select></label><details").Raw(typed?.Files.Count > 0 ? " open" : "").Raw("><summary>или своя картинка (JPEG)</summary>")
            .Raw("<label>Файл<input type=\"file\" name=\"picture\" accept=\"image/jpeg\"></label>")
            .Raw("<label>Название карты<input name=\"cardname\" maxlength=\"80\" value=\"").Text(Typed("cardname", "")).Raw("\"></label></details></div></div>")
            .Raw("<label>Эпиграф<textarea name=\"epigraph\" rows=\"2\" maxlength=\"400\" data-check=\"daycard\">").Text(Typed("epigraph", "")).Raw("</textarea></label><p class=\"hint\" data-hint></p>")
            .Raw("<label>Текст<textarea name=\"text\" rows=\"8\" maxlength=\"4000\" data-check=\"daycard\">").Text(Typed("text", "")).Raw("</textarea></label><p class=\"hint\" data-hint></p>")
            .Raw("<div class=\"actions\"><p class=\"muted\">Карта получит следующий номер; приложения увидят её целиком — картинку и текст сразу.</p>")
            .Raw("<button class=\"primary\" type=\"submit\">Опубликовать</button></div></form></section>");

        h.Raw("<aside class=\"panel current\"><h2>Сейчас опубликована</h2>");
        // No card exists until the first publication. The picture's address contains the card's
        // number, so a new card is never shown with the previous one's cached image.
        if (current == null) h.Raw("<p class=\"empty\">Ещё ни одной карты. Приложения показывают сохранённую у себя.</p>");
        else
            h.Raw("<figure class=\"pic\"><img alt=\"\" src=\"").Raw(Root).Raw("/daycard/picture/").Raw(current.Number.ToString(CultureInfo.InvariantCulture))
                .Raw(".jpg\"></figure><p class=\"dc-num\">№ ").Raw(current.Number.ToString(CultureInfo.InvariantCulture)).Raw(" · ").Text(DayCardFolder.DateText(current.Created))
                .Raw("</p><h3>").Text(current.CardName).Raw("</h3><p class=\"epigraph\">").Text(current.Epigraph).Raw("</p><p class=\"dc-text\">").Text(current.Text).Raw("</p>");
        h.Raw("<h2>Статус карты дня</h2><form method=\"post\" action=\"").Raw(Root).Raw("/daycard/status\">").Raw(Token(ctx, af))
            .Raw("<div class=\"switch\"><label class=\"opt").Raw(dcState.Open ? " on" : "").Raw("\"><input type=\"radio\" name=\"open\" value=\"1\"").Raw(dcState.Open ? " checked" : "")
            .Raw("> Показывать</label><label class=\"opt").Raw(!dcState.Open ? " on" : "").Raw("\"><input type=\"radio\" name=\"open\" value=\"0\"").Raw(!dcState.Open ? " checked" : "")
            .Raw("> Не обновлять</label></div><label>Текст на экране карты дня<input name=\"text\" maxlength=\"").Raw(MaxStatusLength.ToString(CultureInfo.InvariantCulture))
            .Raw("\" data-check=\"line\" value=\"").Text(dcState.Text).Raw("\"></label><p class=\"hint\" data-hint></p><div class=\"actions\"><button type=\"submit\">Сохранить статус</button></div></form></aside></div>");
        return Page("Карта дня", Shell(ctx, af, "daycard", await store.CountRequestsAsync(false), h.ToString()), status);
    }

    /// <summary>
    /// Publishes either a card of a deck or an uploaded picture. Checks stop at the first error,
    /// and the store is written only when none is left.
    /// </summary>
    private static async Task<IResult> PublishDayCard(HttpContext ctx, IAntiforgery af, IStore store, Content content, CardPictures pictures, TimeProvider time)
    {
        if (await Forged(ctx, af) is { } bad) return bad;
        var form = await ctx.Request.ReadFormAsync();
        var epigraph = form["epigraph"].ToString().Replace("\r\n", "\n").Trim();
        var text = form["text"].ToString().Replace("\r\n", "\n").Trim();
        var deck = form["deck"].ToString();
        string? error = null;
        if (epigraph.Length == 0 || text.Length == 0) error = "Нужны и эпиграф, и текст.";
        else if (epigraph.Length > 400 || text.Length > 4000) error = "Слишком длинный текст.";
        else if ((epigraph + text).Contains(DayCardFiles.FieldSeparator)) error = "Уберите символ «@»: он разделяет поля файла карты.";
        else if ((epigraph + text).Any(ch => char.IsControl(ch) && ch != '\n')) error = "Уберите служебные символы.";
        // Runs after the text checks, and ??= keeps an error already found, so the first message
        // is the one shown.
        if (!Decks.IsKnown(deck)) error ??= "Выберите колоду.";
        byte[] picture = [];
        string cardName = "";
        // Stays -1 for an uploaded picture, which belongs to no numbered card.
        int card = -1;
        var upload = form.Files.GetFile("picture");
        // A file takes precedence over the card chosen in the list. An empty or missing one falls
        // through to the list below.
        if (error == null && upload is { Length: > 0 })
        {
            cardName = form["cardname"].ToString().Trim();
            if (upload.Length > MaxJpegBytes) error = "Картинка больше 5 МБ.";
            else
            {
                using var ms = new MemoryStream();
                await upload.CopyToAsync(ms);
                picture = ms.ToArray();
                // Judges the bytes themselves; the content type and file name reported by the
                // browser play no part.
                if (!CardPictures.IsJpeg(picture, out _, out _)) error = "Это не картинка JPEG.";
            }
            if (error == null && (cardName.Length == 0 || LineProblem(cardName, 80, '@') != null)) error = "Назовите карту одной строкой, без «@».";
        }
        else if (error == null)
        {
            if (!int.TryParse(form["card"], NumberStyles.Integer, CultureInfo.InvariantCulture, out card) || card is < 0 or >= Decks.CardCount)
                error = "Выберите карту.";
            else
            {
                var names = content.CardNames(deck);
                // The picture and its name come from the same deck and number, so they cannot
                // disagree.
                cardName = card < names.Count ? names[card].Trim() : Decks.CardName(card);
                picture = pictures.Jpeg(deck, card);
            }
        }
        if (error != null) return await DayCardView(ctx, af, store, content, null, "Не опубликовано: " + error, form, StatusCodes.Status422UnprocessableEntity);
        // An uploaded card's name was already refused if it held '@'; the replacement covers names
        // from the content, since that character separates fields in the card's file. The store
        // assigns the number.
        var number = await store.PublishDayCardAsync(new NewDayCard(deck, card, cardName.Replace("@", ""), epigraph, text, picture), time.GetUtcNow());
        return Results.Redirect(Root + "/daycard?published=" + number.ToString(CultureInfo.InvariantCulture));
    }

    private static async Task<IResult> SetDayCardStatus(HttpContext ctx, IAntiforgery af, IStore store, Content content)
    {
        if (await Forged(ctx, af) is { } bad) return bad;
        var form = await ctx.Request.ReadFormAsync();
        // Follows the same rules as SetService but is stored as a separate state, so questions can
        // stay open while the day card is paused.
        var state = new ServiceState(form["open"] == "1", form["text"].ToString().Trim());
        if (LineProblem(state.Text, MaxStatusLength) is { } problem)
            return await DayCardView(ctx, af, store, content, null, "Статус не сохранён: " + problem, null, StatusCodes.Status422UnprocessableEntity);
        await store.SetDayCardStateAsync(state);
        return Results.Redirect(Root + "/daycard");
    }

    private static async Task<IResult> DayCardPicture(IStore store, int number)
    {
        var current = await store.GetCurrentDayCardAsync();
        // Serves the current card only; the address of an earlier one gives 404 as soon as a newer
        // card is published.
        return current != null && current.Number == number ? Results.Bytes(current.Picture, "image/jpeg") : Results.NotFound();
    }

    // ---- pictures ----

    private static IResult CardPicture(HttpContext ctx, CardPictures pictures, string deck, int card)
    {
        // Tested before drawing, so an unknown deck or number never reaches the picture code.
        if (!CardPictures.IsCard(deck, card)) return Results.NotFound();
        // Kept for a day (86,400 seconds) by the reader's own browser; "private" keeps shared
        // caches out, because the address requires a sign-in.
        ctx.Response.Headers.CacheControl = "private, max-age=86400";
        return Results.Bytes(pictures.ConsolePng(deck, card), "image/png");
    }

    // ---- figures ----

    private static async Task<IResult> FiguresPage(HttpContext ctx, IAntiforgery af, IStore store, Content content, TimeProvider time)
    {
        // The 30 must match the heading over the daily chart below, which is fixed text.
        var f = await store.GetFiguresAsync(time.GetUtcNow(), 30);
        var h = new Html();
        h.Raw("<section class=\"figures\"><h1>Статистика</h1><div class=\"tiles\">");
        // Russian formatting groups the digits, so 12345 appears as 12 345.
        void Tile(string label, long value) => h.Raw("<div class=\"tile\"><b>").Text(value.ToString("N0", CultureInfo.GetCultureInfo("ru-RU"))).Raw("</b><span>").Text(label).Raw("</span></div>");
        Tile("устройств", f.Devices);
        Tile("входов", f.Logins);
        Tile("ждут ответа", f.Waiting);
        Tile("отвечено", f.Answered);
        Tile("игр желаний", f.WishGames);
        // The legend's classes follow the order in which Charts.Days draws its columns: k1 logins,
        // k2 launches, k3 wish games.
        h.Raw("</div><div class=\"panel\"><h2>За 30 дней</h2><p class=\"legend\"><i class=\"k1\"></i>входы <i class=\"k2\"></i>расклады и история <i class=\"k3\"></i>игры желаний</p>")
            .Raw(Charts.Days(f.PerDay)).Raw("</div><div class=\"two\"><div class=\"panel\"><h2>Расклады</h2>")
            .Raw(Charts.Bars(f.SpreadLaunches.Select(x => (content.Title(x.Spread), x.Count)).ToList(), "k2"))
            .Raw("</div><div class=\"panel\"><h2>Открытия истории</h2>")
            .Raw(Charts.Bars(f.HistoryLaunches.Select(x => (content.Title(x.Spread), x.Count)).ToList(), "k1")).Raw("</div></div></section>");
        // The badge takes its count from the figures, so no separate count is needed here.
        return Page("Статистика", Shell(ctx, af, "figures", f.Waiting, h.ToString()));
    }

    // ---- the frame of every page ----

    private static string Shell(HttpContext ctx, IAntiforgery af, string active, int waiting, string body)
    {
        // Puts the side menu around a finished body. The body goes in as raw markup, so whoever
        // built it must already have encoded the values in it.
        var h = new Html();
        h.Raw("<div class=\"app\"><nav class=\"side\"><div class=\"brand\"><span class=\"star\">✶</span> Таро · кабинет</div>");
        void Item(string key, string href, string label, string? badge = null) =>
            h.Raw("<a class=\"nav").Raw(active == key ? " active" : "").Raw("\" href=\"").Raw(Root).Raw(href).Raw("\">").Text(label)
                .Raw(badge != null ? "<span class=\"badge\">" + T(badge) + "</span>" : "").Raw("</a>");
        // The keys must equal the names the views pass as active, or no entry is highlighted. The
        // queue shows its badge even at 0; the other entries have none.
        Item("queue", "/", "Очередь", waiting.ToString(CultureInfo.InvariantCulture));
        Item("answered", "/answered", "Отвеченные");
        Item("service", "/service", "Приём вопросов");
        Item("daycard", "/daycard", "Карта дня");
        Item("figures", "/figures", "Статистика");
        h.Raw("<div class=\"who-am-i\"><span>").Text(ReaderOf(ctx)).Raw("</span><form method=\"post\" action=\"").Raw(Root).Raw("/signout\">").Raw(Token(ctx, af))
            .Raw("<button type=\"submit\" class=\"link\">Выйти</button></form></div></nav><main class=\"content\">").Raw(body).Raw("</main></div>");
        return h.ToString();
    }

    /// <summary>
    /// The outer HTML document of sign-in, refusal and console pages alike. The script stands at
    /// the end of the body because it looks up its fields as soon as it runs.
    /// </summary>
    private static IResult Page(string title, string body, int status = 200) =>
        new PageResult("<!doctype html><html lang=\"ru\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">" +
                       "<title>" + T(title) + " · Таро</title><link rel=\"stylesheet\" href=\"" + Root + "/assets/console.css\"></head><body>" + body +
                       "<script src=\"" + Root + "/assets/console.js\"></script></body></html>", status);

    /// <summary>
    /// Sets the status and headers before writing, since they can no longer change once the body
    /// has started.
    /// </summary>
    private sealed class PageResult(string html, int status) : IResult
    {
        public Task ExecuteAsync(HttpContext ctx)
        {
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "text/html; charset=utf-8";
            var headers = ctx.Response.Headers;
            // Pages carry users' questions and form tokens, so browsers are told to keep no copy.
            headers.CacheControl = "no-store";
            // Without 'unsafe-inline', inline scripts, style blocks and style attributes are
            // ignored by the browser. New styling or behaviour therefore goes into Assets, not
            // into the markup.
            headers["Content-Security-Policy"] = "default-src 'self'; img-src 'self'; style-src 'self'; script-src 'self'; frame-ancestors 'none'; form-action 'self'; base-uri 'none'";
            headers["X-Content-Type-Options"] = "nosniff";
            headers["Referrer-Policy"] = "no-referrer";
            return ctx.Response.WriteAsync(html);
        }
    }

    /// <summary>
    /// Answers two fixed names from constants and fonts from the content folder. A font must be
    /// listed in Assets.Fonts before a path is built from the name, and then has to exist on disk.
    /// </summary>
    private static IResult Asset(HttpContext ctx, string name)
    {
        // Browsers may use their copy for an hour, so a changed style sheet or script can take
        // that long to appear.
        ctx.Response.Headers.CacheControl = "public, max-age=3600";
        return name switch
        {
            "console.css" => Results.Text(Assets.Css, "text/css; charset=utf-8"),
            "console.js" => Results.Text(Assets.Js, "text/javascript; charset=utf-8"),
            _ when Assets.Fonts.Contains(name) && File.Exists(Path.Combine(ctx.RequestServices.GetRequiredService<Content>().Folder, "fonts", name)) =>
                Results.File(Path.Combine(ctx.RequestServices.GetRequiredService<Content>().Folder, "fonts", name), "font/ttf"),
            _ => Results.NotFound(),
        };
    }

    // ---- small texts ----

    /// <summary>The name at the start of a profile ("Анна, 34 лет(…), Женщина").</summary>
    public static string NameOf(string profile)
    {
        // Without a comma, or with one at the very start, the whole profile is used, so the list
        // does not show a blank name for ", 34".
        int comma = profile.IndexOf(',');
        return (comma > 0 ? profile[..comma] : profile).Trim();
    }

    /// <summary>"1 карта", "3 карты", "10 карт".</summary>
    public static string Cards(int n)
    {
        // Russian picks the form by the last digit, except for 11 to 14: 21 gives "карта" and 22
        // "карты", but 12 and 112 give "карт".
        int tens = n % 100, ones = n % 10;
        var word = tens is >= 11 and <= 14 ? "карт" : ones == 1 ? "карта" : ones is >= 2 and <= 4 ? "карты" : "карт";
        return n.ToString(CultureInfo.InvariantCulture) + " " + word;
    }

    /// <summary>
    /// The result never exceeds n characters: with n = 90, a text of 91 keeps 89 and the ellipsis.
    /// Trailing spaces before the ellipsis are dropped.
    /// </summary>
    private static string Short(string s, int n) => s.Length <= n ? s : s[..(n - 1)].TrimEnd() + "…";

    /// <summary>
    /// Shown in the server's time zone, not the reader's.
    /// </summary>
    private static string When(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToLocalTime().ToString("d MMMM yyyy, HH:mm", CultureInfo.GetCultureInfo("ru-RU"));

    /// <summary>
    /// Parts of a unit are dropped: 119 minutes reads as 1 hour and 47 hours as 1 day. A time
    /// slightly in the future gives a negative span and so reads as just now.
    /// </summary>
    private static string Ago(long unixMs)
    {
        var span = DateTimeOffset.UtcNow - DateTimeOffset.FromUnixTimeMilliseconds(unixMs);
        if (span.TotalMinutes < 1) return "только что";
        if (span.TotalHours < 1) return ((int)span.TotalMinutes).ToString(CultureInfo.InvariantCulture) + " мин";
        if (span.TotalDays < 1) return ((int)span.TotalHours).ToString(CultureInfo.InvariantCulture) + " ч";
        return ((int)span.TotalDays).ToString(CultureInfo.InvariantCulture) + " дн";
    }
}
