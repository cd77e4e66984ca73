/*
 * Drives the professional (paid reading) screen through scripted clicks, typing and key presses in
 * a test host, then checks the controller's widgets, the application mode and the files left on
 * disk. Nearly all tests go through OpenPro, which loads two small spreads, opens the menu, runs a
 * setup step and enters the screen; the setup step decides whether an account or request records
 * already exist. Service replies are mostly injected by calling the application controller's
 * callback, except in the bad-reply test, which uses a local peer. Panels slide, so a test must
 * let time pass before it checks which form is on screen.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Input;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Menu;
using Tarot.Game.Pro;
using Tarot.Game.Tests.TestSupport;
using static Tarot.Game.App.MainController;

namespace Tarot.Game.Tests.ProScreen;

public class ProScreenTests
{
    /// <summary>
    /// One spread per line, with name, description and text resource separated by semicolons. The
    /// order gives the item index, so "Расклад Б" is index 1.
    /// </summary>
    private const string Catalogue = "Расклад А;Описание А.;ft_a\nРасклад Б;Описание Б.;ft_b";
    /// <summary>
    /// Two places named "Первая" and "Вторая", the same names WriteRecord gives its cards, so
    /// records made for ft_a fit this spread.
    /// </summary>
    private const string SpreadA = "title:Расклад А\ndeck:crd_nc7;Коротко об А.;Звёздное небо\ncount:78\ninverse:yes\nnames:cn_crd_nc7\nmbk:mbk_crd_nc7\nplaces:\np:0,0;Первая;m_general\np:1400,1000;Вторая;m_general";
    private const string SpreadB = "title:Расклад Б\ndeck:crd_nc3;Коротко о Б.;Модерн\ncount:78\ninverse:no\nnames:cn_crd_nc3\nmbk:mbk_crd_nc3\nplaces:\np:400,500;Одна;m_general";
    /// <summary>
    /// Same layout as registration writes. The UID "u1" must match the one WriteRecord puts into
    /// its file names.
    /// </summary>
    private const string Account = "NAME:Ая\nUID:u1\nSEX:F\nBYEAR:1985\nBMONTH:03\nBDAY:07";

    /// <summary>The menu first (it makes the application controller), then the professional screen as the menu opens it.</summary>
    private static TestApp OpenPro(Action<TestApp>? before = null)
    {
        // Started without a screen so that the catalogue and spreads are registered before
        // anything opens that could read them.
        var app = TestApp.Start(open: false);
        app.Services.Text.Add("ftlist_pro", Catalogue);
        app.Services.Text.Add("ft_a", SpreadA);
        app.Services.Text.Add("ft_b", SpreadB);
        app.World.OpenScreen(Screens.MainMenu);
        app.Host.RunFrames(2);
        // Runs after the menu has made the application controller and before the screen is
        // entered, so files written here are found when the screen loads.
        before?.Invoke(app);
        app.God.GoPro();
        // Long enough for the first form to slide in, so IsOnScreen can be checked straight away.
        app.Host.RunSeconds(1.2f);
        return app;
    }

    private static TPController Tp(TestApp app) => app.World.FindWithTag("tpcontroller")!.GetComponent<TPController>()!;

    private static void Click(TestApp app, GameObject go)
    {
        // Clicks the centre of the widget as it is laid out now, so a form that is still sliding
        // must be settled first or the click may miss.
        var b = go.GetComponent<RectTransform>()!.WorldBounds;
        app.Host.Script.Click(b.X + b.Width / 2, b.Y + b.Height / 2);
        app.Host.RunScript(2);
    }

    private static void Type(TestApp app, InputField field, string text)
    {
        // The click gives the field the focus; scripted typing goes to whichever field holds it.
        Click(app, field.GameObject);
        app.Host.Script.Type(text);
        app.Host.RunScript(2);
    }

    private static void Settle(TestApp app) => app.Host.RunSeconds(1.2f);

    /// <summary>A sent request's record in "white/" (and its pending copy while it waits), as the request cycle leaves it.</summary>
    private static string WriteRecord(TestApp app, string ftid, char status, int minute = 5)
    {
        // The minute ends up in the record's time, so several records can differ in it; the
        // default of 5 is shown as 09:05.
        var text = ProRequest.StartText("Ая, 41 лет(1985/03/07), Женщина", new DateTime(2026, 12, 1, 9, minute, 0), "Вопрос " + ftid,
            "Расклад А", "ft_a", ["Первая", "Вторая"]);
        // Card 4 lies reversed on place 0 and card 9 upright on place 1. The test that opens a
        // result expects exactly these numbers back.
        var lines = ProRequest.Complete(text.Split('\n'), [("Первая", 4, true, 0, "Император"), ("Вторая", 9, false, 1, "Отшельник")]);
        // 'W' keeps the record without texts. 'R' and 'N' merge one text per card, separated by
        // "@", which makes the record ready.
        var merged = status == 'W' ? lines : ProRequest.Merge(lines, "Текст один@Текст два")!;
        var name = ProRequest.FileName("u1", ftid);
        var all = string.Join("\n", merged);
        // An already opened record is a ready one with its status letter swapped, so it is derived
        // from the merged text.
        if (status == 'N') all = all.Replace("Статус:R", "Статус:N");
        Directory.CreateDirectory(app.PathOf("white"));
        File.WriteAllText(app.PathOf("white/" + name), all);
        // The pending copy holds the lines without texts even for a ready record. An opened record
        // gets none, matching what opening a result leaves behind.
        if (status != 'N') File.WriteAllText(app.PathOf(name), string.Join("\n", lines));
        return name;
    }

    [Fact]
    public void Registration_checks_every_field_and_writes_the_encrypted_account_once_all_pass()
    {
        // No account file is written, so the screen starts on registration instead of the request
        // list.
        using var app = OpenPro();
        var tp = Tp(app);
        Assert.True(tp.regForm!.IsOnScreen);
        Assert.False(tp.initForm!.IsOnScreen);
        var fields = new[] { tp.nameField!, tp.byearField!, tp.bmonthField!, tp.bdayField! };
        // Each value breaks its own field's rule: a one-letter name, a year before 1900, month 13
        // and day 0. All four must be tinted by one press, which shows that checking does not stop
        // at the first failure.
        foreach (var (f, t) in fields.Zip(new[] { "Я", "1899", "13", "0" })) Type(app, f, t);
        Click(app, tp.regFormObj!.Find("RegComplete")!);
        Assert.All(fields, f => Assert.Equal(TPController.ErrorTint, f.GetComponent<Image>()!.Color));
        Assert.False(File.Exists(app.PathOf("tpaccount.txt")));

        // an edited field turns white again; the date fields take digits only
        tp.nameField!.Text = "Ая";
        Assert.Equal(Vector4.One, tp.nameField.GetComponent<Image>()!.Color);
        // Assigning Text goes through the field's filter too: "85x" loses its letter and reads
        // "85".
        tp.byearField!.Text = "85x";
        Assert.Equal("85", tp.byearField.Text);
        tp.byearField.Text = "1985";
        tp.bmonthField!.Text = "3";
        tp.bdayField!.Text = "7";
        // The two sex toggles exclude each other, so choosing female must switch the male one off.
        Click(app, tp.regFormObj.Find("FemaleToggle")!);
        Assert.False(tp.mToggle!.IsOn);
        Click(app, tp.regFormObj.Find("RegComplete")!);
        Settle(app);

        var raw = File.ReadAllText(app.PathOf("tpaccount.txt"));
        // The raw file must not show the key names; PlainSettings then gives the readable content.
        // Month "3" and day "7" are stored as "03" and "07", and the UID comes from the
        // application controller.
        Assert.DoesNotContain("NAME", raw);
        Assert.Equal($"NAME:Ая\nUID:{app.God.vendorID}\nSEX:F\nBYEAR:1985\nBMONTH:03\nBDAY:07", app.PlainSettings("tpaccount.txt"));
        Assert.True(tp.initForm.IsOnScreen);
        Assert.False(tp.regForm.IsOnScreen);
    }

    /// <summary>
    /// "Now" is passed in as noon on 22 December 2026, so the results do not depend on the day the
    /// tests run. 31 February 2030 is both impossible and in the future, and the expected message
    /// shows that the length of the month is checked first. 29 February passes in 2024 and fails in
    /// 2023.
    /// </summary>
    [Theory]
    [InlineData(2030, 2, 31, "Такой даты нет: в этом месяце меньше дней.")]
    [InlineData(2023, 2, 29, "Такой даты нет: в этом месяце меньше дней.")]
    [InlineData(2030, 1, 15, "Дата рождения не может быть в будущем.")]
    [InlineData(2026, 12, 23, "Дата рождения не может быть в будущем.")] // tomorrow
    [InlineData(2024, 2, 29, null)]
    [InlineData(2026, 12, 22, null)] // born today
    [InlineData(1900, 1, 1, null)]
    public void A_birth_date_must_be_a_real_past_day(int year, int month, int day, string? problem)
    {
        Assert.Equal(problem, TPController.BirthDateProblem(year, month, day, new DateTime(2026, 12, 22, 12, 0, 0)));
    }

    [Fact]
    public void An_impossible_birth_date_is_refused_with_a_message_and_the_profile_can_be_edited_later()
    {
        using var app = OpenPro();
        var tp = Tp(app);
        // Every number is within its own field's range, so only the check of the whole date can
        // refuse 31 February 2030.
        foreach (var (f, t) in new[] { tp.nameField!, tp.bdayField!, tp.bmonthField!, tp.byearField! }.Zip(new[] { "Ая", "31", "2", "2030" })) Type(app, f, t);
        Click(app, tp.regFormObj!.Find("RegComplete")!);
        Assert.False(File.Exists(app.PathOf("tpaccount.txt")));
        Assert.Equal("Такой даты нет: в этом месяце меньше дней.", tp.formError!.Text);
        Assert.Equal(TPController.ErrorTint, tp.bdayField!.GetComponent<Image>()!.Color);
        // the message stands next to the date fields, inside the form
        var message = tp.formError.RectTransform.WorldBounds;
        var dayField = tp.bdayField.GetComponent<RectTransform>()!.WorldBounds;
        // Measures from the message's upper bound (Y plus height) to the day field's Y: at most 40
        // units apart, with one unit of overlap tolerated.
        Assert.InRange(dayField.Y - (message.Y + message.Height), -1f, 40f);

        // Editing a date field clears the message at once, before the next press of the button.
        tp.bdayField.Text = "28";
        Assert.Equal("", tp.formError.Text);
        // 28 February 2030 is a real day but still in the future, so the year has to change as
        // well before the form is accepted.
        tp.byearField!.Text = "1990";
        Click(app, tp.regFormObj.Find("RegComplete")!);
        Settle(app);
        Assert.Contains("BDAY:28", app.PlainSettings("tpaccount.txt"));

        // later: the form comes back filled in, and a change is stored
        Click(app, tp.initFormObj!.Find("EditProfile")!);
        Settle(app);
        Assert.True(tp.regForm!.IsOnScreen);
        // The fields come back without padding: the month reads "2", although registration stores
        // months with two digits.
        Assert.Equal(("Ая", "28", "2", "1990"), (tp.nameField!.Text, tp.bdayField.Text, tp.bmonthField!.Text, tp.byearField.Text));
        tp.nameField.Text = "Аня";
        Click(app, tp.regFormObj.Find("RegComplete")!);
        Settle(app);
        Assert.True(tp.initForm!.IsOnScreen);
        Assert.StartsWith("NAME:Аня\n", app.PlainSettings("tpaccount.txt"));

        // Esc while editing goes back to the list, keeping the stored profile
        Click(app, tp.initFormObj.Find("EditProfile")!);
        // This name is typed but not confirmed, so Esc must drop it and the file must keep "Аня".
        tp.nameField.Text = "Другое";
        app.Host.Script.KeyPress(Key.Escape);
        app.Host.RunScript(1);
        Settle(app);
        Assert.True(tp.initForm.IsOnScreen);
        Assert.StartsWith("NAME:Аня\n", app.PlainSettings("tpaccount.txt"));
    }

    /// <summary>
    /// No reply is delivered here until the test calls the callback itself, so the screen has to
    /// find out by its own wait that nobody answers.
    /// </summary>
    [Fact]
    public void A_service_that_does_not_answer_is_reported_within_seconds_and_an_empty_list_says_so()
    {
        using var app = OpenPro(a => SettingsStore.WritePlain("tpaccount.txt", Account));
        var tp = Tp(app);
        Assert.True(tp.emptyListObj!.ActiveSelf);
        Assert.False(tp.requestPickHint!.ActiveSelf); // the empty list speaks, the details keep quiet
        Assert.Equal(TPController.WaitingText, tp.beginHint!.Text);
        // OpenPro has already used up 1.2 seconds, so a full StatusTimeout on top takes the screen
        // past the end of its wait.
        app.Host.RunSeconds(TPController.StatusTimeout);
        Assert.Equal(("status_off", "Нет связи с сервисом", TPController.NoAnswerText),
            (tp.statusBulb!.SpriteName, tp.statusLabel!.Text, tp.beginHint.Text));
        Assert.False(tp.newFTButton!.Interactable);

        // a late answer still counts
        app.God.CheckTPStatusCallback("TRUE", "Мастер на связи");
        Assert.Equal(("status_on", ""), (tp.statusBulb.SpriteName, tp.beginHint.Text));
        Assert.True(tp.newFTButton.Interactable);
        app.God.CheckTPStatusCallback("FALSE", "");
        // A service that answers "FALSE" is closed, which has a different hint from one that gives
        // no answer.
        Assert.Equal(TPController.ClosedText, tp.beginHint.Text);
    }

    [Theory]
    [InlineData(null)] // the transfer fails
    [InlineData("")]
    [InlineData("status*TRUE")] // a token short
    [InlineData("<html>502 Bad Gateway</html>")]
    public void A_service_that_answers_badly_is_reported_at_once_rather_than_after_the_wait(string? reply)
    {
        using var reading = new Tarot.Game.Tests.Pro.FormPeer();
        // Only the status command gets the reply under test; other commands get an empty one.
        reading.Reply = f => f[0].Value == "status" ? reply : "";
        // OpenPro is not used because the server address has to be set before the menu opens, and
        // because its 1.2 seconds would eat into the wait being measured.
        using var app = TestApp.Start(open: false);
        SettingsStore.WritePlain("tpaccount.txt", Account);
        app.Services.Settings.Set("ReadingServerUrl", reading.Url);
        app.World.OpenScreen(Screens.MainMenu);
        app.Host.RunFrames(2);
        app.God.GoPro();
        app.Host.RunFrames(2);
        var tp = Tp(app);
        // Taken two frames after entering, so the elapsed time below is close to the time the
        // screen has been waiting.
        double opened = app.World.Time.SinceStart;

        // the reply comes in real time; the screen's own wait is counted in frames, so frames are run slowly
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // Stops when the label appears, after 10 real seconds, or one second of world time before
        // the screen's own timeout. The last limit keeps the timeout from producing the label that
        // the bad reply should produce.
        while (tp.statusLabel!.Text != TPController.NoAnswerLabel && sw.Elapsed.TotalSeconds < 10
               && app.World.Time.SinceStart - opened < TPController.StatusTimeout - 1)
        {
            app.Host.RunFrames(1);
            // Once the command has reached the peer, longer sleeps give the reply real time to
            // arrive while few frames pass.
            Thread.Sleep(reading.Commands.Contains("status") ? 20 : 5);
        }
        Assert.Contains("status", reading.Commands);
        Assert.Equal((TPController.NoAnswerLabel, "status_off", TPController.NoAnswerText), (tp.statusLabel.Text, tp.statusBulb!.SpriteName, tp.beginHint!.Text));
        // The label and hint are the same after a timeout, so the elapsed world time is what
        // proves that the reply itself caused them.
        Assert.True(app.World.Time.SinceStart - opened < TPController.StatusTimeout - 1, "said only when the wait ran out");
        Assert.False(tp.newFTButton!.Interactable);
        Assert.Single(reading.Commands, "status"); // asked again only after the usual pause

        // an answer that is understood still counts, and a later failure does not take it back
        app.God.CheckTPStatusCallback("TRUE", "Мастер на связи");
        // Simulates a failed status check after a good one: the bulb and label must keep the last
        // understood answer.
        tp.StatusUnanswered();
        Assert.Equal(("status_on", "Мастер на связи"), (tp.statusBulb.SpriteName, tp.statusLabel.Text));
    }

    [Fact]
    public void An_open_status_arriving_during_registration_does_not_interrupt_the_typing_and_the_about_view_follows_it()
    {
        using var app = OpenPro();
        var tp = Tp(app);
        Assert.True(tp.regForm!.IsOnScreen);
        Type(app, tp.nameField!, "Ан");
        var events = app.World.FindFirst<UIEventSystem>()!;
        Assert.Same(tp.nameField, events.Focused);

        app.God.CheckTPStatusCallback("TRUE", "Мастер на связи");
        // Typed without clicking the field again, so "Ан" becomes "Анна" only if the status
        // callback left the focus alone.
        app.Host.Script.Type("на");
        app.Host.RunScript(2);
        Assert.Equal("Анна", tp.nameField!.Text);
        Assert.Same(tp.nameField, events.Focused);
        Assert.False(tp.aboutView!.ActiveSelf);
        Assert.True(tp.regForm.IsOnScreen);
        Assert.Equal("status_on", tp.statusBulb!.SpriteName);

        // Completing registration brings the list to the front, and that is the moment the
        // postponed about view is expected.
        foreach (var (f, t) in new[] { (tp.bdayField!, "7"), (tp.bmonthField!, "3"), (tp.byearField!, "1985") }) Type(app, f, t);
        Click(app, tp.regFormObj!.Find("RegComplete")!);
        Settle(app);
        Assert.StartsWith("NAME:Анна\n", app.PlainSettings("tpaccount.txt"));
        Assert.True(tp.initForm!.IsOnScreen);
        Assert.True(tp.aboutView.ActiveSelf); // owed to the status, shown once the list is in front
        Click(app, tp.aboutView.Find("panel/ok")!);
        Assert.False(tp.aboutView.ActiveSelf);

        // while the profile is being changed the same holds; once confirmed the view does not come back by itself
        SetSettingForKey("SHOWTPABOUT", "0", SettingsStore.SettingsFile);
        Click(app, tp.initFormObj!.Find("EditProfile")!);
        Settle(app);
        app.God.CheckTPStatusCallback("TRUE", "Мастер на связи");
        Assert.False(tp.aboutView.ActiveSelf);
        // Leaving the edit with Esc must release the postponed view just as completing the form
        // does.
        app.Host.Script.KeyPress(Key.Escape);
        app.Host.RunScript(2);
        Settle(app);
        Assert.True(tp.initForm.IsOnScreen);
        Assert.True(tp.aboutView.ActiveSelf);
    }

    [Fact]
    public void The_service_status_drives_the_bulb_the_new_request_button_and_the_about_view_until_confirmed()
    {
        using var app = OpenPro(a => SettingsStore.WritePlain("tpaccount.txt", Account));
        var tp = Tp(app);
        Assert.True(tp.initForm!.IsOnScreen);
        Assert.False(tp.newFTButton!.Interactable);

        app.God.CheckTPStatusCallback("FALSE", "Мастер отдыхает");
        Assert.Equal(("status_off", "Мастер отдыхает", false, false),
            (tp.statusBulb!.SpriteName, tp.statusLabel!.Text, tp.newFTButton.Interactable, tp.aboutView!.ActiveSelf));

        // The first open status does three things at once: it lights the bulb, enables new
        // requests and shows the about view.
        app.God.CheckTPStatusCallback("TRUE", "Мастер на связи");
        Assert.Equal(("status_on", "Мастер на связи", true, true),
            (tp.statusBulb.SpriteName, tp.statusLabel.Text, tp.newFTButton.Interactable, tp.aboutView.ActiveSelf));
        Click(app, tp.aboutView.Find("panel/ok")!);
        Assert.False(tp.aboutView.ActiveSelf);
        // The confirmation is kept in the settings file, which is why the next "TRUE" does not
        // open the view again.
        Assert.Equal("1", GetSettingForKey("SHOWTPABOUT", SettingsStore.SettingsFile));

        app.God.CheckTPStatusCallback("TRUE", "Мастер на связи");
        Assert.False(tp.aboutView.ActiveSelf);
        // Asking for the view explicitly opens it even though it has been confirmed.
        tp.ShowAboutClick();
        Assert.True(tp.aboutView.ActiveSelf);
    }

    [Fact]
    public void A_question_and_a_spread_start_the_request_file_and_lay_the_reading_in_TPFT()
    {
        using var app = OpenPro(a => SettingsStore.WritePlain("tpaccount.txt", Account));
        var tp = Tp(app);
        app.God.CheckTPStatusCallback("TRUE", "ok");
        // The open status has just brought up the about view, so it is closed before the new
        // request button is clicked.
        tp.AboutOkClicked();
        Click(app, tp.newFTButton!.GameObject);
        Settle(app);
        Assert.True(tp.questionForm!.IsOnScreen);
        Assert.False(tp.questionNextButton!.Interactable);

        // The colon is removed from the question. What remains has 14 characters, so the counter
        // shows 350 - 14 = 336 left.
        Type(app, tp.question!, "Что: ждёт меня?");
        Assert.Equal("Что ждёт меня?", tp.question!.Text);
        Assert.Equal((350 - 14).ToString(), tp.questionLength!.Text);
        Assert.True(tp.questionNextButton.Interactable);
        // An empty question disables the way forward again, so the text has to be restored before
        // going on.
        tp.question.Text = "";
        Assert.False(tp.questionNextButton.Interactable);
        tp.question.Text = "Что ждёт меня?";

        // Esc from the question goes back to the list, and the way forward again
        app.Host.Script.KeyPress(Key.Escape);
        app.Host.RunScript(1);
        Settle(app);
        Assert.True(tp.initForm!.IsOnScreen);
        tp.NewFTPressed();
        Settle(app);
        // The question has not been typed again after Esc, so the button works only because the
        // text survived going back.
        Click(app, tp.questionNextButton.GameObject);
        Settle(app);
        Assert.True(tp.dealForm!.IsOnScreen);

        var items = tp.scrollDealsContent!.Transform.Children.Select(t => t.GameObject.GetComponent<DealItem>()!).ToList();
        // Two rows of 50 make a content height of 100. Positions count from its middle, so the
        // first row's centre is at 100 / 2 - 25 = 25.
        Assert.Equal(100f, tp.scrollDealsContentRect!.Height, 3);
        Assert.Equal(new Vector2(0, 25), items[0].GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(("Расклад Б", "Описание Б.", "ft_b", 1), (items[1].info.name, items[1].info.description, items[1].info.infoName, items[1].info.index));

        Click(app, tp.beginFTButton!.GameObject); // nothing chosen: nothing happens
        Assert.Equal(GameMode.PRO, app.God.curGameMode);
        Assert.True(tp.dealPickHint!.ActiveSelf);
        Click(app, items[0].GameObject);
        Assert.False(tp.dealPickHint.ActiveSelf);
        Assert.Same(items[0], tp.selectedDeal);
        Assert.Equal(("Расклад А", "Описание А.", "ft_a"), (tp.dealName!.Text, tp.dealDesc!.Text, app.God.ftname));
        Click(app, items[1].GameObject);
        // Only one spread can be chosen: selecting the second must release the first, and the file
        // below names "Расклад Б".
        Assert.False(items[0].isSelected);
        Click(app, tp.beginFTButton.GameObject);

        var lines = File.ReadAllText(app.PathOf("temp_mtf.txt")).Split('\n');
        Assert.Equal("Вопрос: Что ждёт меня?", lines[1]);
        Assert.Equal("Выбранный расклад: Расклад Б@ft_b", lines[2]);
        // Holds the person, then year, month, day, hour and minute. The age is 41 because the
        // March birthday has already passed by 22 December 2026.
        Assert.StartsWith("##&&**Ая, 41 лет(1985/03/07), Женщина;2026;12;22;12;00", lines[0]);
        Assert.Equal(GameMode.TPFT, app.God.curGameMode);
        Assert.True(app.God.isTarotPro);
        Assert.True(SafeNames.IsId(app.God.currentFTID));
    }

    /// <summary>
    /// Rows are 65 high and the area is 400. Eight rows need 520, so the content grows and the
    /// first row's centre is at 520 / 2 - 32.5 = 227.5. Three rows need just 195, so the height
    /// stays 400 and the first is at 200 - 32.5 = 167.5.
    /// </summary>
    [Theory]
    [InlineData(8, 520f, 227.5f)]
    [InlineData(3, 400f, 167.5f)]
    public void The_request_list_grows_past_its_area_only_when_the_rows_need_it(int count, float height, float firstY)
    {
        using var app = OpenPro(a =>
        {
            SettingsStore.WritePlain("tpaccount.txt", Account);
            for (int i = 0; i < count; i++) WriteRecord(a, "1" + i, 'W', i);
        });
        var tp = Tp(app);
        Assert.Equal(400f, tp.scrollHeight, 3);
        Assert.Equal(height, tp.scrollContentRect!.Height, 3);
        var cells = tp.Cells().ToList();
        Assert.Equal(count, cells.Count);
        Assert.Equal(firstY, cells[0].GetComponent<RectTransform>()!.AnchoredPosition.Y, 3);
        Assert.Equal(firstY - 65, cells[1].GetComponent<RectTransform>()!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_thousand_requests_build_only_the_rows_in_view_and_rows_come_back_as_they_were_shown()
    {
        const int Count = 1000;
        using var app = OpenPro(a =>
        {
            SettingsStore.WritePlain("tpaccount.txt", Account);
            // Four-digit ids all have the same length, and the remainder keeps the minute between
            // 0 and 59.
            for (int i = 0; i < Count; i++) WriteRecord(a, (1000 + i).ToString(), 'W', i % 60);
        });
        var tp = Tp(app);
        var scroll = tp.scrollContent!.Transform.Parent!.Parent!.GameObject.GetComponent<ScrollView>()!;
        // 1000 rows of 65 give 65000, so the first centre is at 32467.5 and the last at -32467.5.
        float h = 65f * Count;
        Assert.Equal(h, tp.scrollContentRect!.Height, 1);
        float Y(CellTP c) => c.GetComponent<RectTransform>()!.AnchoredPosition.Y;
        var top = tp.Cells().ToList();
        // 400 / 65 is a little over six, so at least seven rows are needed to fill the area; the
        // upper bound leaves room for a margin but not for the whole list.
        Assert.InRange(top.Count, 7, 14);
        Assert.Equal(h / 2 - 32.5f, Y(top[0]), 1);
        Assert.Equal(CellTPStatus.WAITING, top[0].status);

        // the first row is selected; its record gets its texts while it is out of view
        Click(app, top[0].GameObject);
        var first = tp.selectedMft!;
        var second = top[1].fileName;
        scroll.VerticalNormalizedPosition = 0;
        app.Host.RunFrames(2);
        // The selected row is left out because it stays alive while scrolled away, as the check on
        // IsDestroyed shows, and would spoil the count and the lowest position.
        var bottom = tp.Cells().Where(c => c != first).ToList();
        Assert.InRange(bottom.Count, 7, 14);
        Assert.Equal(h / 2 - 32.5f - 65f * (Count - 1), bottom.Min(Y), 1);
        Assert.DoesNotContain(bottom, c => c.fileName == second);
        Assert.False(first.GameObject.IsDestroyed);
        // Changes the record on disk while its row is not built; the list is not told about it.
        app.God.MTFResultReady(ProRequest.IdOfFileName(second), "Текст один@Текст два");

        // back at the top: the row shows what it showed until the list is refreshed
        scroll.VerticalNormalizedPosition = 1;
        app.Host.RunFrames(2);
        // The selected row must be the same object, whereas the second row was removed and built
        // again from what the list remembers.
        Assert.Same(first, tp.Cells().First());
        Assert.Equal(CellTPStatus.WAITING, tp.Cells().Single(c => c.fileName == second).status);
        scroll.VerticalNormalizedPosition = 0;
        app.Host.RunFrames(2);
        // Called with the second row out of view, so the refresh has to update remembered rows
        // too, not just the ones that are built.
        tp.RefreshReadiness();
        scroll.VerticalNormalizedPosition = 1;
        app.Host.RunFrames(2);
        Assert.Equal(CellTPStatus.READY, tp.Cells().Single(c => c.fileName == second).status);
    }

    [Fact]
    public void A_ready_result_opens_once_as_opened_in_TPRESULT_and_a_waiting_one_cannot_be_opened()
    {
        string ready = "", waiting = "";
        using var app = OpenPro(a =>
        {
            SettingsStore.WritePlain("tpaccount.txt", Account);
            ready = WriteRecord(a, "11", 'R');
            waiting = WriteRecord(a, "22", 'W');
            WriteRecord(a, "33", 'N');
            // A file that is not a request must be skipped: the list below has three rows, not
            // four.
            File.WriteAllText(a.PathOf("white/notes.txt"), "not a request");
        });
        var tp = Tp(app);
        var cells = tp.Cells().ToDictionary(c => c.fileName);
        Assert.Equal(3, cells.Count);
        Assert.Equal((CellTPStatus.READY, CellTPStatus.WAITING, CellTPStatus.NORMAL),
            (cells[ready].status, cells[waiting].status, cells[ProRequest.FileName("u1", "33")].status));
        Assert.Equal("tp_ready", cells[ready].statusImage!.SpriteName);
        Assert.True(tp.requestPickHint!.ActiveSelf); // the details say what to do until a request is chosen

        Click(app, cells[waiting].GameObject);
        Assert.False(tp.requestPickHint.ActiveSelf);
        Assert.False(tp.histSeeDealButton!.Interactable);
        Assert.Equal(TPController.SelectedTint, cells[waiting].img!.Color);
        // Clicking the disabled button must change nothing, so the mode stays PRO.
        Click(app, tp.histSeeDealButton.GameObject);
        Assert.Equal(GameMode.PRO, app.God.curGameMode);

        Click(app, cells[ready].GameObject);
        Assert.Equal(Vector4.One, cells[waiting].img!.Color);
        Assert.True(tp.histSeeDealButton.Interactable);
        // The date shows the day without padding ("1"), while the time is padded ("09:05").
        Assert.Equal(("Вопрос 11", "Расклад А", "2026 / 12 / 1", "09:05"),
            (tp.histDealQuestion!.Text, tp.histDealName!.Text, tp.histDealDate!.Text, tp.histDealTime!.Text));
        Assert.Equal("ft_a", app.God.ftname);
        Click(app, tp.histSeeDealButton.GameObject);

        var record = File.ReadAllText(app.PathOf("white/" + ready));
        // Opening turns the status from R to N in the stored record and deletes its pending copy;
        // the waiting request keeps its own.
        Assert.EndsWith("Статус:N##&&**", record);
        Assert.False(File.Exists(app.PathOf(ready)));
        Assert.True(File.Exists(app.PathOf(waiting)));
        Assert.Equal(GameMode.TPRESULT, app.God.curGameMode);
        Assert.Equal([(4, 1, 0, "Текст один"), (9, 0, 1, "Текст два")],
            app.God.curMFTResults.Select(m => (m.cardNumber, m.cardInversion, m.cardPlace, m.masterTelling)));
        // The results handed over must be separate objects from the row's, so changing one does
        // not change the other.
        Assert.NotSame(cells[ready].masterTellings[0], app.God.curMFTResults[0]);
    }

    [Fact]
    public void Refreshing_marks_a_waiting_row_ready_once_its_record_has_the_texts()
    {
        string waiting = "";
        using var app = OpenPro(a =>
        {
            SettingsStore.WritePlain("tpaccount.txt", Account);
            waiting = WriteRecord(a, "22", 'W');
        });
        var tp = Tp(app);
        var cell = tp.Cells().Single();
        // A refresh before the texts have arrived must leave the row waiting.
        tp.RefreshReadiness();
        Assert.Equal(CellTPStatus.WAITING, cell.status);
        app.God.MTFResultReady("22", "Текст один@Текст два");
        Click(app, tp.initFormObj!.Find("Refresh")!);
        // The cell found before the refresh is checked again, so the row has to be updated in
        // place rather than replaced.
        Assert.Equal(CellTPStatus.READY, cell.status);
    }

    [Fact]
    public void Esc_goes_back_a_panel_and_then_to_the_menu()
    {
        using var app = OpenPro(a => SettingsStore.WritePlain("tpaccount.txt", Account));
        var tp = Tp(app);
        // The handlers are called directly because no status has arrived and the button would be
        // disabled. With no question typed, the second handler still leads to the spread list.
        tp.NewFTPressed();
        Settle(app);
        tp.QuestionNextPressed();
        Settle(app);
        // Starting from the spread list, the first Esc shows the question and the second the
        // request list; one more, below, leaves for the menu.
        foreach (var expected in new[] { tp.questionForm!, tp.initForm! })
        {
            app.Host.Script.KeyPress(Key.Escape);
            app.Host.RunScript(1);
            Settle(app);
            Assert.True(expected.IsOnScreen);
        }
        app.Host.Script.KeyPress(Key.Escape);
        app.Host.RunScript(2);
        Assert.Equal(GameMode.MENU, app.God.curGameMode);
    }
}
