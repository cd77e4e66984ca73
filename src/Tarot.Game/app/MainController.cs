using System.Globalization;
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Platform;
using Tarot.Game.Menu;

namespace Tarot.Game.App;

/// <summary>
/// The one long-lived object of the application (tag "god"): the current mode, the current spread, the reading
/// flags, the device identifier and every change of screen.
/// </summary>
public sealed partial class MainController : Component
{
    public enum GameMode
    {
        MENU = 0,
        FT = 1,
        PRO = 2,
        TPRESULT = 3,
        HISTORY = 4,
        TPFT = 5,
        GALLERY = 6,
        DAYCARD = 7,
        WISH = 9,
    }

    /// <summary>The header of the current spread.</summary>
    public sealed class FTInfo
    {
        public string ftname = "";
        public string crdPrefix = "";
        public string cardNameFile = "";
        public string mbkFile = "";
        public string tutorial = "";
        public string deckName = "";
        public int cardsCount;
        public bool canInverse;
        public float cardWidth;
        public float cardHeight;
    }

    /// <summary>One position of the current spread.</summary>
    public sealed class CardPlace
    {
        public Vector2 rawPos;
        public Vector3 pos;
        public string name = "";
        public string resFile = "";
    }

    public const string GodTag = "god";

    private static MainController? _instance;
    private static string? _adp;

    /// <summary>The live controller; empty until the first one is created (and again when its world is gone).</summary>
    public static MainController? instance
    {
        get => _instance != null && !_instance.IsGone ? _instance : null;
        private set => _instance = value;
    }

    /// <summary>The settings password, taken from the installation settings on first use.</summary>
    public static string adp
    {
        get
        {
            if (_adp == null)
            {
                var s = GameContext.Services.Settings;
                _adp = AesCrypt.Check(s.SettingsPassword, "settings password");
                if (!AesCrypt.IsConfigured)
                {
                    AesCrypt.SaltKey = s.SettingsSalt;
                    AesCrypt.VIKey = s.SettingsIV;
                }
            }
            return _adp;
        }
    }

    /// <summary>Takes the cipher's password, salt and IV from installation settings (hosts call it at start-up).</summary>
    public static void ConfigureCipher(InstallationSettings s)
    {
        // a settings file that could not be used says so, rather than a complaint about the cipher's values
        if (s.Problem != null && s.SettingsPassword.Length == 0)
            throw new InvalidOperationException(s.Problem + "; the application cannot start without its settings");
        _adp = AesCrypt.Check(s.SettingsPassword, "settings password");
        AesCrypt.SaltKey = s.SettingsSalt;
        AesCrypt.VIKey = s.SettingsIV;
    }

    public GameMode curGameMode = GameMode.MENU;
    public string ftname = "";
    public FTInfo ftinfo = new();
    public List<CardPlace> ftplaces = new();
    public bool is2D = true;
    public bool isTarotPro;
    public bool isResWatching;
    public bool isHistWatching;
    /// <summary>The menu last showed its history list: a return to the menu opens it on that tab again.</summary>
    public bool menuOnHistory;
    public string vendorID = "";
    public string currentFTID = "";
    public bool tpStatus;
    public float tpRefreshTimer;
    public float checkNewTimer;
    public bool checkNewFlag;
    public bool goBackFromMTF;
    public int nativeResWidth;
    public int nativeResHeight;
    public IMainMenu? uicontroller;
    public IMainServerClient? server;
    public IReadingServerClient? masterServer;
    public List<DealItem.MFTResult> curMFTResults = new();

    private bool _removedAsDuplicate;

    private bool IsGone => IsRemovedOrDestroyed || GameObject.World != World.Current;

    private bool IsRemovedOrDestroyed => GameObject.IsDestroyed || _removedAsDuplicate;

    private Services Services => GameObject.World!.Services;

    // ---- creation, start, frame ----

    protected override void Awake()
    {
        if (instance != null)
        {
            // each return to the menu builds a fresh copy, which removes itself at once
            _removedAsDuplicate = true;
            GameObject.DestroyImmediate(GameObject);
            return;
        }
        instance = this;
        GameObject.Tag = GodTag;
        World.MarkSurvivor(GameObject);

        var data = Services.Data;
        if (data.Exists(SettingsStore.SettingsFile))
        {
            var raw = DataFolder.ReadAllText(data.PathOf(SettingsStore.SettingsFile));
            if (raw.Contains("NATIVERESOLUTION:", StringComparison.Ordinal)) UpgradeToEncrypted();

            if (data.Exists(SettingsStore.AccountFile))
            {
                var account = DataFolder.ReadAllText(data.PathOf(SettingsStore.AccountFile));
                if (account.Contains("NAME:", StringComparison.Ordinal))
                    SettingsStore.WritePlain(SettingsStore.AccountFile, account);
            }

            if (GetSettingForKey("SHOWRATE", SettingsStore.SettingsFile) == SettingsStore.None)
                SetSettingForKey("SHOWRATE", "0", SettingsStore.SettingsFile);
            if (GetSettingForKey("SHOWTPABOUT", SettingsStore.SettingsFile) == SettingsStore.None)
                SetSettingForKey("SHOWTPABOUT", "0", SettingsStore.SettingsFile);
            SetSettingForKey("FIRSTLAUNCH", "0", SettingsStore.SettingsFile);
            if (GetSettingForKey("TUTORIAL", SettingsStore.SettingsFile) == SettingsStore.None)
                SetSettingForKey("TUTORIAL", "1", SettingsStore.SettingsFile);
            curGameMode = GameMode.MENU;
        }
        else
        {
            var d = Services.Display;
            SettingsStore.WritePlain(SettingsStore.SettingsFile, SettingsStore.DefaultSettings(d.NativeWidth, d.NativeHeight));
            try
            {
                foreach (var folder in new[] { "history", "daycard", "daycard/DC_1", "white" }) data.CreateFolder(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                data.NoteWriteFailure(e);
                Services.Log.Error("the data folders could not be made: " + e.Message);
            }
        }

        // what a kill cut short between two writes
        Reading.HistoryRecord.RepairCounts(Services);
        // the pending requests are repaired in slices from the first frame on (StepRepair)

        RefreshMTFHandler ??= RefreshMTF;
        CheckNewHandler ??= CheckNew;
        server = GameObject.GetComponent<IMainServerClient>();
        masterServer = GameObject.GetComponent<IReadingServerClient>();
        vendorID = Services.DeviceId;
        is2D = true;
    }

    protected override void Start()
    {
        Services.Log.Info("start");
        Journal.JournalStore.Tidy(Services.Data);
        if (SettingsStore.GetInt("FIRSTLAUNCH", 0) == 1)
        {
            uicontroller = FindMenu();
            uicontroller?.PPShow();
        }
        server?.UserExist(vendorID);
        curMFTResults = new List<DealItem.MFTResult>();
        nativeResWidth = Services.Display.NativeWidth;
        nativeResHeight = Services.Display.NativeHeight;
    }

    /// <summary>Runs every frame: the check for ready professional results, the 30-second poll period of pending
    /// requests, and the return to the menu after an accepted request.</summary>
    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (!RequestsRepaired) StepRepair(RepairsPerFrame);
        if (checkNewFlag)
        {
            checkNewTimer -= dt;
            if (checkNewTimer <= 0)
            {
                checkNewFlag = false;
                CheckNewHandler?.Invoke();
            }
        }
        if (tpRefreshTimer <= 0)
        {
            tpRefreshTimer = 30;
            RefreshMTFHandler?.Invoke();
        }
        else
        {
            tpRefreshTimer -= dt;
            TickPolls(dt);
        }
        if (goBackFromMTF)
        {
            goBackFromMTF = false;
            GoBack();
        }
    }

    /// <summary>The start of a poll period of pending professional requests, every 30 s (<see cref="RefreshMTF"/>; tests may replace it).</summary>
    public Action? RefreshMTFHandler;

    /// <summary>The check for ready professional results when <see cref="checkNewTimer"/> runs out (<see cref="CheckNew"/>).</summary>
    public Action? CheckNewHandler;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    private IMainMenu? FindMenu() => World.FindWithTag("uicontroller")?.GetComponents<IMainMenu>().FirstOrDefault();

    // ---- screens ----

    public void PlayFT()
    {
        if (!ftValid)
        {
            Services.Log.Error($"spread {ftname} cannot be opened");
            return;
        }
        if (curGameMode == GameMode.MENU)
        {
            uicontroller = FindMenu();
            isTarotPro = false;
            if (uicontroller != null && !uicontroller.IsDealMode)
            {
                masterServer?.HistLaunch(ftname);
                curGameMode = GameMode.HISTORY;
                isHistWatching = true;
                World.OpenScreen(Screens.Loading);
                return;
            }
            masterServer?.FTLaunch(ftname);
            curGameMode = GameMode.FT;
        }
        if (curGameMode == GameMode.PRO)
        {
            if (isTarotPro) curGameMode = GameMode.TPFT;
            if (isResWatching) curGameMode = GameMode.TPRESULT;
        }
        World.OpenScreen(Screens.Loading);
    }

    public void GoBack()
    {
        if (curGameMode == GameMode.FT) SetSettingForKey("FIRSTLAUNCH", "0", SettingsStore.SettingsFile);
        bool journal = returnToJournal && curGameMode == GameMode.HISTORY;
        returnToJournal = false;
        World.OpenScreen(journal ? Screens.Journal : Screens.MainMenu);
        curGameMode = GameMode.MENU;
        isTarotPro = false;
        isResWatching = false;
        isHistWatching = false;
    }

    public void GoWish()
    {
        curGameMode = GameMode.WISH;
        masterServer?.WishLaunch();
        World.OpenScreen(Screens.Loading);
    }

    public void GoPro()
    {
        curGameMode = GameMode.PRO;
        World.OpenScreen(Screens.Pro);
    }

    public void GoGallery()
    {
        curGameMode = GameMode.GALLERY;
        World.OpenScreen(Screens.Gallery);
    }

    public void GoDaycard()
    {
        curGameMode = GameMode.DAYCARD;
        World.OpenScreen(Screens.Daycard);
    }

    /// <summary>Asks the main server for the current day-card number.</summary>
    public void CheckDaycard() => server?.GetDCCurNum();

    /// <summary>
    /// The 3D render size the frame-rate watcher last settled on (setting RESOLUTION), at most the window's width;
    /// the window itself is never changed.
    /// </summary>
    public static void SetOptimalResolution()
    {
        var size = SettingsStore.GetSize("RESOLUTION");
        if (size == null) return; // a broken value leaves the render size as it is
        var display = GameContext.Services.Display;
        display.SetRenderWidth(Math.Min(size.Value.Width, display.WindowWidth));
    }

    /// <summary>The 3D render size back to the window's own.</summary>
    public static void SetNativeResolution()
    {
        var display = GameContext.Services.Display;
        display.SetRenderWidth(display.WindowWidth);
    }

    // ---- settings ----

    public static string GetSettingForKey(string key, string filename) => SettingsStore.Get(key, filename);

    public static void SetSettingForKey(string key, string setting, string filename) => SettingsStore.Set(key, setting, filename);

    /// <summary>Encrypts a plain "settings.txt" of an older installation in place.</summary>
    public void UpgradeToEncrypted()
    {
        var path = Services.Data.PathOf(SettingsStore.SettingsFile);
        SettingsStore.WritePlain(SettingsStore.SettingsFile, DataFolder.ReadAllText(path));
    }

    // ---- spreads ----

    /// <summary>The table layout transform: both coordinates are divided by the layout width.</summary>
    public static Vector3 ConvertPosToV3(int x, int y, Vector2 fromTableSize, Vector2 toTableSize) =>
        new(toTableSize.X * x / fromTableSize.X, 0f, toTableSize.Y * y / fromTableSize.X);

    /// <summary>Makes the spread defined by the resource <paramref name="ftn"/> the current spread.</summary>
    public void ParseFT(string ftn)
    {
        var parsed = SpreadDefinition.Parse(ftn, GameContext.Services);
        ftplaces = parsed.Places;
        ftname = ftn;
        ftinfo = parsed.Info;
        ftValid = parsed.Valid;
    }

    /// <summary>The current spread parsed into something that can be laid (an unusable one is never opened).</summary>
    public bool ftValid = true;
}

/// <summary>The screens by name.</summary>
public static class Screens
{
    public const string MainMenu = "main_menu";
    public const string Loading = "loading_scene";
    public const string Reading3D = "ftaction";
    public const string Reading2D = "ftaction2d";
    public const string Pro = "tarot_pro";
    public const string Gallery = "gallery";
    public const string Daycard = "daycard";
    public const string Wish = "wish";
    public const string Journal = "journal";
    public const string SpreadEditor = "spread_editor";
    public const string OwnDeck = "own_deck";
}

/// <summary>Reads spread definitions.</summary>
public static class SpreadDefinition
{
    public static readonly Vector2 LayoutSize = new(1400, 1000);
    public static readonly Vector2 Table3DSize = new(4, 2.86f);

    public sealed record Result(MainController.FTInfo Info, List<MainController.CardPlace> Places, bool Valid = true);

    /// <summary>The most cards a spread's deck holds, and the most positions a spread lays.</summary>
    public const int MaxCards = Tarot.Art.Decks.CardCount, MaxPlaces = Tarot.Art.Decks.CardCount;

    /// <summary>What makes a parsed spread unusable (edited or user-made content), or null when it is usable.</summary>
    public static string? Problem(MainController.FTInfo info, int places)
    {
        if (info.cardsCount < 0 || info.cardsCount > MaxCards) return $"its card count {info.cardsCount} is not 0 to {MaxCards}";
        if (places > MaxPlaces) return $"it has more than {MaxPlaces} positions";
        return null;
    }

    /// <summary>The data of a line: the text between the first ":" and the next ":" (or the end).</summary>
    public static string Data(string line)
    {
        var parts = line.Split(':');
        return parts.Length > 1 ? parts[1] : "";
    }

    public static Result Parse(string resourceName, Services services)
    {
        var info = new MainController.FTInfo();
        var places = new List<MainController.CardPlace>();
        var text = services.Text.Load(resourceName);
        if (text == null)
        {
            services.Log.Error("No such resource: " + resourceName);
            return new Result(info, places);
        }
        var lines = text.Split('\n');
        string At(int i) => i < lines.Length ? Data(lines[i]) : "";

        info.ftname = At(0);
        var deck = At(1).Split(';');
        info.crdPrefix = deck[0];
        info.tutorial = deck.Length > 1 ? deck[1] : "";
        info.deckName = deck.Length > 2 ? deck[2] : "";
        if (!int.TryParse(At(2), NumberStyles.Integer, CultureInfo.InvariantCulture, out info.cardsCount))
            services.Log.Error($"spread {resourceName}: card count is not a number");
        info.canInverse = At(3) == "yes";
        info.cardNameFile = At(4);
        info.mbkFile = At(5);

        var back = services.Sprites.Get(info.crdPrefix + "_back");
        if (back != null)
        {
            info.cardWidth = back.Width;
            info.cardHeight = back.Height;
        }
        else services.Log.Error($"spread {resourceName}: no card back {info.crdPrefix}_back");

        for (int i = 7; i < lines.Length && places.Count <= MaxPlaces; i++)
        {
            var fields = Data(lines[i]).Split(';');
            var xy = fields[0].Split(',');
            if (xy.Length < 2 || !int.TryParse(xy[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x) ||
                !int.TryParse(xy[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y))
            {
                services.Log.Error($"spread {resourceName}: line {i} is not a position");
                continue;
            }
            var v = MainController.ConvertPosToV3(x, y, LayoutSize, Table3DSize);
            places.Add(new MainController.CardPlace
            {
                rawPos = new Vector2(x, y),
                pos = new Vector3(2f - v.X, 0f, v.Z - 1.43f),
                name = fields.Length > 1 ? fields[1] : "",
                resFile = fields.Length > 2 ? fields[2] : "",
            });
        }
        if (Problem(info, places.Count) is { } problem)
        {
            services.Log.Error($"spread {resourceName} skipped: {problem}");
            return new Result(new MainController.FTInfo(), new List<MainController.CardPlace>(), Valid: false);
        }
        return new Result(info, places);
    }
}
