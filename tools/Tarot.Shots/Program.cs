using Tarot.Engine.Core;
using Tarot.Engine.Hosting;
using Tarot.Engine.RaylibHost;
using Tarot.Game;
using Tarot.Game.Menu;

// Puts the real application into a given state and lets the desktop host save a screenshot of it, for review:
//   dotnet run --project tools/Tarot.Shots -- SCENARIO --data DIR --size 1280x720 --screenshot OUT.png --after 3
// Scenarios: menu, details, history, settings, rate, pro_ready, pro (the professional screen with two requests), daycard,
// daycard_empty (offline with no card stored), privacy, pro_register (31 February refused), pro_question, pro_deals,
// pro_about (the about view over the list), pro_result (an answered request opened, a card in focus with the reader's
// text), menu_big (the slides at the largest text size), id (the device id shown).
// gallery (the deck list), gallery_deck (a deck's grid), gallery_card (a card chosen), gallery_zoom (the card zoomed
// and turned a little), gallery_small and gallery_big (a card at the smallest and largest text size);
// --deck PREFIX (e.g. crd_nc10) and --card N (0–77) choose the deck and card shown.
// reading2d (a Celtic cross being laid on the flat table), reading2d_start (its markers, none taken), reading2d_all (every card of it down on its position), reading2d_close (the same, asked whether to close it), reading2d_text (a card of it read from the history),
// reading2d_small and reading2d_big (the same at the smallest and largest text size).
// reading3d (a Celtic cross from the history on the table), reading3d_focus (its first card in focus);
// reading3d_start (a new Celtic cross with its markers on the table), reading3d_mid (five cards down, the sixth held
// over its lit marker), reading3d_done (every card laid and turned).
// --spread NAME (a definition name, e.g. ft_love_triangle) lays that spread instead of the Celtic cross in the
// reading2d*, reading3d* scenarios; --card N brings its position N into focus in reading2d_text and reading3d_focus.
// journal (a reading chosen), journal_search, journal_stats, journal_export (also saves the reading as a PNG).
// editor (a spread of the user's own in the editor), my_spread3d (it on the 3D table), own_deck (cards of a
// physical deck being entered for a Celtic cross).
var scenario = args.Length > 0 && !args[0].StartsWith("--") ? args[0] : "menu";
var rest = args.SkipWhile(a => !a.StartsWith("--")).ToArray();

if (scenario == "startup")
{
    // time from process start to the first drawn frame of the menu (run it a few times: each run is a fresh process)
    var started = System.Diagnostics.Process.GetCurrentProcess().StartTime;
    var inMain = DateTime.Now - started;
    TarotApp.PaintInterfaceAhead();
    var host = DesktopHost.Create(new DesktopOptions { DataFolder = HostOptions.DataFolderFromArgs(rest) });
    var window = DateTime.Now - started;
    TarotApp.Setup(host, warmDecks: false);
    host.World.OpenScreen(TarotApp.FirstScreen);
    var built = DateTime.Now - started;
    host.Frame();
    var first = DateTime.Now - started;
    Console.WriteLine($"  main {inMain.TotalMilliseconds:F0} ms, window {window.TotalMilliseconds:F0} ms, menu built {built.TotalMilliseconds:F0} ms");
    host.Frame();
    Console.WriteLine($"process start to first drawn menu frame: {first.TotalMilliseconds:F0} ms");
    host.Dispose();
    return 0;
}

return DesktopHost.Run(rest, host =>
{
    TarotApp.Setup(host, warmDecks: false);
    if (scenario == "history") WriteHistory(host.Services.Data.Root);
    if (scenario.StartsWith("reading2d", StringComparison.Ordinal))
    {
        if (scenario != "reading2d" && SpreadArg(rest) is var spread2d && spread2d != "ft_celtic_cross")
        {
            // the chosen spread as the only record of the history, so that it is the one read
            var dir = Path.Combine(host.Services.Data.Root, "history");
            Directory.CreateDirectory(dir);
            int places = Tarot.Game.App.SpreadDefinition.Parse(spread2d, host.Services).Places.Count;
            File.WriteAllText(Path.Combine(dir, "HS_0.txt"), Reading3DDirector.RecordOf(spread2d, places));
        }
        else if (scenario != "reading2d") WriteHistory(host.Services.Data.Root);
        var director2d = new GameObject("director", host.World);
        host.World.MarkSurvivor(director2d);
        director2d.AddComponent(new Reading2DDirector(scenario, SpreadArg(rest), CardArg(rest)));
        return;
    }
    if (scenario is "reading3d_start" or "reading3d_mid" or "reading3d_done")
    {
        var play3d = new GameObject("director", host.World);
        host.World.MarkSurvivor(play3d);
        play3d.AddComponent(new Reading3DPlayDirector(scenario, SpreadArg(rest)));
        return;
    }
    if (scenario.StartsWith("reading3d", StringComparison.Ordinal))
    {
        var director3d = new GameObject("director", host.World);
        host.World.MarkSurvivor(director3d);
        director3d.AddComponent(new Reading3DDirector(scenario, SpreadArg(rest), CardArg(rest)));
        return;
    }
    if (scenario.StartsWith("wish", StringComparison.Ordinal))
    {
        var directorWish = new GameObject("director", host.World);
        host.World.MarkSurvivor(directorWish);
        directorWish.AddComponent(new WishDirector(scenario, (DesktopHost)host, ShotArg(rest)));
        return;
    }
    var director = new GameObject("director", host.World);
    host.World.MarkSurvivor(director);
    if (scenario.StartsWith("gallery", StringComparison.Ordinal))
    {
        Tarot.Game.ScreenBuilders.GalleryScreen.PaintDecksAhead = true;
        director.AddComponent(new GalleryDirector(scenario, OptionArg(rest, "--deck"), OptionArg(rest, "--card")));
    }
    else director.AddComponent(new Director(scenario));
}, TarotApp.FirstScreen);

static string? ShotArg(string[] a) => OptionArg(a, "--screenshot");

// the spread a reading scenario lays: --spread and a definition name (ft_love_triangle); the Celtic cross without it
static string SpreadArg(string[] a) => OptionArg(a, "--spread") ?? "ft_celtic_cross";

// the position a reading scenario brings into focus: --card and its index in the spread (0 in 3D, 1 in 2D without it)
static int? CardArg(string[] a) => int.TryParse(OptionArg(a, "--card"), out var n) ? n : null;

static string? OptionArg(string[] a, string name)
{
    int i = Array.IndexOf(a, name);
    return i >= 0 && i + 1 < a.Length ? a[i + 1] : null;
}

static void WriteHistory(string data)
{
    var dir = Path.Combine(data, "history");
    Directory.CreateDirectory(dir);
    if (Directory.GetFiles(dir).Length > 0) return;
    File.WriteAllText(Path.Combine(dir, "HS_0.txt"), "ft_celtic_cross;12.12.2026.21.40\n16,0,0\n55,1,1\n2@5,0,2\n33,0,3\n77,1,4\n19,0,5\n40,0,6\n13,1,7\n62,0,8\n21,0,9\n");
    File.WriteAllText(Path.Combine(dir, "HS_1.txt"), "ft_three_cards;20.12.2026.9.5\n0,0,0\n44,1,1\n7,0,2\n");
    File.WriteAllText(Path.Combine(dir, "HS_2.txt"), "ft_horseshoe;22.12.2026.8.15\n11,0,0\n25,0,1\n66,1,2\n9,0,3\n38,0,4\n70,1,5\n17,0,6\n");
}

sealed class Director(string scenario) : Component
{
    private float _t;
    private int _step;

    protected override void Update()
    {
        _t += World.Time.DeltaTime;
        if (scenario is "pro_register" or "pro_question" or "pro_deals" && _step == 1 && _t > 1.5f
            && World.FindWithTag("tpcontroller")?.GetComponent<Tarot.Game.Pro.TPController>() is { } form)
        {
            _step = 2;
            if (scenario == "pro_register")
            {
                form.nameField!.Text = "Анна";
                form.bdayField!.Text = "31";
                form.bmonthField!.Text = "2";
                form.byearField!.Text = "2030";
                form.RegCompletePressed();
            }
            else
            {
                form.NewFTPressed();
                form.question!.Text = "Что ждёт меня на новой работе?";
            }
        }
        if (scenario == "pro_deals" && _step == 2 && _t > 2.6f
            && World.FindWithTag("tpcontroller")?.GetComponent<Tarot.Game.Pro.TPController>() is { } asked)
        {
            _step = 3; // the question panel has come in: on to the spreads
            asked.QuestionNextPressed();
        }
        if (scenario == "pro_about" && _step == 1 && _t > 2f
            && World.FindWithTag("tpcontroller")?.GetComponent<Tarot.Game.Pro.TPController>() is { } about)
        {
            _step = 2;
            about.ShowAboutClick();
        }
        if (scenario == "pro_result" && _step == 1 && _t > 2f
            && World.FindWithTag("tpcontroller")?.GetComponent<Tarot.Game.Pro.TPController>() is { } answered
            && answered.Cells().FirstOrDefault(c => c.status == Tarot.Game.Pro.CellTPStatus.READY) is { } ready)
        {
            _step = 5;
            _t = 0;
            answered.MFTItemSelected(ready.GameObject);
            answered.ReadMFTPressed();
        }
        if (scenario == "pro_result" && _step == 5 && _t > 7f)
        {
            // the answered reading on the table: its first card in focus with the reader's text
            if (World.FindWithTag(Tarot.Game.Reading.FTController.ObjectTag)?.GetComponent<Tarot.Game.Reading.FTController>() is { } boss3d
                && boss3d.PlacedCards.Any())
            {
                _step = 6;
                var card = boss3d.PlacedCards.First();
                var readingUi = Tarot.Game.Reading.ReadingUI.Find(World);
                if (readingUi != null) readingUi.ccUp = card;
                readingUi?.ShowCloseButton(false);
                readingUi?.ShowCanShuffleLabel(false);
                World.FindWithTag("MainCamera")?.GetComponent<Tarot.Game.Reading.CameraController>()?.FocusOnCard(card);
                boss3d.inFocus = true;
            }
            else if (World.FindWithTag("ft_controller")?.GetComponent<Tarot.Game.Reading.FT2DController>() is { cardsArray.Count: > 0 } boss2d)
            {
                _step = 6;
                boss2d.Focus(boss2d.cardsArray[0]);
            }
        }
        if (scenario == "pro" && _step == 1 && _t > 2f
            && World.FindWithTag("tpcontroller")?.GetComponent<Tarot.Game.Pro.TPController>() is { } tp && tp.Cells().Any())
        {
            _step = 2;
            tp.MFTItemSelected(tp.Cells().First().GameObject);
        }
        if (scenario.StartsWith("journal", StringComparison.Ordinal) && _step == 2 && _t > 1.6f
            && World.FindWithTag("uicontroller")?.GetComponent<Tarot.Game.Journal.JournalController>() is { } journal)
        {
            _step = 3;
            if (scenario == "journal_search") journal.searchField!.Text = "башня";
            if (scenario == "journal_stats") journal.ShowStats(true);
            if (scenario == "journal") journal.Select(1);
            if (scenario == "journal_export")
            {
                // the chosen reading saved as a picture beside the screenshot
                journal.Select(8);
                journal.ExportFolder = Path.GetDirectoryName(Path.GetFullPath(ShotPath())) ?? ".";
                journal.Export("png");
            }
        }
        if (scenario == "editor" && _step == 2 && _t > 1.6f && World.FindWithTag("uicontroller")?.GetComponent<Tarot.Game.Spreads.SpreadEditorController>() is { } editor)
        {
            _step = 3;
            editor.Select(1);
        }
        if (scenario == "own_deck" && _step == 4 && _t > 1.6f && World.FindWithTag("uicontroller")?.GetComponent<Tarot.Game.Spreads.OwnDeckController>() is { } own)
        {
            _step = 5;
            own.ChooseCard(16);
            own.ToggleOrientation();
            own.ChooseCard(18);
            own.ToggleOrientation();
            own.filterField!.Text = "ко";
        }
        var ui = World.FindWithTag("uicontroller")?.GetComponent<MMUIController>();
        if (ui == null) return;
        if (_step == 0 && _t > 0.5f)
        {
            _step = 1;
            if (scenario != "privacy") ui.PPOK();
            switch (scenario)
            {
                case "details":
                    ui.ShownEntries()[2].ItemClicked();
                    break;
                case "history":
                    ui.HistoryClicked();
                    break;
                case "settings":
                    ui.ShownEntries()[1].ItemClicked();
                    ui.SettingsButtonClicked();
                    break;
                case "rate":
                    ui.ShowRateUsMessage();
                    break;
                case "menu_big": // the slides at the largest text size
                    ui.FontSizeClicked(2);
                    break;
                case "id":
                    ui.ShowID(World.Find("Canvas/idButton")!);
                    break;
                case "pro_ready":
                    // a professional result that has arrived and a newer card of the day on the server
                    var white = World.Services.Data.PathOf("white");
                    Directory.CreateDirectory(white);
                    File.WriteAllText(Path.Combine(white, "MTFT_shot_1.txt"),
                        "##&&**Анна, 36 лет(1990/05/03), Женщина;2026;12;22;12;00\nВопрос: q\nВыбранный расклад: Три карты@ft_three_cards\n" +
                        "1.Прошлое<1,0,0<(Маг, Прямое):текст\nСтатус:R##&&**");
                    var god = Tarot.Game.App.MainController.instance!;
                    god.CheckNew();
                    god.DaycardCurNumCallback(1);
                    break;
                case "pro":
                case "pro_about":
                case "pro_result":
                    WriteProRequests(World.Services.Data.Root);
                    Tarot.Game.App.MainController.instance!.GoPro();
                    break;
                case "editor":
                case "my_spread3d":
                {
                    var spread = new Tarot.Game.Spreads.UserSpread
                    {
                        Title = "Новолуние", Description = "Что посеять, что отпустить и что взойдёт", Deck = "crd_nc13",
                        Positions =
                        {
                            new() { Pos = new(350, 420), Name = "Что отпустить", Theme = "m_letgo" },
                            new() { Pos = new(700, 300), Name = "Что посеять", Theme = "m_advice" },
                            new() { Pos = new(1050, 420), Name = "Что поможет", Theme = "m_self" },
                            new() { Pos = new(700, 720), Name = "Что взойдёт", Theme = "m_outcome" },
                        },
                    };
                    Tarot.Game.Spreads.UserSpreads.Save(World.Services, spread);
                    var boss = Tarot.Game.App.MainController.instance!;
                    if (scenario == "editor")
                    {
                        boss.GoSpreadEditor(spread);
                        _step = 2;
                        break;
                    }
                    boss.ParseFT(spread.ResourceName);
                    boss.is2D = false;
                    boss.curGameMode = Tarot.Game.App.MainController.GameMode.FT;
                    World.OpenScreen(Tarot.Game.App.Screens.Loading);
                    _step = 2;
                    break;
                }
                case "own_deck":
                {
                    var entry = ui.ShownEntries().First(e => e.info.infoName == "ft_celtic_cross");
                    entry.ItemClicked();
                    ui.OwnDeckClicked();
                    _step = 4;
                    break;
                }
                case "pro_register": // the registration form refusing 31 February
                case "pro_question": // the question panel
                case "pro_deals": // the spread panel after the question
                    if (scenario != "pro_register") WriteProRequests(World.Services.Data.Root);
                    Tarot.Game.App.MainController.instance!.GoPro();
                    break;
                case "journal":
                case "journal_search":
                case "journal_stats":
                case "journal_export":
                    WriteJournal(World.Services.Data.Root);
                    Tarot.Game.App.MainController.instance!.GoJournal();
                    _step = 2;
                    break;
                case "daycard":
                    WriteDayCard(World.Services.Data.Root);
                    Tarot.Game.App.MainController.instance!.GoDaycard();
                    break;
                case "daycard_empty": // offline, nothing fetched yet
                    Tarot.Game.App.MainController.instance!.GoDaycard();
                    break;
            }
        }
        if (_step == 1 && _t > 1.4f)
        {
            _step = 2;
            if (scenario == "history") ui.ShownEntries()[0].ItemClicked();
        }
    }

    private static string ShotPath()
    {
        var args = Environment.GetCommandLineArgs();
        int at = Array.IndexOf(args, "--screenshot");
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : "journal.png";
    }

    /// <summary>Readings over several months, a few of them archived, some with a question and notes.</summary>
    private static void WriteJournal(string data)
    {
        var history = Path.Combine(data, "history");
        var journal = Path.Combine(data, "journal");
        var archive = Path.Combine(journal, "archive");
        Directory.CreateDirectory(history);
        Directory.CreateDirectory(archive);
        (string spread, string date, string cards, string question, string notes)[] readings =
        [
            ("ft_three_cards", "3.7.2026.20.10", "16,0,0\n18,1,1\n19,0,2\n", "Что ждёт меня летом?", ""),
            ("ft_celtic_cross", "14.8.2026.22.5", "16,0,0\n55,1,1\n2@5,0,2\n33,0,3\n77,1,4\n19,0,5\n40,0,6\n13,1,7\n62,0,8\n21,0,9\n", "Стоит ли переезжать?", "Переехала в октябре."),
            ("ft_three_cards", "2.9.2026.9.30", "1,0,0\n44,1,1\n16,0,2\n", "", ""),
            ("ft_horseshoe", "21.9.2026.18.45", "11,0,0\n25,0,1\n66,1,2\n9,0,3\n38,0,4\n70,1,5\n17,0,6\n", "Как сложится новая работа?", "Первые две недели тяжело, потом легче."),
            ("ft_three_cards", "5.10.2026.8.0", "0,0,0\n16,1,1\n7,0,2\n", "", ""),
            ("ft_celtic_cross", "30.10.2026.23.15", "3,0,0\n41,0,1\n16,0,2\n59,1,3\n12,0,4\n28,0,5\n6,1,6\n50,0,7\n35,0,8\n20,0,9\n", "Что мне мешает?", ""),
            ("ft_three_cards", "12.11.2026.19.20", "14,0,0\n2,0,1\n45,1,2\n", "Отношения с сестрой", "Позвонить ей на выходных."),
            ("ft_horseshoe", "28.11.2026.21.0", "16,0,0\n26,1,1\n39,0,2\n17,0,3\n71,0,4\n5,1,5\n10,0,6\n", "", ""),
            ("ft_three_cards", "8.12.2026.7.45", "9,1,0\n18,0,1\n61,0,2\n", "Какой будет неделя?", ""),
            ("ft_three_cards", "20.12.2026.9.5", "0,0,0\n44,1,1\n7,0,2\n", "Что принесёт новый год?", "Загадала желание перед гаданием."),
        ];
        for (int i = 0; i < readings.Length; i++)
        {
            var (spread, date, cards, question, notes) = readings[i];
            var folder = i < 3 ? archive : history;
            File.WriteAllText(Path.Combine(folder, $"HS_{i}.txt"), spread + ";" + date + "\n" + cards);
            if (question.Length > 0 || notes.Length > 0)
                File.WriteAllText(Path.Combine(journal, $"HS_{i}.notes.json"),
                    new Tarot.Game.Journal.JournalNotes { Question = question, Notes = notes }.ToJson());
        }
    }

    /// <summary>The professional screen's profile and two sent requests: one answered, one still waiting.</summary>
    private static void WriteProRequests(string data)
    {
        Tarot.Game.App.SettingsStore.WritePlain("tpaccount.txt", "NAME:Анна\nUID:shot\nSEX:F\nBYEAR:1990\nBMONTH:05\nBDAY:03");
        var white = Path.Combine(data, "white");
        Directory.CreateDirectory(white);
        File.WriteAllText(Path.Combine(white, "MTFT_shot_1.txt"),
            "##&&**Анна, 36 лет(1990/05/03), Женщина;2026;12;20;18;30\nВопрос: Сложится ли переезд в новый город?\n" +
            "Выбранный расклад: Три карты@ft_three_cards\n" +
            "1.Прошлое<1,0,0<(Маг, Прямое):Маг в прошлом говорит о том, что решение о переезде созрело не вдруг: вы долго " +
            "собирали силы и умения, и теперь у вас есть всё, чтобы начать на новом месте. Не обесценивайте этот опыт.\n" +
            "2.Настоящее<17,0,1<(Звезда, Прямое):Звезда сейчас — знак надежды и тихой поддержки. Переезд сложится, если " +
            "не торопить события и дать себе время привыкнуть.\n" +
            "3.Будущее<9,1,2<(Отшельник, Перевернутое):Перевёрнутый Отшельник предупреждает об одиночестве первых месяцев. " +
            "Ищите знакомства сами, не ждите, пока город откроется вам.\nСтатус:R##&&**");
        File.WriteAllText(Path.Combine(white, "MTFT_shot_2.txt"),
            "##&&**Анна, 36 лет(1990/05/03), Женщина;2026;12;22;9;05\nВопрос: Что ждёт меня на новой работе?\n" +
            "Выбранный расклад: Подкова@ft_horseshoe\n1.Прошлое<>():\nСтатус:W##&&**");
    }

    private static void WriteDayCard(string data)
    {
        // a stored card of the day: a painted face of the starry deck as the picture, and its text
        var dir = Path.Combine(data, "daycard", "DC_1");
        Directory.CreateDirectory(dir);
        var face = TarotApp.Decks!.LoadPixels("crd_nc7_17")!;
        var info = new SkiaSharp.SKImageInfo(face.Width, face.Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
        using var bmp = new SkiaSharp.SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(face.Rgba, 0, bmp.GetPixels(), face.Rgba.Length);
        using var jpg = bmp.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 88);
        File.WriteAllBytes(Path.Combine(dir, "dcfc_17.jpg"), jpg.ToArray());
        File.WriteAllText(Path.Combine(dir, "dcfc_17.txt"),
            "17@Звезда@22 декабря 2026@-@«Когда гаснут фонари, становится видно небо.»@" +
            "Сегодня хороший день, чтобы перестать торопиться. Звезда не обещает быстрых перемен: она напоминает, что " +
            "после трудного времени силы возвращаются понемногу, как вода в пересохшее русло.\n\n" +
            "Прислушайтесь к тому, что давно хотелось сделать, но всё откладывалось. Небольшой шаг, сделанный с лёгким " +
            "сердцем, сейчас значит больше, чем большой план. Поделитесь надеждой с тем, кому она нужна: отданное сегодня " +
            "вернётся к вам с избытком.\n\nВечер подходит для тишины, прогулки под открытым небом и честного разговора с собой.");
    }
}

/// <summary>
/// The 3D directors' opening: the menu first settles on its own selection, then the spread asked for is chosen.
/// </summary>
abstract class SpreadDirector(string spread) : Component
{
    protected readonly string Spread = spread;
    protected float _t;
    protected int _step;

    /// <summary>True on the frame the spread is chosen (the step is then 1); false while the menu settles.</summary>
    protected bool SpreadChosen(Tarot.Game.App.MainController god)
    {
        var menu = World.FindWithTag("uicontroller")?.GetComponent<MMUIController>();
        if (menu == null || _t < 0.5f) return false;
        if (_step == 0)
        {
            menu.PPOK();
            _step = -1;
            _t = 0;
            return false;
        }
        if (_t < 0.3f) return false;
        _step = 1;
        god.ParseFT(Spread);
        return true;
    }
}

/// <summary>
/// The 3D reading of a Celtic cross from the history, laid out and turned: "reading3d" shows the table,
/// "reading3d_focus" brings the first card into focus with its interpretation.
/// </summary>
sealed class Reading3DDirector(string scenario, string spread, int? focus) : SpreadDirector(spread)
{
    // a made-up record of the spread with every position filled, some cards reversed
    private bool _shown;

    public static string RecordOf(string spread, int positions) =>
        spread + ";12.12.2026.21.40\n" + string.Concat(Enumerable.Range(0, positions).Select(i => $"{(i * 29 + 16) % 78},{(i % 3 == 1 ? 1 : 0)},{i}\n"));


    protected override void Update()
    {
        _t += World.Time.DeltaTime;
        var god = Tarot.Game.App.MainController.instance;
        if (god == null) return;
        if (_step <= 0)
        {
            if (!SpreadChosen(god)) return;
            string record = Spread == "ft_celtic_cross"
                ? "ft_celtic_cross;12.12.2026.21.40\n16,0,0\n55,1,1\n2,0,2\n33,0,3\n77,1,4\n19,0,5\n40,0,6\n13,1,7\n62,0,8\n21,0,9\n"
                : RecordOf(Spread, god.ftplaces.Count);
            god.curMFTResults = Tarot.Game.Reading.HistoryRecord.Parse(0, record.Split('\n'))!.Cards;
            god.curGameMode = Tarot.Game.App.MainController.GameMode.HISTORY;
            god.isHistWatching = true;
            god.is2D = false;
            World.OpenScreen(Tarot.Game.App.Screens.Loading);
            _t = 0;
            return;
        }
        var boss = World.FindWithTag(Tarot.Game.Reading.FTController.ObjectTag)?.GetComponent<Tarot.Game.Reading.FTController>();
        if (boss == null || scenario != "reading3d_focus") return;
        if (!_shown)
        {
            // counted from the reading's first frame: painting a deck for the first time can hold the loading screen
            _shown = true;
            _t = 0;
        }
        if (_step == 1 && _t > 3.2f)
        {
            _step = 2;
            var card = boss.PlacedCards.ElementAt(Math.Clamp(focus ?? 0, 0, boss.PlacedCards.Count() - 1));
            var ui = Tarot.Game.Reading.ReadingUI.Find(World);
            if (ui != null) ui.ccUp = card;
            ui?.ShowCloseButton(false);
            ui?.ShowCanShuffleLabel(false); // as the real focus step does
            World.FindWithTag("MainCamera")?.GetComponent<Tarot.Game.Reading.CameraController>()?.FocusOnCard(card);
            boss.inFocus = true;
        }
    }
}

/// <summary>
/// The flat reading for review. "reading2d": a Celtic cross being laid, four cards down, the fifth lifted over its
/// lit marker. "reading2d_text": the same spread from the history, turned, with a card enlarged beside its texts
/// ("reading2d_small" and "reading2d_big" at the smallest and largest text size).
/// </summary>
sealed class Reading2DDirector(string scenario, string spread, int? focus) : Component
{
    private float _t;
    private int _step;

    protected override void Update()
    {
        _t += World.Time.DeltaTime;
        var god = Tarot.Game.App.MainController.instance;
        if (god == null) return;
        if (_step == 0)
        {
            var menu = World.FindWithTag("uicontroller")?.GetComponent<MMUIController>();
            if (menu == null || _t < 0.5f) return;
            _step = 1;
            string? size = scenario == "reading2d_small" ? "0" : scenario == "reading2d_big" ? "2" : null;
            if (size != null) Tarot.Game.App.MainController.SetSettingForKey("FONTSIZE", size, "settings.txt");
            menu.PPOK();
            menu.FTModeClicked(1);
            if (scenario is "reading2d" or "reading2d_close" or "reading2d_all" or "reading2d_start")
            {
                var entry = menu.ShownEntries().FirstOrDefault(e => e.info.infoName == spread);
                if (entry == null)
                {
                    Console.Error.WriteLine($"no spread {spread} in the list");
                    Environment.Exit(2);
                }
                entry.ItemClicked();
                menu.GoClicked();
            }
            else
            {
                menu.HistoryClicked();
                _t = 0;
            }
            return;
        }
        if (_step == 1 && scenario is not ("reading2d" or "reading2d_close" or "reading2d_all" or "reading2d_start") && _t > 0.8f)
        {
            var menu = World.FindWithTag("uicontroller")?.GetComponent<MMUIController>();
            if (menu == null) return;
            _step = 2;
            menu.ShownEntries()[0].ItemClicked();
            menu.GoClicked();
            _t = 0;
            return;
        }
        var boss = World.FindWithTag("ft_controller")?.GetComponent<Tarot.Game.Reading.FT2DController>();
        if (boss == null || boss.cardsArray.Count == 0) return;
        if (scenario is "reading2d" or "reading2d_close" or "reading2d_all" or "reading2d_start" && _step == 1)
        {
            _step = 3;
            // four cards already down on their positions (every card for "reading2d_all"; one short of a small spread)
            int places = boss.pObjects.Count;
            int down = scenario == "reading2d_all" ? places : scenario == "reading2d_start" ? 0 : Math.Min(4, places - 1);
            for (int i = 0; i < down; i++)
            {
                var card = boss.cardsArray[i];
                var marker = boss.pObjects[i];
                card.Transform.LocalPosition = marker.Transform.LocalPosition;
                card.mySpot = i;
                marker.SetTaken();
            }
            boss.takenCount = down;
            if (down == places) return;
            if (scenario == "reading2d_start")
            {
                // every marker with its title, nothing taken yet
                foreach (var m in boss.pObjects) m.show();
                return;
            }
            // the next lifted from the deck and held over its marker
            var held = boss.cardsArray[down];
            boss.MakeTopSprite(held);
            boss.CardUpAnimate(held);
            var target = boss.pObjects[down];
            held.Transform.LocalPosition = target.Transform.LocalPosition + new System.Numerics.Vector3(14, 10, 0);
            foreach (var m in boss.pObjects.Skip(down)) m.show();
            target.highlight(true);
            // the close button pressed on the half-laid reading: the question before it is thrown away
            if (scenario == "reading2d_close") Tarot.Game.Reading.ReadingUI.Find(World)?.CloseButtonClicked();
        }
        if (scenario != "reading2d" && _step == 2 && _t > 1.6f)
        {
            _step = 3;
            boss.Focus(boss.cardsArray[Math.Clamp(focus ?? 1, 0, boss.cardsArray.Count - 1)]);
        }
    }
}

/// <summary>Opens the gallery and, unless the scenario is "gallery", a deck (<paramref name="deck"/>: its card prefix,
/// e.g. crd_nc10; the ninth entry without it) and a card (<paramref name="card"/>: its number 0–77; 17 without it).</summary>
sealed class GalleryDirector(string scenario, string? deck, string? card) : Component
{
    private float _t;
    private int _step;

    protected override void Update()
    {
        _t += World.Time.DeltaTime;
        if (_step == 0)
        {
            var menu = World.FindWithTag("uicontroller")?.GetComponent<MMUIController>();
            if (menu == null || _t < 0.5f) return;
            _step = 1;
            string? size = scenario == "gallery_small" ? "0" : scenario == "gallery_big" ? "2" : null;
            if (size != null) Tarot.Game.App.MainController.SetSettingForKey("FONTSIZE", size, "settings.txt");
            menu.PPOK();
            menu.GoGalleryClicked();
            _t = 0;
            return;
        }
        var ui = World.FindWithTag("uicontroller")?.GetComponent<Tarot.Game.Gallery.GUIController>();
        if (ui == null || scenario == "gallery") return;
        if (_step == 1 && _t > 0.4f)
        {
            _step = 2;
            var entries = ui.DeckEntries;
            var chosen = deck == null ? entries[8] : entries.FirstOrDefault(e => e.info.cardPrefix == deck);
            if (chosen == null)
            {
                Console.Error.WriteLine($"no deck {deck}; decks: {string.Join(", ", entries.Select(e => e.info.cardPrefix))}");
                Environment.Exit(2);
            }
            ui.DeckSelected(chosen.GameObject);
        }
        else if (_step == 2 && !ui.fillingInAction && scenario != "gallery_deck")
        {
            _step = 3;
            _t = 0;
            int number = card != null && int.TryParse(card, out var n) ? n : 17;
            var thumbs = ui.Thumbnails;
            if (number < 0 || number >= thumbs.Count)
            {
                Console.Error.WriteLine($"no card {card}; the deck has {thumbs.Count}");
                Environment.Exit(2);
            }
            ui.CardSelected(thumbs[number].GameObject);
        }
        else if (_step == 3 && _t > 0.5f && scenario == "gallery_zoom")
        {
            _step = 4;
            ui.ZoomClicked();
            var card = ui.card!;
            card.Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, 0.45f);
        }
    }

}

/// <summary>
/// The wish game played to a state and saved as soon as it is there: "wish" the three decks under the light,
/// "wish_burn" the two decks not chosen half burnt away, "wish_picker" the ring turning, "wish_pick" the taken card shown, "wish_throw" a card in flight over the first
/// cards, "wish_up" the wished card just come up (marked), "wish_verdict" the verdict over it.
/// </summary>
sealed class WishDirector(string scenario, DesktopHost host, string? shot) : Component
{
    private float _t, _stateT;
    private int _step;
    private bool _saved;

    private void Save()
    {
        if (_saved) return;
        _saved = true;
        if (shot == null) return;
        host.RequestScreenshot(shot);
    }

    protected override void Update()
    {
        _t += World.Time.DeltaTime;
        _stateT += World.Time.DeltaTime;
        if (_saved)
        {
            // the picture is written at the end of the frame that asked for it
            if (shot == null || File.Exists(shot)) Environment.Exit(0);
            return;
        }
        var god = Tarot.Game.App.MainController.instance;
        if (god == null) return;
        if (_step == 0)
        {
            if (_t < 0.3f || World.FindWithTag("uicontroller")?.GetComponent<MMUIController>() is not { } menu) return;
            if (shot != null && File.Exists(shot)) File.Delete(shot);
            menu.PPOK();
            god.GoWish();
            Next();
            return;
        }
        var boss = World.FindWithTag(Tarot.Game.Wish.WishLevelController.BossTag)?.GetComponent<Tarot.Game.Wish.WishLevelController>();
        if (boss == null) return;
        var picker = boss.picController;
        switch (_step)
        {
            case 1 when boss.phase == 0:
                if (scenario == "wish") { if (_stateT > 1.2f) Save(); return; }
                boss.PressDeck(1, boss.decks[1].Transform.Position);
                Next();
                break;
            case 2 when scenario == "wish_burn":
                if (boss.decks[0] is { IsDestroyed: false } d0 && d0.Find("MODEL/back")?.GetComponent<Tarot.Game.Wish.BurntEdge>() is { Shown: < 0.55f }) Save();
                return;
            case 2 when picker is { pickerReady: true }:
                if (scenario == "wish_picker")
                {
                    if (_stateT < 0.1f) picker.deltaX = 14f;
                    if (_stateT > 1.6f) Save();
                    return;
                }
                int front = Enumerable.Range(0, Tarot.Game.Wish.WishPickerController.RingSize)
                    .Where(k => picker.CanTake(k, World.FindWithTag("MainCamera")!.Transform.Position))
                    .OrderBy(k => System.Numerics.Vector3.Distance(picker.cards[k].Transform.Position, World.FindWithTag("MainCamera")!.Transform.Position)).First();
                picker.BeginPicking(front);
                Next();
                break;
            case 3 when boss.pickedCard != null:
                Next();
                break;
            case 4:
                if (scenario == "wish_pick") { if (_stateT > 2.9f) Save(); return; }
                if (boss.phase == 2) Next();
                break;
            case 5:
                // as fast as a touch can; the wished card is made to come with the 30th throw
                if (boss.throwState == Tarot.Game.Wish.WishLevelController.ThrowState.WAIT)
                {
                    if (scenario == "wish_throw" && boss.Thrown.Count == 20) { Next(); return; }
                    if (boss.Thrown.Count == 29) boss.pickedIndex = boss.curThrowNum;
                    else if (boss.curThrowNum == boss.pickedIndex) boss.pickedIndex = boss.avCards[0];
                    boss.ThrowCard();
                }
                if (boss.throwState == Tarot.Game.Wish.WishLevelController.ThrowState.SLEEP) Next();
                break;
            case 6:
                if (scenario == "wish_throw")
                {
                    if (_stateT < 0.5f) return;
                    if (boss.throwState == Tarot.Game.Wish.WishLevelController.ThrowState.WAIT) boss.ThrowCard();
                    if (_stateT > 0.62f) Save();
                    return;
                }
                if (scenario == "wish_up" && _stateT > 0.5f) Save();
                if (scenario == "wish_verdict" && boss.winLabelObj!.ActiveSelf && _stateT > 0.4f) Save();
                if (!boss.winLabelObj!.ActiveSelf) _stateT = Math.Min(_stateT, 0.5f);
                break;
        }
    }

    private void Next()
    {
        _step++;
        _stateT = 0;
    }
}

/// <summary>
/// A 3D Celtic cross laid as a user would, for review: "reading3d_start" waits at the start with the markers on the
/// table, "reading3d_mid" has five cards down and the sixth held over its lit marker, "reading3d_done" has every
/// card laid and turned. The steps the touches would take are called on the reading itself.
/// </summary>
sealed class Reading3DPlayDirector(string scenario, string spread) : SpreadDirector(spread)
{
    private int _laid;

    protected override void Update()
    {
        _t += World.Time.DeltaTime;
        var god = Tarot.Game.App.MainController.instance;
        if (god == null) return;
        if (_step <= 0)
        {
            if (!SpreadChosen(god)) return;
            god.curGameMode = Tarot.Game.App.MainController.GameMode.FT;
            god.is2D = false;
            World.OpenScreen(Tarot.Game.App.Screens.Loading);
            return;
        }
        var boss = World.FindWithTag(Tarot.Game.Reading.FTController.ObjectTag)?.GetComponent<Tarot.Game.Reading.FTController>();
        if (boss == null || scenario == "reading3d_start") return;
        var places = World.FindAllWithTag(Tarot.Game.Reading.PlaceController.ObjectTag)
            .Select(g => g.GetComponent<Tarot.Game.Reading.PlaceController>()!).OrderBy(p => p.placeIndex).ToList();
        switch (_step)
        {
            case 1 when boss.phase == 0:
                // the first touch
                boss.ShuffleP1();
                boss.changePhaseDelay = 1.6f;
                World.FindWithTag("uicontroller")?.GetComponent<Tarot.Game.Reading.FTUIController>()?.ShowCanShuffleLabel(false);
                _step = 2;
                break;
            case 2 when boss.phase == 2:
                boss.stopShuffling = true; // the second touch
                _step = 3;
                _t = 0;
                break;
            case 3 when scenario == "reading3d_done" && _laid == places.Count:
                _step = 4; // the last card down ends the laying out once the others have settled
                break;
            case 3 when boss.phase == 3 && boss.lzActive && boss.blockTouch <= 0 && _t > 0.4f:
                int stopAt = scenario == "reading3d_mid" ? Math.Min(5, places.Count - 1) : places.Count;
                if (_laid < stopAt)
                {
                    var card = boss.Card(boss.topCardIndex);
                    card.inDeckPos = card.Transform.Position;
                    card.CardDown(places[_laid]);
                    foreach (var p in places) p.hide();
                    _laid++;
                    _t = 0;
                    break;
                }
                if (scenario == "reading3d_mid")
                {
                    // the next card lifted and held over the marker it would land on
                    var target = places[_laid].Transform.Position;
                    boss.TopCardUp(target + new System.Numerics.Vector3(0, 0.3f, 0.45f));
                    places[_laid].Select(true);
                    _step = 9;
                }
                else _step = 4;
                break;
            case 4 when boss.phase == 4 && _t > 2.5f:
                foreach (var card in boss.PlacedCards)
                {
                    card.GiveMeYourText();
                    card.flip();
                }
                World.FindWithTag("uicontroller")?.GetComponent<Tarot.Game.Reading.FTUIController>()?.SetTutorialLabel(Tarot.Game.Reading.FTController.ReadText);
                _step = 9;
                break;
        }
    }
}
