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
/// file, and when the service is on and the server holds a newer card, downloads its picture and text, replaces the
/// stored pair and shows it. Downloads end on the FTP component, which hands their names over through
/// <see cref="checkStatus"/>, <see cref="textToCheck"/> and <see cref="imgToCheck"/>; the frame step reads and clears
/// them, and every file move happens there, on the main thread.
/// </summary>
public sealed class DCUIController : Component, IDayCardHandoff
{
    public const string StatusFile = "DC_Status.txt";
    public const string StoreFolder = DayCardStore.Folder;
    public const string NoConnection = "Нет соединения с сервером.\n Проверьте ваше подключение к интернету.";
    public const string BulbOn = "status_on";
    public const string BulbOff = "status_off";

    /// <summary>A picture larger than this (bytes, or pixels on a side) is not decoded.</summary>
    public const int MaxPictureBytes = 16 * 1024 * 1024, MaxPictureSide = 4096;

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

    /// <summary>The listing of the server folder, asked off the main thread so the window keeps drawing.</summary>
    private Task<List<string>>? _listing;

    private DataFolder Data => World.Services.Data;
    private ILog Log => World.Services.Log;

    /// <summary>The sprite name under which a stored card's picture is shown.</summary>
    public static string SpriteName(int index) => "dcfc_" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>True while a download or the listing started by this screen has not come back yet.</summary>
    public bool IsFetching => _statusPending || _listing != null || _awaited.Count > 0;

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

        checkStatus = false;
        dcStatus = false;
        curCardNumber = -1;
        fixText = -1;
        textToCheck = imgToCheck = "";

        var (epiSize, mainSize) = FontSizes(SettingsStore.GetInt("FONTSIZE", 1));
        if (epiText != null) epiText.FontSize = epiSize;
        if (mainText != null) mainText.FontSize = mainSize;

        curCardNumber = GetCurrentCardNumber(Data);
        if (curCardNumber != -1)
        {
            UpdateSprite(curCardNumber);
            UpdateText(curCardNumber);
        }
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
            var name = imgToCheck;
            imgToCheck = "";
            _awaited.Remove(name);
            int n = TakeIn(name, ".jpg");
            if (n >= 0) UpdateSprite(n);
        }
        if (textToCheck.Length > 0)
        {
            var name = textToCheck;
            textToCheck = "";
            _awaited.Remove(name);
            int n = TakeIn(name, ".txt");
            if (n >= 0) UpdateText(n);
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
    /// Moves a downloaded card file from the data folder into the store when it is newer than the stored card (or
    /// fills in the stored card's missing half), and removes the older file of the same kind. Returns the card's
    /// number, or −1 when the name is not a card file name of that kind (it then never becomes a path).
    /// </summary>
    public int TakeIn(string fileName, string ext)
    {
        if (!SafeNames.IsDayCardFileName(fileName) || !fileName.EndsWith(ext, StringComparison.Ordinal))
        {
            Log.Error("day card: a downloaded name that is not a card file was refused");
            return -1;
        }
        int n = NumberOf(fileName);
        if (n < 0) return -1;
        var downloaded = Data.PathOf(fileName);
        var stored = Data.PathOf(StoreFolder + "/" + fileName);
        if (!File.Exists(downloaded)) return n; // the transfer failed: the stored card stays
        try
        {
            if (curCardNumber < n || (curCardNumber == n && !File.Exists(stored)))
            {
                Data.CreateFolder(StoreFolder);
                // a file of that name left by an earlier fetch is complete (it was moved in whole) and is kept
                if (!File.Exists(stored))
                {
                    var part = stored + ".part";
                    File.Copy(downloaded, part, overwrite: true);
                    File.Move(part, stored);
                }
                File.Delete(downloaded);
                RemoveOthers(fileName, ext);
            }
            else File.Delete(downloaded);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("day card: the downloaded file could not be stored: " + e.Message);
        }
        return n;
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
            return;
        }
        if (lines[0].Contains("TRUE", StringComparison.Ordinal)) dcStatus = true;
        else if (lines[0].Contains("FALSE", StringComparison.Ordinal)) dcStatus = false;
        statusString = lines.Length > 1 ? lines[1].TrimEnd('\r') : SettingsStore.None;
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
        var wanted = names.Where(name => n > curCardNumber || (n == curCardNumber && !Data.Exists(StoreFolder + "/" + name))).ToList();
        foreach (var name in wanted)
        {
            _awaited.Add(name);
            ftp.DownloadFile(name);
        }
    }

    /// <summary>Shows the stored picture of that number in <see cref="cardImage"/>, keeping the image's height.</summary>
    public void UpdateSprite(int index)
    {
        var picture = LoadSprite(Data.PathOf(StoreFolder + "/" + SpriteName(index) + ".jpg"));
        if (picture == null || cardImage == null) return;
        var name = SpriteName(index);
        World.Services.Sprites.Register(name, picture);
        cardImage.SpriteName = name;
        var rt = cardImage.RectTransform;
        float h = rt.Height;
        rt.SetWidth(h * cWidth / cHeight);
    }

    /// <summary>
    /// The picture of a JPEG file as RGBA pixels, or null when the path is empty, the file is missing, too large or
    /// not a picture. Its size goes to <see cref="cWidth"/> and <see cref="cHeight"/>.
    /// </summary>
    public PixelImage? LoadSprite(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length > MaxPictureBytes)
            {
                Log.Error("day card: the picture is too large to show");
                return null;
            }
            var info = StbImageSharp.ImageInfo.FromStream(new MemoryStream(bytes));
            if (info is not { Width: > 0 and <= MaxPictureSide, Height: > 0 and <= MaxPictureSide })
            {
                Log.Error("day card: the stored picture is not a picture of a usable size");
                return null;
            }
            var img = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            cWidth = img.Width;
            cHeight = img.Height;
            return new PixelImage(img.Width, img.Height, img.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the file came from outside: whatever the decoder makes of a broken one, the screen goes on without it
            Log.Error("day card: the stored picture could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Shows the stored text of that number: name, date, epigraph and main text, laid out two frames later.</summary>
    public void UpdateText(int index)
    {
        var path = Data.PathOf(StoreFolder + "/" + SpriteName(index) + ".txt");
        string text;
        try
        {
            if (!File.Exists(path)) return; // a picture without its text: the labels stay as they are
            text = DataFolder.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("day card: the stored text could not be read: " + e.Message);
            return;
        }
        var fields = text.Split('@');
        string Field(int i) => i < fields.Length ? fields[i].Trim() : SettingsStore.None;
        if (dateLabel != null) dateLabel.Text = Field(2);
        if (nameLabel != null) nameLabel.Text = Field(1);
        if (epiText != null) epiText.Text = Field(4);
        if (mainText != null) mainText.Text = Field(5);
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
