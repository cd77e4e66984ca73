using System.Globalization;
using Tarot.Engine.Platform;
using Tarot.Game.Menu;
using Tarot.Game.Pro;

namespace Tarot.Game.App;

/// <summary>
/// The server replies and the professional reading requests: the registration chain, the rate prompt, the
/// day-card glow, the service status, and the request cycle (send, poll every 30 s, merge, notification star).
/// </summary>
public sealed partial class MainController
{
    private FTPScript? _ftp;

    /// <summary>The FTP component on the controller's own object.</summary>
    public FTPScript? ftp => _ftp != null && !_ftp.GameObject.IsDestroyed ? _ftp : _ftp = GameObject.GetComponent<FTPScript>();

    /// <summary>The name of the pending copy and record of the request being sent, kept from the upload.</summary>
    private string _sentRequestFile = "";

    private MMUIController? FindMenuController() =>
        World.FindWithTag("uicontroller")?.GetComponent<MMUIController>();

    private IProReadingController? FindProReading() =>
        World.FindWithTag("ft_controller")?.GetComponents<IProReadingController>().FirstOrDefault();

    // ---- main server replies ----

    public void UserExistCallback(bool flag)
    {
        if (flag) server?.UserLogin(vendorID);
        else server?.CreateUser(vendorID);
    }

    public void CreateUserCallback()
    {
        Services.Log.Info("created");
        server?.UserLogin(vendorID);
    }

    public void UserLoginCallback(int lcount)
    {
        Services.Log.Info("login success: " + lcount.ToString(CultureInfo.InvariantCulture));
        if (lcount > 6 && GetSettingForKey("SHOWRATE", SettingsStore.SettingsFile) == "0")
            FindMenuController()?.ShowRateUsMessage();
    }

    public void DaycardCurNumCallback(int num)
    {
        if (DayCardStore.GetCurrentCardNumber(Services.Data) < num) FindMenuController()?.EnableDCGlowing(true);
    }

    // ---- the service status ----

    public void CheckTPStatus() => masterServer?.GetStatus();

    public void CheckTPStatusCallback(string statState, string statString)
    {
        if (statState == "TRUE") tpStatus = true;
        else if (statState == "FALSE") tpStatus = false;
        switch (curGameMode)
        {
            case GameMode.PRO:
                World.FindWithTag("tpcontroller")?.GetComponents<IProScreen>().FirstOrDefault()?.UpdateStatus(tpStatus, statString);
                break;
            case GameMode.TPFT:
                FindProReading()?.SendTPStatus(tpStatus);
                break;
        }
    }

    /// <summary>
    /// The status request failed or was answered with something unreadable. The reply itself is dropped
    /// (<see cref="tpStatus"/> stays as it was); the screen that waits for it hears at once that none is coming:
    /// the professional screen says that the service does not answer, a reading being sent gives its send
    /// button back.
    /// </summary>
    public void CheckTPStatusUnanswered()
    {
        switch (curGameMode)
        {
            case GameMode.PRO:
                World.FindWithTag("tpcontroller")?.GetComponents<IProScreen>().FirstOrDefault()?.StatusUnanswered();
                break;
            case GameMode.TPFT:
                FindProReading()?.CancelTP();
                break;
        }
    }

    // ---- requests ----

    /// <summary>
    /// A new request identifier: the seconds since the start with a random number from 1000 to 999999 in place of
    /// the decimal separator ("12" + "345678" + "25"). The random number is always there, and the identifier holds
    /// only digits however long the application has run.
    /// </summary>
    public string CreateFTID()
    {
        int r = Services.Random.Range(1000, 1000000);
        var rs = r.ToString(CultureInfo.InvariantCulture);
        float seconds = (float)World.Time.SinceStart;
        var text = seconds.ToString("G7", CultureInfo.InvariantCulture);
        if (text.Contains('E') || !text.Contains('.'))
            return Math.Floor(seconds).ToString("F0", CultureInfo.InvariantCulture) + rs;
        return text.Replace(".", rs);
    }

    /// <summary>The request files' user part: the account's id, else (no usable account id) the device id.</summary>
    private string RequestUid()
    {
        var uid = GetSettingForKey("UID", SettingsStore.AccountFile);
        return uid != SettingsStore.None && SafeNames.IsId(uid) ? uid : vendorID;
    }

    /// <summary>Sends the completed request: the pending copy and the record are written, then the form goes out.</summary>
    public void UploadTempMTF()
    {
        var log = Services.Log;
        log.Info("uploading temp file");
        var data = Services.Data;
        var uid = RequestUid();
        if (!SafeNames.IsId(uid) || !SafeNames.IsId(currentFTID))
        {
            log.Error("request not sent: the user or request id is not valid");
            FindProReading()?.CancelTP();
            return;
        }
        var lines = GameUtility.LoadTextFromFileDynamic(data.PathOf(ProRequest.TempFile));
        if (lines == null)
        {
            FindProReading()?.CancelTP();
            return;
        }
        var name = ProRequest.FileName(uid, currentFTID);
        var text = string.Join("\n", lines);
        try
        {
            // written whole: a second send with the same id replaces the copy instead of doubling it. The pending
            // copy comes first; a kill before its record leaves a copy that the next start removes (never sent).
            DataFolder.WriteAllTextAtomic(data.PathOf(name), text);
            CrashPoints.Reach("request.copied");
            data.CreateFolder(ProRequest.RecordFolder);
            DataFolder.WriteAllTextAtomic(data.PathOf(ProRequest.RecordPath(name)), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            data.NoteWriteFailure(e);
            log.Error("request not sent: " + e.Message);
            FindProReading()?.CancelTP();
            return;
        }
        _sentRequestFile = name;
        masterServer?.UploadMTF(name);
    }

    /// <summary>The reading server's answer to a sent request: accepted returns to the menu, refused undoes the send.</summary>
    public void UploadResult(bool flg)
    {
        if (flg)
        {
            goBackFromMTF = true;
            return;
        }
        var name = _sentRequestFile.Length > 0 ? _sentRequestFile
            : SafeNames.IsId(currentFTID) ? ProRequest.FileName(RequestUid(), currentFTID) : "";
        if (SafeNames.IsRequestFileName(name))
        {
            DeleteQuietly(Services.Data.PathOf(name));
            DeleteQuietly(Services.Data.PathOf(ProRequest.RecordPath(name)));
        }
        _sentRequestFile = "";
        FindProReading()?.CancelTP();
    }

    /// <summary>A request handed over by the FTP upload counts as sent.</summary>
    public void MTFUploaded() => goBackFromMTF = true;

    /// <summary>When the main menu opens: poll the pending requests now and look for ready results in a second.</summary>
    public void CheckForMT()
    {
        tpRefreshTimer = 30;
        RefreshMTF();
        checkNewTimer = 1;
        checkNewFlag = true;
    }

    private readonly RequestPoller _poller = new();

    /// <summary>The spread-out poll of the pending requests.</summary>
    public RequestPoller RequestPolls => _poller;

    /// <summary>
    /// Starts a poll period over the pending requests (the "MTFT" files of the data folder): the reading server is
    /// asked for their results in small slices over the next 30 s, the first slice at once (<see cref="RequestPoller"/>).
    /// </summary>
    public void RefreshMTF()
    {
        Services.Log.Info("refreshing mtf...");
        _poller.BeginPeriod(PendingRequestFilesNewestFirst());
        TickPolls(0);
    }

    private void TickPolls(float dt)
    {
        var reading = masterServer;
        if (reading == null) return;
        _poller.Tick(dt, reading.ChecksInFlight, StillPending, name =>
        {
            var id = ProRequest.IdOfFileName(name);
            if (SafeNames.IsId(id)) reading.CheckFT(id);
        });
    }

    /// <summary>The pending copies, the last written first (names in order among equals).</summary>
    private List<string> PendingRequestFilesNewestFirst()
    {
        var root = Services.Data.Root;
        if (!Directory.Exists(root)) return new List<string>();
        var entries = new List<(string Name, DateTime Written)>();
        foreach (var f in new DirectoryInfo(root).EnumerateFiles())
        {
            if (!f.Name.Contains("MTFT", StringComparison.Ordinal) || f.Name.StartsWith('.')) continue;
            try { entries.Add((f.Name, f.LastWriteTimeUtc)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return entries.OrderByDescending(e => e.Written).ThenBy(e => e.Name, StringComparer.Ordinal).Select(e => e.Name).ToList();
    }

    /// <summary>The pending copies, in name order.</summary>
    public List<string> PendingRequestFiles()
    {
        var root = Services.Data.Root;
        if (!Directory.Exists(root)) return new List<string>();
        return Directory.EnumerateFiles(root).Select(Path.GetFileName).OfType<string>()
            .Where(n => n.Contains("MTFT", StringComparison.Ordinal) && !n.StartsWith('.'))
            .Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Merges the professional's texts (cut at "@") into the request's record and marks it ready, then removes the
    /// pending copy. A request id that is not a plain id, a request no longer pending, a missing record or too few
    /// texts: nothing is written, and a pending request is asked again at the next poll. Only a record still
    /// waiting is merged: one merged before a kill took the pending copy's removal just loses its pending copy.
    /// </summary>
    public void MTFResultReady(string ftid, string results)
    {
        var log = Services.Log;
        if (!SafeNames.IsId(ftid))
        {
            log.Error("result dropped: the request id is not valid");
            return;
        }
        var data = Services.Data;
        var name = ProRequest.FileName(RequestUid(), ftid);
        var pending = data.PathOf(name);
        if (!File.Exists(pending)) return;
        var record = data.PathOf(ProRequest.RecordPath(name));
        var lines = GameUtility.LoadTextFromFileDynamic(record);
        if (lines == null) return;
        if (!ProRequest.IsWaiting(lines))
        {
            DeleteQuietly(pending);
            return;
        }
        var merged = ProRequest.Merge(lines, results);
        if (merged == null)
        {
            log.Error("result dropped: fewer texts than positions");
            return;
        }
        try { DataFolder.WriteAllTextAtomic(record, string.Join("\n", merged)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            data.NoteWriteFailure(e);
            log.Error("result not stored: " + e.Message);
            return;
        }
        CrashPoints.Reach("request.merged");
        DeleteQuietly(pending);
        checkNewTimer = 1;
        checkNewFlag = true;
    }

    /// <summary>How many pending copies the start-up repair looks at in one frame.</summary>
    public const int RepairsPerFrame = 50;

    private Queue<string>? _unrepaired;

    /// <summary>Records the start-up repair has read so far.</summary>
    public int RepairReads { get; private set; }

    /// <summary>True once every pending copy found at start has been looked at.</summary>
    public bool RequestsRepaired => _unrepaired is { Count: 0 };

    private HashSet<string> _unrepairedNames = new(StringComparer.Ordinal);

    /// <summary>
    /// Finishes what a kill cut short, a slice of <see cref="RepairsPerFrame"/> pending copies a frame from the
    /// first frame on, so that a thousand requests do not hold the first frame: a pending copy with no record is a
    /// send that never went out (the upload follows both writes) and is removed; one whose record is no longer
    /// waiting was merged and is removed. A copy the poller reaches before its turn is repaired first
    /// (<see cref="StillPending"/>); the merge takes either state as it is. Runs on the main thread, as every
    /// other reader and writer of these files does.
    /// </summary>
    private void StepRepair(int slice)
    {
        var queue = Unrepaired();
        while (slice-- > 0 && queue.TryDequeue(out var name)) RepairOne(name);
    }

    /// <summary>The pending copies found at start and not yet looked at (listed on first use: names only).</summary>
    private Queue<string> Unrepaired()
    {
        if (_unrepaired == null)
        {
            _unrepaired = new Queue<string>(PendingRequestFiles().Where(SafeNames.IsRequestFileName));
            _unrepairedNames = new HashSet<string>(_unrepaired, StringComparer.Ordinal);
        }
        return _unrepaired;
    }

    /// <summary>Every pending copy found at start repaired now (tests and tools; the frames do it in slices).</summary>
    public void RepairRequests()
    {
        StepRepair(int.MaxValue);
    }

    /// <summary>Repairs that pending copy if it has not been yet; true when it is (still) a pending request.</summary>
    private bool StillPending(string name)
    {
        Unrepaired();
        if (_unrepairedNames.Contains(name)) RepairOne(name);
        return File.Exists(Services.Data.PathOf(name));
    }

    private void RepairOne(string name)
    {
        if (!_unrepairedNames.Remove(name)) return;
        var data = Services.Data;
        var record = data.PathOf(ProRequest.RecordPath(name));
        string[]? lines;
        RepairReads++;
        try { lines = File.Exists(record) ? DataFolder.ReadAllText(record).Split('\n') : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        if (lines != null && ProRequest.IsWaiting(lines)) return;
        DeleteQuietly(data.PathOf(name));
        Services.Log.Info(lines == null ? "removed a request copy whose send was cut short" : "removed the copy of a merged request");
    }

    private readonly ReadyRecordIndex _readyRecords = new();

    /// <summary>What the ready check knows of the request records.</summary>
    public ReadyRecordIndex ReadyRecords => _readyRecords;

    /// <summary>
    /// Lights the main menu's notification star when a request record is ready to be opened. Records unchanged
    /// since the last look are not read again; a look that reached its read limit goes on next frame.
    /// </summary>
    public void CheckNew()
    {
        var menu = FindMenuController();
        if (menu?.notifStar == null) return;
        switch (_readyRecords.Look(Services.Data.PathOf(ProRequest.RecordFolder)))
        {
            case ReadyRecordIndex.Outcome.Ready:
                menu.notifStar.SetActive(true);
                break;
            case ReadyRecordIndex.Outcome.Unfinished:
                checkNewTimer = 0;
                checkNewFlag = true;
                break;
        }
    }

    private static void DeleteQuietly(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
