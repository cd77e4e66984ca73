using System.Globalization;
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Platform;
using Tarot.Engine.Resources;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Pro;

namespace Tarot.Game.Daycard;

/// <summary>
/// The card of the day screen (tag "uicontroller"). It shows the stored card at once, fetches the service status
/// file, and when the service is on and the server holds a newer card, downloads its picture and text into an
/// incoming folder, and once both are there and the picture decodes, replaces the stored pair and shows it.
/// Downloads end on the FTP component, which hands their names over through <see cref="checkStatus"/>,
/// <see cref="textToCheck"/> and <see cref="imgToCheck"/>; the frame step reads and clears them, and every file move
/// happens there, on the main thread. Pictures are decoded on a worker thread within a time bound.
/// </summary>
public sealed class DCUIController : Component, IDayCardHandoff
{
    public const string StatusFile = "DC_Status.txt";
    public const string StoreFolder = DayCardStore.Folder;
    public const string NoConnection = "Нет соединения с сервером.\nПроверьте ваше подключение к интернету.";
    /// <summary>In the text's place while no card has been fetched yet, and when it cannot be fetched now.</summary>
    public const string NoCardYet = "Карта дня ещё не загружена. Она появится здесь, как только придёт с сервера.";
    public const string NoCardOffline = "Карта дня ещё не загружена, а связи с сервером сейчас нет.\n\nПроверьте подключение к интернету и откройте этот экран снова — карта появится здесь.";
    public const string BulbOn = "status_on";
    public const string BulbOff = "status_off";

    /// <summary>Where the downloads of a pair wait until both are there and the picture has been checked.</summary>
    public const string IncomingFolder = "daycard/incoming";

    /// <summary>A card's text longer than this (bytes) is not a card's text.</summary>
    public const int MaxTextBytes = 64 * 1024;

    // set by the screen's layout
    public GameObject? canvas;
    public Image? cardImage;

    // found when the screen starts
    public FTPScript? ftp;
    public MainController? god;
    public IMainServerClient? server;
    public RectTransform? scrollContent;
    public RectTransform? epiTRect;
    public Label? epiText;
    public RectTransform? mainTRect;
    public Label? mainText;
    public Image? bulbImage;
    public Label? statusText;
    public Label? dateLabel;
    public RichLabel? nameLabel;

    public int curCardNumber = -1;
    public float cWidth, cHeight;
    public int fixText = -1;
    public string statusString = "";
    public bool dcStatus;

    public bool checkStatus { get; set; }
    public string textToCheck { get; set; } = "";
    public string imgToCheck { get; set; } = "";

    /// <summary>The names of the pair being fetched, while their downloads run.</summary>
    private readonly HashSet<string> _awaited = new(StringComparer.Ordinal);

    /// <summary>The names of the pair whose downloads have arrived in the incoming folder.</summary>
    private readonly HashSet<string> _arrived = new(StringComparer.Ordinal);

    /// <summary>The number of the pair being fetched; −1 when none is.</summary>
    private int _fetching = -1;

    /// <summary>The picture being decoded, and whether it is the downloaded one (to be checked) or the stored one.</summary>
    private DayCardPicture.Job? _picture;
    private bool _pictureIsDownload;

    /// <summary>The listing of the server folder, asked off the main thread so the window keeps drawing.</summary>
    private Task<List<string>>? _listing;

    private DataFolder Data => World.Services.Data;
    private ILog Log => World.Services.Log;

    /// <summary>The sprite name under which a stored card's picture is shown.</summary>
    public static string SpriteName(int index) => "dcfc_" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>True while a download or the listing started by this screen has not come back yet.</summary>
    public bool IsFetching => _statusPending || _listing != null || _awaited.Count > 0 || _fetching >= 0 || _picture != null;

    private bool _statusPending;

    protected override void Start()
    {
        ftp = World.FindWithTag("ftp")?.GetComponent<FTPScript>();
        var godObject = World.FindWithTag(MainController.GodTag);
        god = godObject?.GetComponent<MainController>();
        server = god?.server;
        ftp ??= god?.ftp;
        var bg = canvas?.Find("background");
        var content = bg?.Find("textscroll/Viewport/Content");
        scrollContent = content?.GetComponent<RectTransform>();
        var epi = content?.Find("epi");
        epiTRect = epi?.GetComponent<RectTransform>();
        epiText = epi?.GetComponent<Label>();
        var text = content?.Find("text");
        mainTRect = text?.GetComponent<RectTransform>();
        mainText = text?.GetComponent<Label>();
        bulbImage = bg?.Find("status_bulb")?.GetComponent<Image>();
        statusText = bg?.Find("status_label")?.GetComponent<Label>();
        dateLabel = bg?.Find("crd_panel/date")?.GetComponent<Label>();
        nameLabel = bg?.Find("crd_panel/cardName")?.GetComponent<RichLabel>();
        // the texts come from the server: shown as they are, never read as markup
        if (nameLabel != null) nameLabel.RichText = false;

        checkStatus = false;
        dcStatus = false;
        curCardNumber = -1;
        fixText = -1;
        textToCheck = imgToCheck = "";

        var (epiSize, mainSize) = FontSizes(SettingsStore.GetInt("FONTSIZE", 1));
        if (epiText != null) epiText.FontSize = epiSize;
        if (mainText != null) mainText.FontSize = mainSize;

        RemoveLeftovers();
        curCardNumber = GetCurrentCardNumber(Data);
        if (curCardNumber != -1)
        {
            UpdateSprite(curCardNumber);
            UpdateText(curCardNumber);
        }
        else ShowNoCard(NoCardYet);
        CheckStatus();
    }

    /// <summary>The epigraph's and the main text's sizes for the text size setting (0, 1 or 2).</summary>
    public static (float epigraph, float main) FontSizes(int fontSize) => fontSize switch
    {
        2 => (32, 28),
        1 => (28, 24),
        _ => (24, 22),
    };

    /// <summary>The number of the stored card, −1 when none is stored.</summary>
    public static int GetCurrentCardNumber(DataFolder data) => DayCardStore.GetCurrentCardNumber(data);

    /// <summary>Fetches the service status file; its arrival sets <see cref="checkStatus"/>.</summary>
    public void CheckStatus()
    {
        if (ftp == null)
        {
            // no transfer component on this screen: nothing can be fetched
            StatusCallback();
            return;
        }
        _statusPending = true;
        ftp.DownloadFile(StatusFile);
    }

    protected override void Update()
    {
        if (checkStatus)
        {
            checkStatus = false;
            StatusCallback();
        }
        if (_listing is { IsCompleted: true } listing)
        {
            _listing = null;
            var names = listing.IsCompletedSuccessfully ? listing.Result : new List<string>();
            FetchIfNewer(names);
        }
        if (imgToCheck.Length > 0)
        {
            var token = imgToCheck;
            imgToCheck = "";
            Arrived(token, ".jpg");
        }
        if (textToCheck.Length > 0)
        {
            var token = textToCheck;
            textToCheck = "";
            Arrived(token, ".txt");
        }
        if (_fetching >= 0 && _awaited.Count == 0 && _picture == null) PairArrived();
        if (_picture is { IsDone: true } job)
        {
            _picture = null;
            PictureDecoded(job, _pictureIsDownload);
        }
        if (fixText > 0)
        {
            fixText--;
            if (fixText == 0)
            {
                LayoutTexts();
                fixText = -1;
            }
        }
    }

    /// <summary>
    /// A download handed over by the FTP component: the name must be one of the awaited pair's, in the incoming
    /// folder (anything else never becomes a path). A failed transfer leaves no file there.
    /// </summary>
    private void Arrived(string token, string ext)
    {
        var name = token.StartsWith(IncomingFolder + "/", StringComparison.Ordinal) ? token[(IncomingFolder.Length + 1)..] : token;
        if (!SafeNames.IsDayCardFileName(name) || !name.EndsWith(ext, StringComparison.Ordinal) || token != IncomingFolder + "/" + name)
        {
            Log.Error("day card: a downloaded name that is not a card file was refused");
            return;
        }
        if (!_awaited.Remove(name)) return;
        if (Data.Exists(IncomingFolder + "/" + name)) _arrived.Add(name);
    }

    /// <summary>Both downloads of the pair have ended: a picture is checked first, a lone text stored at once.</summary>
    private void PairArrived()
    {
        var jpg = SpriteName(_fetching) + ".jpg";
        if (_arrived.Contains(jpg))
        {
            _picture = new DayCardPicture.Job(Data.PathOf(IncomingFolder + "/" + jpg), ShownSide);
            _pictureIsDownload = true;
            return;
        }
        // no picture came: only the text of the stored picture's own number may be taken in
        bool pictureStored = Data.Exists(StoreFolder + "/" + jpg);
        StorePair(_fetching, withPicture: false, storeText: pictureStored);
    }

    /// <summary>A decode has ended (or its time is up).</summary>
    private void PictureDecoded(DayCardPicture.Job job, bool download)
    {
        var (picture, why) = job.Result;
        if (download)
        {
            if (picture == null)
            {
                Log.Error($"day card: the downloaded picture cannot be shown ({why}); the stored card stays");
                StorePair(_fetching, withPicture: false, storeText: false);
                return;
            }
            int n = _fetching;
            if (StorePair(n, withPicture: true, storeText: true)) ShowPicture(n, picture);
            return;
        }
        if (picture != null)
        {
            ShowPicture(curCardNumber, picture);
            return;
        }
        Log.Error($"day card: the stored picture cannot be shown ({why})");
        // a picture that will never show is dropped, so that the card is fetched again; one that was only slow stays
        if (why != "took too long to decode") DeleteQuietly(job.Path);
    }

    /// <summary>
    /// Moves the arrived pair into the store: the text first, then the picture, then the older files go. A kill in
    /// between leaves the old picture with its text (the new text waits beside it unused) or the new pair with the
    /// old files still there; either shows a whole card. What was not taken in is removed. True when stored.
    /// </summary>
    private bool StorePair(int n, bool withPicture, bool storeText)
    {
        var txt = SpriteName(n) + ".txt";
        var jpg = SpriteName(n) + ".jpg";
        bool stored = false;
        try
        {
            bool newer = n > curCardNumber || (n == curCardNumber && !(Data.Exists(StoreFolder + "/" + jpg) && Data.Exists(StoreFolder + "/" + txt)));
            if (newer && (withPicture || storeText))
            {
                Data.CreateFolder(StoreFolder);
                if (storeText && _arrived.Contains(txt) && IsCardText(Data.PathOf(IncomingFolder + "/" + txt)))
                    File.Move(Data.PathOf(IncomingFolder + "/" + txt), Data.PathOf(StoreFolder + "/" + txt), overwrite: true);
                CrashPoints.Reach("daycard.text-stored");
                if (withPicture)
                {
                    File.Move(Data.PathOf(IncomingFolder + "/" + jpg), Data.PathOf(StoreFolder + "/" + jpg), overwrite: true);
                    curCardNumber = n;
                }
                if (Data.Exists(StoreFolder + "/" + jpg) && Data.Exists(StoreFolder + "/" + txt))
                {
                    RemoveOthers(jpg, ".jpg");
                    RemoveOthers(txt, ".txt");
                }
                stored = true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Data.NoteWriteFailure(e);
            Log.Error("day card: the downloaded card could not be stored: " + e.Message);
        }
        foreach (var name in _arrived) DeleteQuietly(Data.PathOf(IncomingFolder + "/" + name));
        _arrived.Clear();
        _fetching = -1;
        if (stored && curCardNumber == n) UpdateText(n);
        return stored;
    }

    /// <summary>A card's text: a small UTF-8 file.</summary>
    private static bool IsCardText(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.Length <= MaxTextBytes;
    }

    /// <summary>
    /// Removes what a screen left before its downloads ended, or a kill in a copy, left behind: the incoming folder's
    /// files, and ".part" files in the store.
    /// </summary>
    private void RemoveLeftovers()
    {
        foreach (var folder in new[] { IncomingFolder, StoreFolder })
        {
            var dir = Data.PathOf(folder);
            if (!Directory.Exists(dir)) continue;
            try
            {
                foreach (var path in Directory.EnumerateFiles(dir).ToList())
                {
                    if (folder == IncomingFolder || path.EndsWith(".part", StringComparison.Ordinal)) DeleteQuietly(path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void DeleteQuietly(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Every stored card file of that kind but <paramref name="keep"/> is deleted: one card is kept.</summary>
    private void RemoveOthers(string keep, string ext)
    {
        var dir = Data.PathOf(StoreFolder);
        foreach (var path in Directory.EnumerateFiles(dir))
        {
            var name = Path.GetFileName(path);
            if (name == keep || !name.StartsWith("dcfc_", StringComparison.Ordinal) || !name.EndsWith(ext, StringComparison.Ordinal)) continue;
            File.Delete(path);
        }
    }

    /// <summary>The number between the first "_" and the following "." of a card file name; −1 when there is none.</summary>
    public static int NumberOf(string fileName)
    {
        int us = fileName.IndexOf('_');
        if (us < 0) return -1;
        int dot = fileName.IndexOf('.', us + 1);
        if (dot < 0) return -1;
        return int.TryParse(fileName.AsSpan(us + 1, dot - us - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }

    /// <summary>Reads the status file, shows the status, and asks for the server's listing when the service is on.</summary>
    public void StatusCallback()
    {
        _statusPending = false;
        var path = Data.PathOf(StatusFile);
        string[]? lines = null;
        try
        {
            if (File.Exists(path)) lines = DataFolder.ReadAllText(path).Split('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("day card: the status file could not be read: " + e.Message);
        }
        if (lines == null || lines[0].Trim().Length == 0)
        {
            dcStatus = false;
            statusString = NoConnection;
            if (statusText != null) statusText.Text = statusString;
            if (curCardNumber == -1) ShowNoCard(NoCardOffline);
            return;
        }
        if (lines[0].Contains("TRUE", StringComparison.Ordinal)) dcStatus = true;
        else if (lines[0].Contains("FALSE", StringComparison.Ordinal)) dcStatus = false;
        statusString = lines.Length > 1 ? ServerText.Bound(lines[1], 160, singleLine: true) : SettingsStore.None;
        if (statusText != null) statusText.Text = statusString;
        if (!dcStatus) return;
        if (bulbImage != null) bulbImage.SpriteName = BulbOn;
        if (ftp == null || _listing != null) return;
        var transfer = ftp;
        _listing = Task.Run(transfer.GetListOfFiles);
    }

    /// <summary>
    /// Downloads the server's pair when it is newer than the stored card. The folder must hold exactly the picture
    /// and the text of one number; the stored card's missing half is fetched again when the server still holds it.
    /// </summary>
    public void FetchIfNewer(List<string> names)
    {
        if (ftp == null || names.Count != 2) return;
        if (!names.All(SafeNames.IsDayCardFileName)) return;
        int n = NumberOf(names[0]);
        var ext0 = Path.GetExtension(names[0]);
        var ext1 = Path.GetExtension(names[1]);
        if (n < 0 || NumberOf(names[1]) != n || ext0 == ext1)
        {
            Log.Error("day card: the server folder does not hold one picture and its text");
            return;
        }
        if (_fetching >= 0) return;
        var wanted = names.Where(name => n > curCardNumber || (n == curCardNumber && !Data.Exists(StoreFolder + "/" + name))).ToList();
        if (wanted.Count == 0) return;
        // a newer card comes as a pair or not at all
        if (n > curCardNumber) wanted = names.ToList();
        try { Data.CreateFolder(IncomingFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Data.NoteWriteFailure(e);
            Log.Error("day card: no room for the download: " + e.Message);
            return;
        }
        _fetching = n;
        _arrived.Clear();
        foreach (var name in wanted) _awaited.Add(name);
        foreach (var name in wanted) ftp.DownloadFile(IncomingFolder + "/" + name);
    }

    /// <summary>Starts decoding the stored picture of that number; it is shown when the decode ends.</summary>
    public void UpdateSprite(int index)
    {
        var path = Data.PathOf(StoreFolder + "/" + SpriteName(index) + ".jpg");
        if (!File.Exists(path)) return;
        _picture = new DayCardPicture.Job(path, ShownSide);
        _pictureIsDownload = false;
    }

    /// <summary>The largest side a picture keeps on this screen: the card is never drawn larger than that.</summary>
    private int ShownSide
    {
        get
        {
            if (DayCardPicture.SideLimit is int limit) return limit;
            var d = World.Services.Display;
            return DayCardPicture.ShownSide(d.NativeWidth, d.NativeHeight, ScreenBuilders.DaycardScreen.CardHeight);
        }
    }

    /// <summary>Shows a decoded picture in <see cref="cardImage"/>, keeping the image's height.</summary>
    private void ShowPicture(int index, PixelImage picture)
    {
        cWidth = picture.Width;
        cHeight = picture.Height;
        if (cardImage == null) return;
        var name = SpriteName(index);
        World.Services.Sprites.Register(name, picture);
        cardImage.SpriteName = name;
        var rt = cardImage.RectTransform;
        float h = rt.Height;
        rt.SetWidth(h * cWidth / cHeight);
    }

    /// <summary>Shows the stored text of that number: name, date, epigraph and main text, laid out two frames later.</summary>
    public void UpdateText(int index)
    {
        var path = Data.PathOf(StoreFolder + "/" + SpriteName(index) + ".txt");
        string text;
        try
        {
            if (!File.Exists(path)) return; // a picture without its text: the labels stay as they are
            if (!IsCardText(path))
            {
                Log.Error("day card: the stored text is too large to be a card's text");
                return;
            }
            text = DataFolder.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("day card: the stored text could not be read: " + e.Message);
            return;
        }
        var fields = text.Split('@');
        // each field bounded to its box: a name and a date are short, the texts scroll
        string Field(int i, int max) => i < fields.Length ? ServerText.Bound(fields[i].Trim(), max) : SettingsStore.None;
        if (dateLabel != null) dateLabel.Text = Field(2, 40);
        if (nameLabel != null) nameLabel.Text = Field(1, 60);
        if (epiText != null) epiText.Text = Field(4, 1000);
        if (mainText != null) mainText.Text = Field(5, 12000);
        fixText = 2;
    }

    /// <summary>With no stored card, the text's place says what is going on (the card back stands in the picture's).</summary>
    private void ShowNoCard(string text)
    {
        if (epiText != null) epiText.Text = "";
        if (mainText != null) mainText.Text = text;
        fixText = 2;
    }

    /// <summary>The epigraph at the top of the scrolling area and the main text right below it.</summary>
    public void LayoutTexts()
    {
        if (scrollContent == null || epiTRect == null || mainTRect == null || epiText == null || mainText == null) return;
        float epiH = epiText.PreferredHeight + EpigraphGap;
        float mainH = mainText.PreferredHeight + 12;
        epiTRect.SetHeight(epiH);
        mainTRect.SetHeight(mainH);
        float contentH = epiH + mainH;
        scrollContent.SetHeight(contentH);
        float epiY = (contentH - epiH) / 2;
        epiTRect.AnchoredPosition = new Vector2(epiTRect.AnchoredPosition.X, epiY);
        mainTRect.AnchoredPosition = new Vector2(0, epiY - epiH / 2 - mainH / 2);
        scrollContent.AnchoredPosition = new Vector2(scrollContent.AnchoredPosition.X, 0); // back to the top
    }

    /// <summary>Room below the epigraph before the main text begins.</summary>
    public const float EpigraphGap = 22;

    public void CloseButtonClicked() => god?.GoBack();
}
