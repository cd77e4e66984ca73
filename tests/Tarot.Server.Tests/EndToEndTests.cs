/*
 * Runs one professional request through a live service, the game application and a Chromium
 * browser, which meet in the service's store, so each stage depends on the one before it. The test
 * seeds a reader account, an open status and an older request, then clicks through the
 * application's screens until its own request is stored. The reader's answer is typed into the
 * console page, and the application polls for it and opens the reading again from the merged
 * record. Waits on the application are conditions with a limit, while waits on the browser are for
 * a page address or an element. The closing block and the picture helper act when a picture folder
 * is configured.
 */
using Microsoft.Playwright;
using Tarot.Game.App;
using Tarot.Game.Menu;
using Tarot.Game.Pro;
using Tarot.Engine.UI;
using Tarot.Game.Reading;
using Tarot.Game.Tests.Pro;
using Tarot.Game.Tests.Reading;
using Tarot.Server.ReaderConsole;
using Tarot.Server.Storage;
using static Tarot.Server.Tests.ServiceApp;

namespace Tarot.Server.Tests;

/// <summary>
/// The whole road of a professional reading: the application lays it and sends it, the reader answers in a real
/// browser (Debian's chromium driven by Playwright), the application's poll merges the texts and the result reading
/// shows them. With TAROT_CONSOLE_SHOTS set to a folder, the console's pages are saved there as pictures.
/// </summary>
public class EndToEndTests
{
    /// <summary>
    /// A fixed path to the installed browser. The test checks that this file exists and skips when
    /// it does not, so a machine without Chromium reports a skip and not a failure.
    /// </summary>
    public const string Chromium = "/usr/bin/chromium";

    /// <summary>
    /// Starts the installed browser through ExecutablePath, not one that Playwright downloads.
    /// Chromium refuses to run its sandbox as root, so the switch is added for that user alone. The
    /// caller owns the returned browser and has to dispose it.
    /// </summary>
    public static async Task<IBrowser> LaunchAsync(IPlaywright pw) => await pw.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
    {
        ExecutablePath = Chromium,
        Headless = true,
        Args = Environment.UserName == "root" ? ["--no-sandbox"] : [],
    });

    /// <summary>
    /// An empty variable counts as unset, so null is the one "no pictures" value that both Shot and
    /// the end of the test check for.
    /// </summary>
    private static string? ShotsFolder => Environment.GetEnvironmentVariable("TAROT_CONSOLE_SHOTS") is { Length: > 0 } d ? d : null;

    private static async Task Shot(IPage page, string name)
    {
        // Without a folder this returns before touching the page, so the Shot calls spread through
        // the test add no waiting to a normal run.
        if (ShotsFolder is not { } dir) return;
        Directory.CreateDirectory(dir);
        // Waits until the page's network traffic has gone quiet, so that card images still loading
        // are not missing from the picture.
        await page.WaitForLoadStateAsync(LoadState.NetworkIdle);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(dir, name + ".png"), FullPage = true });
    }

    private static void Type(Tarot.Game.Tests.TestSupport.TestApp app, InputField field, string text)
    {
        // The click gives the field the focus; the typed text goes to whatever has it. The script
        // is then run so that the text has arrived before the caller looks at the field or clicks
        // on.
        Click(app, field.GameObject);
        app.Host.Script.Type(text);
        app.Host.RunScript(2);
    }

    [SkippableFact]
    public async Task A_reading_sent_from_the_application_is_answered_in_the_browser_and_the_result_reading_shows_the_texts()
    {
        Skip.IfNot(File.Exists(Chromium), "no chromium at " + Chromium);
        await using var svc = await RunningService.StartAsync();
        var store = svc.Store;
        await ConsoleSite.AddReaderAsync(store, ConsoleTests.Reader, ConsoleTests.Password, DateTimeOffset.UtcNow);
        // The status is stored before the application starts, because the button for a new reading
        // becomes usable once the open status has reached the professional screen.
        await store.SetServiceStateAsync(new ServiceState(true, "Анна отвечает в течение дня"));
        // an older request waits too, so the queue shows its order
        await store.AddRequestAsync(new NewRequest("olddevice", "42", "Борис, 51 лет(1975/02/11), Мужчина", " Стоит ли менять работу?",
            " Два пути", ["Первый путь (Колесница, Прямое)", "Второй путь (Отшельник, Перевернутое)"], DateTimeOffset.UtcNow.AddHours(-3)));

        using var app = Start(svc);
        var god = app.God;
        var d = new Reading2DDriver(app);

        // the application: the professional screen as a user goes through it, then a three-card reading on the flat
        // table, sent with the reading's own button
        d.Menu.PPOK();
        d.Menu.FTModeClicked(1);
        god.GoPro();
        app.Host.RunSeconds(1.2f);
        var tp = app.World.FindWithTag("tpcontroller")!.GetComponent<TPController>()!;
        Assert.True(tp.regForm!.IsOnScreen);
        // the service's status comes first; with it open, the about view asks to be confirmed before anything else
        Assert.True(Pump(app, () => tp.newFTButton!.Interactable), "the service's open status did not reach the screen");
        // The reader's message has to arrive word for word, not just the open flag.
        Assert.Equal("Анна отвечает в течение дня", tp.statusLabel!.Text);
        tp.AboutOkClicked();
        app.Host.RunSeconds(0.5f);
        foreach (var (field, text) in new[] { (tp.nameField!, "Ирина"), (tp.byearField!, "1988"), (tp.bmonthField!, "9"), (tp.bdayField!, "14") })
            Type(app, field, text);
        // The toggle and the button are found by object name under the form, so renaming either in
        // the scene breaks this step.
        Click(app, tp.regFormObj!.Find("FemaleToggle")!);
        Click(app, tp.regFormObj.Find("RegComplete")!);
        app.Host.RunSeconds(1.2f);
        // The click returns nothing, so the account file in the data folder is the evidence that
        // the form was accepted.
        Assert.True(File.Exists(app.PathOf(SettingsStore.AccountFile)), "the registration was not stored");
        Click(app, tp.newFTButton!.GameObject);
        app.Host.RunSeconds(1.2f);
        Type(app, tp.question!, "Как сложится новый год?");
        // Reading the question back shows that the typing reached this field before the flow moves
        // to the next step.
        Assert.Equal("Как сложится новый год?", tp.question!.Text);
        Click(app, tp.questionNextButton!.GameObject);
        app.Host.RunSeconds(1.2f);
        // The spread is picked by its infoName and not by its place in the list, so reordering the
        // list does not matter; First throws if the spread is missing.
        var three = tp.scrollDealsContent!.Transform.Children.Select(t => t.GameObject.GetComponent<DealItem>()!)
            .First(i => i.info.infoName == "ft_three_cards");
        Click(app, three.GameObject);
        Click(app, tp.beginFTButton!.GameObject);
        Assert.True(app.Host.RunUntil(() => app.World.CurrentScreen == Screens.Reading2D, 5f), "the reading did not open");
        app.Host.RunFrames(2);
        // The same Reading2D screen serves both ends of the road: TPFT here, where the cards are
        // laid and sent, and TPRESULT further down, where the answer is shown.
        Assert.Equal(MainController.GameMode.TPFT, god.curGameMode);
        d.LayAndTurnAll();
        // ToList copies the cards as they lie now, before the send and before the screen is opened
        // a second time. Their numbers are compared with the merged record later.
        var laid = d.Boss.cardsArray.Select(c => (c.cardNum, c.isInversed, c.mySpot)).ToList();
        Assert.True(d.Ui.sendTPButtonObj!.ActiveSelf, "no send button: " + string.Join(" | ", app.Log.Lines.TakeLast(12)));
        d.Click(d.Ui.sendTPButtonObj);
        // A plain condition instead of Assert.True, because the message needs an awaited count and
        // file reads that are worth doing just on failure. It gathers the stored count, the last
        // log lines without the refresh noise, the data files and the temp file, which together
        // show how far the send got.
        if (!Pump(app, () => app.World.CurrentScreen == Screens.MainMenu, 20))
            Assert.Fail("the sent reading did not return to the menu: " + await store.CountRequestsAsync(false) + " stored; " +
                        string.Join(" | ", app.Log.Lines.Where(l => !l.StartsWith("refreshing", StringComparison.Ordinal)).TakeLast(10)) + " || " +
                        string.Join(" | ", Directory.GetFiles(app.DataDir).Select(Path.GetFileName)) + " || " +
                        (File.Exists(app.PathOf("temp_mtf.txt")) ? File.ReadAllText(app.PathOf("temp_mtf.txt")).Replace('\n', '/') : "no temp file"));
        // The two are the seeded request of Борис and the one just sent.
        Assert.Equal(2, await store.CountRequestsAsync(false));

        // the reader, in the browser
        using var pw = await Playwright.CreateAsync();
        // Declared after the Playwright object, so it is disposed before it: using declarations
        // are released in reverse order.
        await using var browser = await LaunchAsync(pw);
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1440, Height = 1000 } });
        await page.GotoAsync(svc.Url + "/console/");
        // A visit without a session has to end on the sign-in page, whatever console address was
        // asked for here.
        Assert.Contains("/console/signin", page.Url);
        await Shot(page, "1-signin");
        await page.FillAsync("input[name=name]", ConsoleTests.Reader);
        await page.FillAsync("input[name=password]", ConsoleTests.Password);
        await page.ClickAsync("button[type=submit]");
        // The queue is read after the sign-in has led back to the console; without the wait the
        // locator could still look at the old page.
        await page.WaitForURLAsync("**/console/");
        // Борис comes first because his request was stored with a time three hours back: the queue
        // runs from the oldest to the newest.
        var first = await page.Locator(".requests .who").First.TextContentAsync();
        Assert.Equal("Борис", first);
        await page.Locator(".requests a", new PageLocatorOptions { HasText = "Ирина" }).ClickAsync();
        // The fields are numbered from one, so text3 is the last of the three positions, and its
        // presence means that the form of this request is there.
        await page.WaitForSelectorAsync("textarea[name=text3]");
        Assert.Equal(3, await page.Locator(".pos img").CountAsync());
        await Shot(page, "2-queue");

        string[] texts = ["Прошлый год научил вас терпению", "Сейчас важно не спешить", "Новый год принесёт встречу"];
        await page.FillAsync("textarea[name=text1]", "Прошлый год: терпение"); // a colon: the page warns before sending
        Assert.Contains("«:»", await page.Locator("[data-hint]").First.TextContentAsync());
        // Filling replaces what a field holds, so the text with the colon is gone from text1
        // before sending; RequestText names a colon as a problem in an answer.
        for (int k = 0; k < 3; k++) await page.FillAsync($"textarea[name=text{k + 1}]", texts[k]);
        await Shot(page, "3-answer");
        await page.ClickAsync("button[value=send]");
        // The notice shows that the post was handled. Without this wait the application could poll
        // before the answer is stored.
        await page.WaitForSelectorAsync(".notice");

        // the application's poll merges the texts; the result reading shows them
        var file = ProRequest.FileName(god.vendorID, god.currentFTID);
        // The request's file keeps one name, built from the device and the request id: it lies in
        // the data folder while waiting and under "white/" once merged. Its disappearance from the
        // first place is therefore the signal to wait for.
        god.RefreshMTF();
        Assert.True(Pump(app, () => !File.Exists(app.PathOf(file))), "the answer was not merged");
        var record = ProRequest.ReadRecord(File.ReadAllText(app.PathOf("white/" + file)))!;
        Assert.Equal("R", ProRequest.StatusLetter(record));
        // Compared in sequence, so the record has to keep the cards in the order in which they
        // were laid.
        Assert.Equal(laid.Select(c => c.cardNum), record.Cards.Select(c => c.cardNumber));
        // Opens the result reading directly instead of through the menu. The cards, the PRO mode
        // and the watching flag are set before ParseFT and PlayFT run; the mode then reads
        // TPRESULT, as checked below.
        god.curMFTResults = record.Cards;
        god.curGameMode = MainController.GameMode.PRO;
        god.isResWatching = true;
        god.ParseFT("ft_three_cards");
        god.PlayFT();
        Assert.True(app.Host.RunUntil(() => app.World.CurrentScreen == Screens.Reading2D, 3f));
        app.Host.RunFrames(2);
        Assert.Equal(MainController.GameMode.TPRESULT, god.curGameMode);
        var shown = d.Boss.cardsArray.Select(c => d.Read(c).text).ToList();
        // Both sides are sorted, because the array of cards need not follow the order of the text
        // fields; the check is that the same three texts are on the table.
        Assert.Equal(texts.Order(), shown.Order());

        // the other pages of the console, for the pictures
        if (ShotsFolder != null)
        {
            await page.GotoAsync(svc.Url + "/console/answered");
            await Shot(page, "4-answered");
            await page.GotoAsync(svc.Url + "/console/daycard");
            await page.SelectOptionAsync("select[name=deck]", "crd_nc7");
            await page.SelectOptionAsync("select[name=card]", "19");
            await page.FillAsync("textarea[name=epigraph]", "Солнце встаёт для всех.");
            await page.FillAsync("textarea[name=text]", "День ясности: то, что было скрыто, выходит на свет. Хорошее время для честного разговора.");
            await page.ClickAsync(".publish button[type=submit]");
            await page.WaitForSelectorAsync(".notice");
            await Shot(page, "5-daycard");
            var now = DateTimeOffset.UtcNow;
            // Makes uneven but repeatable figures: day 0 gets 3 + 0 = 3 logins, day 1 gets 3 + 7 =
            // 10, and day 3 gets 3 + 10 = 13, the largest.
            for (int day = 0; day < 30; day++)
            for (int n = 0; n < 3 + (day * 7 % 11); n++)
            {
                await store.CountUsageAsync("login", "", now.AddDays(-day));
                // Even steps count a spread, alternating between the two: with three steps on day
                // 0, n = 0 counts three cards and n = 2 counts the Celtic cross.
                if (n % 2 == 0) await store.CountUsageAsync("ft", n % 4 == 0 ? "ft_three_cards" : "ft_celtic_cross", now.AddDays(-day));
                if (n % 3 == 0) await store.CountUsageAsync("wish", "", now.AddDays(-day));
            }
            await page.GotoAsync(svc.Url + "/console/figures");
            await Shot(page, "6-figures");
            await page.GotoAsync(svc.Url + "/console/service");
            await Shot(page, "7-service");
            await page.SetViewportSizeAsync(900, 900);
            await page.GotoAsync(svc.Url + "/console/");
            await Shot(page, "8-queue-narrow");
        }
    }
}
