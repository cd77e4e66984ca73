using System.Globalization;
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Platform;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Menu;

namespace Tarot.Game.Pro;

/// <summary>
/// The professional reading screen (tag "tpcontroller"): the profile on the first visit, the list of sent
/// requests with the selected one's details, the question and the spread for a new request, and the service bulb.
/// </summary>
public sealed class TPController : Component, IProScreen, IDealListOwner
{
    public const string ScreenTag = "tpcontroller";
    public const string AboutKey = "SHOWTPABOUT";
    public const int QuestionMax = 350;
    public static readonly Vector4 SelectedTint = Menu.DealItem.SelectedTint with { W = 0.85f };
    public static readonly Vector4 White = Vector4.One;
    public static readonly Vector4 ErrorTint = new(1f, 0.45f, 0.42f, 1f);

    // set by the screen's layout
    public TextAsset? ftlist;
    public GameObject? statusBulbObj, statusLabelObj, regFormObj, initFormObj, questionFormObj, dealFormObj, aboutView;

    // found on creation
    public MainController? god;
    public TPUIForm? regForm, initForm, questionForm, dealForm;
    public Toggle? mToggle, fToggle;
    public InputField? nameField, byearField, bmonthField, bdayField;
    public Button? newFTButton, questionNextButton, beginFTButton, histSeeDealButton;
    public GameObject? scrollContent, scrollDealsContent;
    public RectTransform? scrollContentRect, scrollDealsContentRect;
    public Label? histDealQuestion, histDealName, histDealDate, histDealTime, questionLength, dealName, dealDesc, statusLabel;
    public InputField? question;
    public Image? statusBulb;
    public float scrollHeight, scrollDealsHeight;

    public const string WaitingText = "Новый вопрос можно задать, когда сервис мастера ответит.";
    public const string NoAnswerText = "Сервис мастера не отвечает. Проверьте подключение к интернету: мы попробуем ещё раз.";
    public const string ClosedText = "Мастер сейчас не принимает новые вопросы. Загляните позже.";
    public const string EmptyListText = "Вы ещё не задавали вопросов мастеру.\nНажмите «Задать новый вопрос», когда сервис будет на связи.";

    /// <summary>How long the screen waits for the service's status before it says that it does not answer, and between later tries.</summary>
    public const float StatusTimeout = 5f, StatusRetry = 15f;

    public Label? beginHint, formError;
    public GameObject? emptyListObj;

    /// <summary>What the details of the list and of the spread panel say before anything is chosen in them.</summary>
    public GameObject? requestPickHint, dealPickHint;
    public const string RequestPickText = "Выберите вопрос в списке, чтобы увидеть его подробности.";
    public const string DealPickText = "Выберите расклад в списке: здесь появится его описание.";
    private float _statusWait = StatusTimeout;
    private bool _statusAnswered;
    private bool _editingProfile;

    /// <summary>The registration form is in front (the first visit, or the profile being changed).</summary>
    private bool _registering;

    /// <summary>The about view is owed to an "on" status that came while the registration form was in front.</summary>
    private bool _aboutOwed;

    public DealItem? selectedDeal;
    public CellTP? selectedMft;
    public TPUIForm? tmpPanel;

    protected override void Awake()
    {
        MainController.SetNativeResolution();
        god = World.FindWithTag(MainController.GodTag)?.GetComponent<MainController>();
        regForm = regFormObj?.GetComponent<TPUIForm>();
        initForm = initFormObj?.GetComponent<TPUIForm>();
        questionForm = questionFormObj?.GetComponent<TPUIForm>();
        dealForm = dealFormObj?.GetComponent<TPUIForm>();
        T? In<T>(GameObject? root, string path) where T : Component => root?.Find(path)?.GetComponent<T>();
        mToggle = In<Toggle>(regFormObj, "MaleToggle");
        fToggle = In<Toggle>(regFormObj, "FemaleToggle");
        nameField = In<InputField>(regFormObj, "nameField");
        byearField = In<InputField>(regFormObj, "byearField");
        bmonthField = In<InputField>(regFormObj, "bmonthField");
        bdayField = In<InputField>(regFormObj, "bdayField");
        newFTButton = In<Button>(initFormObj, "BeginNew");
        scrollContent = initFormObj?.Find("Scroll View/Viewport/Content");
        histDealQuestion = In<Label>(initFormObj, "det_text");
        histDealName = In<Label>(initFormObj, "dealName");
        histDealDate = In<Label>(initFormObj, "date");
        histDealTime = In<Label>(initFormObj, "time");
        histSeeDealButton = In<Button>(initFormObj, "ReadDeal");
        question = In<InputField>(questionFormObj, "InputField");
        questionLength = In<Label>(questionFormObj, "textlen");
        questionNextButton = In<Button>(questionFormObj, "next_button");
        scrollDealsContent = dealFormObj?.Find("Scroll View/Viewport/Content");
        dealName = In<Label>(dealFormObj, "deal_name");
        dealDesc = In<Label>(dealFormObj, "deal_desc");
        beginFTButton = In<Button>(dealFormObj, "begin_button");
        statusLabel = statusLabelObj?.GetComponent<Label>();
        formError = In<Label>(regFormObj, "formError");
        statusBulb = statusBulbObj?.GetComponent<Image>();

        scrollContentRect = scrollContent?.GetComponent<RectTransform>();
        scrollDealsContentRect = scrollDealsContent?.GetComponent<RectTransform>();
        scrollHeight = initFormObj?.Find("Scroll View")?.GetComponent<RectTransform>()?.Height ?? 0;
        scrollDealsHeight = dealFormObj?.Find("Scroll View")?.GetComponent<RectTransform>()?.Height ?? 0;
        scrollContentRect?.SetHeight(scrollHeight);
        scrollDealsContentRect?.SetHeight(scrollDealsHeight);
        foreach (var l in new[] { histDealQuestion, histDealName, histDealDate, histDealTime })
            if (l != null) l.Text = "";

        foreach (var f in new[] { nameField, byearField, bmonthField, bdayField })
            if (f != null) f.ValueChanged += _ => InputFieldValueChanged(f);
        if (question != null)
        {
            question.CharacterLimit = QuestionMax;
            question.ValueChanged += _ => QuestionFieldValueChanged(question);
        }
    }

    protected override void Start()
    {
        foreach (var f in new[] { regForm, initForm, questionForm, dealForm }) f?.Place();
        god?.CheckTPStatus();
        FillMFTList();
        FillDealsList();
        if (File.Exists(World.Services.Data.PathOf(SettingsStore.AccountFile))) initForm?.Show();
        else
        {
            _registering = true;
            regForm?.Show();
        }
    }

    /// <summary>
    /// Keeps the request list's rows built for what is in view. Until the service's status has come, counts down:
    /// when no answer has come within a few seconds the screen says so, and asks again later. A request that
    /// failed or was answered with nonsense says so at once (<see cref="StatusUnanswered"/>).
    /// </summary>
    protected override void Update()
    {
        RefreshRowWindow();
        if (_statusAnswered) return;
        _statusWait -= World.Time.DeltaTime;
        if (_statusWait > 0) return;
        ShowNoAnswer();
        god?.CheckTPStatus();
    }

    public const string NoAnswerLabel = "Нет связи с сервисом";

    private void ShowNoAnswer()
    {
        _statusWait = StatusRetry;
        if (statusBulb != null) statusBulb.SpriteName = "status_off";
        if (statusLabel != null) statusLabel.Text = NoAnswerLabel;
        if (beginHint != null) beginHint.Text = NoAnswerText;
    }

    /// <summary>
    /// The status request failed or its reply could not be read: the screen says at once that the service does
    /// not answer and asks again after the usual pause. A status that came before stands.
    /// </summary>
    public void StatusUnanswered()
    {
        if (!_statusAnswered) ShowNoAnswer();
    }

    private static void Usable(Button? b, bool on) { if (b != null) b.Interactable = on; }

    // ---- panels ----

    public void NewFTPressed()
    {
        initForm?.Hide();
        questionForm?.Show();
        tmpPanel = questionForm;
    }

    public void QuestionNextPressed()
    {
        questionForm?.Hide();
        dealForm?.Show();
        tmpPanel = dealForm;
    }

    public void CloseCurPanel()
    {
        tmpPanel?.Hide();
        initForm?.Show();
        tmpPanel = null;
    }

    public void ExitButtonPressed() => god?.GoBack();

    /// <summary>Esc: the about view closes, an open panel goes back to the list, the list goes back to the menu.</summary>
    public void EscapePressed()
    {
        if (aboutView != null && aboutView.ActiveSelf) aboutView.SetActive(false);
        else if (_editingProfile) { _editingProfile = false; LeaveRegistration(); }
        else if (tmpPanel == dealForm && dealForm != null) { dealForm.Hide(); questionForm?.Show(); tmpPanel = questionForm; }
        else if (tmpPanel != null) CloseCurPanel();
        else ExitButtonPressed();
    }

    // ---- registration ----

    public void RegCompletePressed()
    {
        string Text(InputField? f) => f?.Text ?? "";
        static int Num(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : -1;
        bool ok = true;
        void Check(InputField? f, bool pass)
        {
            if (pass) return;
            ok = false;
            var img = f?.GetComponent<Image>();
            if (img != null) img.Color = ErrorTint;
        }
        var name = Text(nameField).Trim();
        string year = Text(byearField), month = Text(bmonthField), day = Text(bdayField);
        Check(nameField, name.Length >= 2);
        Check(byearField, year.Length >= 4 && Num(year) >= 1900);
        Check(bmonthField, month.Length > 0 && Num(month) is >= 1 and <= 12);
        Check(bdayField, day.Length > 0 && Num(day) is >= 1 and <= 31);
        string? dateProblem = ok ? BirthDateProblem(Num(year), Num(month), Num(day), World.Services.Clock.Now) : null;
        if (dateProblem != null)
        {
            Check(bdayField, false);
            Check(bmonthField, false);
            Check(byearField, false);
        }
        if (!ok)
        {
            if (formError != null)
                formError.Text = dateProblem ?? (name.Length < 2 ? "Имя: хотя бы две буквы." : "Дата рождения: день, месяц и год цифрами, например 3 05 1990.");
            return;
        }
        if (formError != null) formError.Text = "";
        CreateTPAccount(name, mToggle?.IsOn == true ? "M" : "F", year, month, day);
        _editingProfile = false;
        LeaveRegistration();
    }

    /// <summary>The registration form gives way to the list; an about view owed meanwhile is shown now.</summary>
    private void LeaveRegistration()
    {
        _registering = false;
        regForm?.Hide();
        initForm?.Show();
        if (_aboutOwed && MainController.GetSettingForKey(AboutKey, SettingsStore.SettingsFile) == "0") aboutView?.SetActive(true);
        _aboutOwed = false;
    }

    /// <summary>Why a birth date cannot be one (a day the month does not have, a day still to come), or null.</summary>
    public static string? BirthDateProblem(int year, int month, int day, DateTime today)
    {
        if (year < 1900 || month is < 1 or > 12 || day < 1) return "Такой даты нет: проверьте день, месяц и год.";
        if (year > 9999 || day > DateTime.DaysInMonth(year, month)) return "Такой даты нет: в этом месяце меньше дней.";
        if (new DateTime(year, month, day) > today.Date) return "Дата рождения не может быть в будущем.";
        return null;
    }

    /// <summary>The registration form again, filled in from the stored profile; «Готово» stores the changes.</summary>
    public void EditProfilePressed()
    {
        string Account(string key) => SettingsStore.Get(key, SettingsStore.AccountFile);
        string Value(string key) => Account(key) == SettingsStore.None ? "" : Account(key);
        nameField?.SetTextWithoutNotify(Value("NAME"));
        byearField?.SetTextWithoutNotify(Value("BYEAR"));
        bmonthField?.SetTextWithoutNotify(Value("BMONTH").TrimStart('0'));
        bdayField?.SetTextWithoutNotify(Value("BDAY").TrimStart('0'));
        if (Value("SEX") == "F") { if (fToggle != null) fToggle.IsOn = true; }
        else if (mToggle != null) mToggle.IsOn = true;
        if (formError != null) formError.Text = "";
        _editingProfile = true;
        _registering = true;
        initForm?.Hide();
        regForm?.Show();
    }

    public void InputFieldValueChanged(InputField field)
    {
        var text = field.Text;
        // the date fields hold digits only
        if (field != nameField && text.Any(c => !char.IsAsciiDigit(c))) field.SetTextWithoutNotify(text = new string(text.Where(char.IsAsciiDigit).ToArray()));
        if (text == "-") field.SetTextWithoutNotify("");
        var img = field.GetComponent<Image>();
        if (img != null && img.Color == ErrorTint) img.Color = White;
        if (formError != null) formError.Text = "";
    }

    /// <summary>Writes the account once; a name's line breaks and colons would break the key:value lines.</summary>
    public void CreateTPAccount(string aname, string sex, string year, string month, string day)
    {
        if (month.Length == 1) month = "0" + month;
        if (day.Length == 1) day = "0" + day;
        var clean = aname.Replace('\n', ' ').Replace('\r', ' ').Replace(':', ' ');
        var plain = string.Join("\n",
            "NAME:" + clean, "UID:" + (god?.vendorID ?? ""), "SEX:" + sex, "BYEAR:" + year, "BMONTH:" + month, "BDAY:" + day);
        try { SettingsStore.WritePlain(SettingsStore.AccountFile, plain); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Services.Log.Error("the account could not be written: " + e.Message);
        }
    }

    // ---- question ----

    public void QuestionFieldValueChanged(InputField field)
    {
        var text = field.Text;
        if (text.Contains(':')) field.SetTextWithoutNotify(text = text.Replace(":", ""));
        if (questionLength != null) questionLength.Text = (QuestionMax - text.Length).ToString(CultureInfo.InvariantCulture);
        Usable(questionNextButton, text.Length > 0);
    }

    // ---- spreads ----

    public void FillDealsList()
    {
        if (scrollDealsContent == null || ftlist == null) return;
        var lines = GameUtility.LoadTextFromFile(ftlist).Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();
        int count = lines.Count;
        scrollDealsContentRect?.SetHeight(50f * count);
        for (int i = 0; i < count; i++)
        {
            var cols = lines[i].Split(';');
            string Col(int k) => k < cols.Length ? cols[k] : SettingsStore.None;
            var go = World.Services.Templates.Instantiate("deal_item_pro", World, scrollDealsContent.Transform);
            go.Transform.LocalScale = Vector3.One;
            var rt = go.GetComponent<RectTransform>();
            if (rt != null) rt.AnchoredPosition = new Vector2(0, 25f * count - 25f - 50f * i);
            var item = go.GetComponent<DealItem>();
            if (item == null) continue;
            item.SetDealName(Col(0));
            item.info.description = Col(1);
            item.info.infoName = Col(2);
            item.info.type = DealItem.ItemType.DEAL;
            item.info.index = i;
        }
    }

    public void DealItemSelected(GameObject item)
    {
        var deal = item.GetComponent<DealItem>();
        if (deal == null) return;
        if (deal != selectedDeal)
        {
            selectedDeal?.MakeSelected(false);
            deal.MakeSelected(true);
            selectedDeal = deal;
            Usable(beginFTButton, true);
        }
        dealPickHint?.SetActive(false);
        god?.ParseFT(deal.info.infoName);
        if (dealName != null) dealName.Text = god?.ftinfo.ftname is { Length: > 0 } t ? t : deal.info.name;
        if (dealDesc != null) dealDesc.Text = deal.info.description;
    }

    public void PlayFTPressed()
    {
        if (selectedDeal == null || god == null) return;
        CreateTempFile(question?.Text ?? "", selectedDeal.info.name, selectedDeal.info.infoName);
        god.currentFTID = god.CreateFTID();
        god.isTarotPro = true;
        god.PlayFT();
    }

    public void CreateTempFile(string q, string title, string spreadName) => ProRequest.CreateTempFile(q, title, spreadName);

    // ---- sent requests ----

    /// <summary>The request records of "white/", as the folder lists them; names that are not request names are skipped.</summary>
    private List<string> RecordNames()
    {
        var dir = World.Services.Data.PathOf(ProRequest.RecordFolder);
        if (!Directory.Exists(dir)) return new List<string>();
        return Directory.EnumerateFiles(dir).Select(Path.GetFileName).OfType<string>()
            .Where(n => n.Contains("MTFT", StringComparison.Ordinal) && SafeNames.IsRequestFileName(n)).ToList();
    }

    private string RecordPath(string fileName) => World.Services.Data.PathOf(ProRequest.RecordPath(fileName));

    private ProRequest.Record? ReadRecordFile(string fileName)
    {
        var lines = GameUtility.LoadTextFromFileDynamic(RecordPath(fileName));
        return lines == null ? null : ProRequest.ReadRecord(string.Join("\n", lines));
    }

    /// <summary>Height of one row of the request list.</summary>
    public const float RowHeight = 65f;

    /// <summary>The request records listed, in the folder's order.</summary>
    private List<string> _recordNames = new();

    /// <summary>The rows built, by their place in the list; only those in or near the view exist.</summary>
    private readonly Dictionary<int, CellTP> _rows = new();

    /// <summary>What a row showed when it left the view, so that it comes back as it was.</summary>
    private readonly Dictionary<string, CellTPStatus> _shownStatus = new(StringComparer.Ordinal);

    private float _listHeight;
    private (int First, int Last) _rowWindow = (0, -1);

    /// <summary>
    /// Lays out the sent requests. The content has every row's height, but rows are built (and their records
    /// read) only for the places in or near the view (<see cref="RefreshRowWindow"/>), so a thousand requests cost
    /// what a screenful does.
    /// </summary>
    public void FillMFTList()
    {
        if (scrollContent == null) return;
        foreach (var cell in _rows.Values) GameObject.DestroyImmediate(cell.GameObject);
        _rows.Clear();
        _shownStatus.Clear();
        _rowWindow = (0, -1);
        _recordNames = RecordNames();
        int count = _recordNames.Count;
        emptyListObj?.SetActive(count == 0);
        requestPickHint?.SetActive(count > 0 && selectedMft == null);
        _listHeight = Math.Max(scrollHeight, RowHeight * count);
        if (RowHeight * count > scrollHeight) scrollContentRect?.SetHeight(_listHeight);
        RefreshRowWindow();
    }

    /// <summary>Builds the rows that came into view and removes those far out of it (never the selected one).</summary>
    public void RefreshRowWindow()
    {
        int count = _recordNames.Count;
        if (count == 0 || scrollContent == null) return;
        var scroll = scrollContent.Transform.Parent?.Parent?.GameObject.GetComponent<ScrollView>();
        float view = scroll?.Viewport?.Height ?? scrollHeight;
        float fromTop = scroll == null ? 0 : (1 - scroll.VerticalNormalizedPosition) * scroll.HiddenHeight;
        // row i spans 65 i .. 65 (i + 1) below the content's top; two rows of margin either side
        int first = Math.Clamp((int)MathF.Floor(fromTop / RowHeight) - 2, 0, count - 1);
        int last = Math.Clamp((int)MathF.Ceiling((fromTop + Math.Max(view, scrollHeight)) / RowHeight) + 2, 0, count - 1);
        if ((first, last) == _rowWindow) return;
        _rowWindow = (first, last);
        foreach (var (i, cell) in _rows.ToList())
        {
            if (i >= first && i <= last || cell == selectedMft) continue;
            _shownStatus[cell.fileName] = cell.status;
            GameObject.DestroyImmediate(cell.GameObject);
            _rows.Remove(i);
        }
        for (int i = first; i <= last; i++)
        {
            if (!_rows.ContainsKey(i) && BuildRow(i) is { } cell) _rows[i] = cell;
        }
    }

    private CellTP? BuildRow(int i)
    {
        var name = _recordNames[i];
        var record = ReadRecordFile(name);
        var go = World.Services.Templates.Instantiate("cellTP", World, scrollContent!.Transform);
        go.Transform.LocalScale = Vector3.One;
        var rt = go.GetComponent<RectTransform>();
        if (rt != null) rt.AnchoredPosition = new Vector2(0, _listHeight / 2f - RowHeight / 2f - RowHeight * i);
        var cell = go.GetComponent<CellTP>();
        if (cell == null)
        {
            GameObject.DestroyImmediate(go);
            return null;
        }
        cell.fileName = name;
        if (record == null) return cell;
        cell.question = record.Question.Trim();
        cell.SetDealName(record.SpreadTitle.Trim());
        cell.infoName = record.SpreadName;
        cell.SetDealDate(record.DateText);
        cell.time = record.TimeText;
        cell.masterTellings = record.Cards;
        if (_shownStatus.TryGetValue(name, out var shown))
        {
            cell.SetStatus(shown);
            return cell;
        }
        switch (ProRequest.StatusLetter(record))
        {
            case "R": cell.SetStatus(CellTPStatus.READY); break;
            case "W": cell.SetStatus(CellTPStatus.WAITING); break;
            case "N": cell.SetStatus(CellTPStatus.NORMAL); break;
        }
        return cell;
    }

    /// <summary>The rows built, in list order.</summary>
    public IEnumerable<CellTP> Cells() => _rows.OrderBy(e => e.Key).Select(e => e.Value).ToList();

    public void MFTItemSelected(GameObject obj)
    {
        var cell = obj.GetComponent<CellTP>();
        if (cell == null) return;
        if (cell != selectedMft)
        {
            selectedMft?.SetTint(White);
            cell.SetTint(SelectedTint);
            selectedMft = cell;
        }
        Usable(histSeeDealButton, cell.status != CellTPStatus.WAITING);
        requestPickHint?.SetActive(false);
        if (cell.infoName.Length > 0) god?.ParseFT(cell.infoName);
        if (histDealQuestion != null) histDealQuestion.Text = cell.question;
        if (histDealName != null) histDealName.Text = cell.GetDealName();
        if (histDealDate != null) histDealDate.Text = cell.GetDealDate();
        if (histDealTime != null) histDealTime.Text = cell.time;
    }

    public void ReadMFTPressed()
    {
        var cell = selectedMft;
        if (cell == null || god == null || cell.status == CellTPStatus.WAITING) return;
        if (cell.status == CellTPStatus.READY && SafeNames.IsRequestFileName(cell.fileName))
        {
            var path = RecordPath(cell.fileName);
            var lines = GameUtility.LoadTextFromFileDynamic(path);
            try
            {
                // the opened record replaces the old one in one step, so a failure leaves the old one whole
                if (lines != null)
                    DataFolder.WriteAllTextAtomic(path, string.Join("\n", lines).Replace(ProRequest.StatusKey + ":R", ProRequest.StatusKey + ":N"));
                var pending = World.Services.Data.PathOf(cell.fileName);
                if (File.Exists(pending)) File.Delete(pending);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                World.Services.Log.Error("the result could not be marked as opened: " + e.Message);
            }
            cell.SetStatus(CellTPStatus.NORMAL);
        }
        god.curMFTResults = cell.masterTellings.Select(m => m.Copy()).ToList();
        god.isResWatching = true;
        god.PlayFT();
    }

    public void RefreshReadiness()
    {
        bool IsReady(string fileName)
        {
            var r = SafeNames.IsRequestFileName(fileName) ? ReadRecordFile(fileName) : null;
            return r != null && ProRequest.StatusLetter(r).Contains('R');
        }
        foreach (var cell in Cells().Where(c => c.status == CellTPStatus.WAITING).ToList())
            if (IsReady(cell.fileName)) cell.SetStatus(CellTPStatus.READY);
        // rows out of view show what their record says when they come back, as a refresh would have made them
        foreach (var (name, _) in _shownStatus.Where(e => e.Value == CellTPStatus.WAITING).ToList())
            if (IsReady(name)) _shownStatus[name] = CellTPStatus.READY;
    }

    // ---- service status and about ----

    public void UpdateStatus(bool flg, string statusString)
    {
        _statusAnswered = true;
        if (statusBulb != null) statusBulb.SpriteName = flg ? "status_on" : "status_off";
        if (beginHint != null) beginHint.Text = flg ? "" : ClosedText;
        if (flg)
        {
            Usable(newFTButton, true);
            // not over the registration form: what the user is typing there stays in front and in the field
            if (MainController.GetSettingForKey(AboutKey, SettingsStore.SettingsFile) == "0")
            {
                if (_registering) _aboutOwed = true;
                else aboutView?.SetActive(true);
            }
        }
        // the server's text, bounded to the two lines its box holds
        if (statusLabel != null) statusLabel.Text = ServerText.Bound(statusString, MaxStatusChars, singleLine: true);
    }

    /// <summary>The most of the service's status text that the status box shows.</summary>
    public const int MaxStatusChars = 80;

    public void ShowAboutClick() => aboutView?.SetActive(true);

    public void AboutOkClicked()
    {
        MainController.SetSettingForKey(AboutKey, "1", SettingsStore.SettingsFile);
        aboutView?.SetActive(false);
    }
}
