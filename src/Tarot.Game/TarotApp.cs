using Tarot.Engine.Core;
using Tarot.Engine.Hosting;
using Tarot.Game.App;
using Tarot.Game.Art;
using Tarot.Game.ScreenBuilders;

namespace Tarot.Game;

/// <summary>Puts the application into a host: the settings cipher, the screens and the pictures.</summary>
public static class TarotApp
{
    public const string FirstScreen = Screens.MainMenu;

    /// <summary>The loading screen paints the coming reading's deck when it is not cached yet (desktop only).</summary>
    public static bool PrepareDecksWhileLoading { get; private set; }

    private static Task<UiArt>? _interface;

    /// <summary>
    /// Starts painting the interface's pictures on worker threads at once, so that they are ready by the time the
    /// window is open and the menu draws its first frame. Call it first thing in the executable: it returns at once
    /// (even the painter is made on a worker, while the window opens).
    /// </summary>
    public static void PaintInterfaceAhead() => _interface = Task.Run(() =>
    {
        var content = Tarot.Engine.Resources.TextResources.FindContentRoot();
        var art = new UiArt(content == null ? null : Path.Combine(content, "fonts"));
        var names = art.Names.ToArray();
        // a few workers paint them well before the first frame; more would only take the processor from the main
        // thread, which opens the window meanwhile, on a machine that has little to spare
        var few = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) };
        ThreadPool.QueueUserWorkItem(_ => Parallel.ForEach(names, few, n => art.LoadPixels(n)));
        return art;
    });

    /// <summary>
    /// What the executable starts ahead on worker threads, first thing, while its window opens: the interface's
    /// pictures (<see cref="PaintInterfaceAhead"/>), and the first use of what the menu's building meets next (the
    /// settings cipher's crypto library, JSON, the fonts' metrics), whose loading would otherwise fall on the main
    /// thread after the window is open.
    /// </summary>
    public static void StartAhead()
    {
        PaintInterfaceAhead();
        ThreadPool.UnsafeQueueUserWorkItem(_ => WarmLibraries(), null);
    }

    private static void WarmLibraries()
    {
        try
        {
            using (var aes = System.Security.Cryptography.Aes.Create())
            {
                aes.Key = new byte[AesCrypt.KeyLength / 8];
                aes.EncryptCbc(new byte[16], new byte[16], System.Security.Cryptography.PaddingMode.None);
            }
            System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2("-"u8, "-"u8, 1, System.Security.Cryptography.HashAlgorithmName.SHA1, 16);
            using (System.Text.Json.JsonDocument.Parse("{\"-\":1}")) { }
            var fonts = Tarot.Engine.UI.Text.FontLibrary.Default;
            foreach (var family in fonts.Families)
                foreach (var style in new[] { Tarot.Engine.UI.Text.FontStyle.Regular, Tarot.Engine.UI.Text.FontStyle.Bold })
                    fonts.Get(family, style);
        }
        // only a head start: whatever fails here fails again where it is used, and is reported there
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or PlatformNotSupportedException
                                      or IOException or UnauthorizedAccessException or InvalidDataException) { }
    }

    /// <summary>The painted decks of the running application.</summary>
    public static DeckSpriteProvider? Decks { get; private set; }

    /// <summary>
    /// Registers everything with the host. With <paramref name="warmDecks"/> the decks that are not cached yet are
    /// painted on a background thread, one after another, so that no screen waits for them later; the painting
    /// starts once the first frame has been drawn, so that it does not hold up the start.
    /// </summary>
    public static void Setup(GameHost host, bool warmDecks = false)
    {
        MainController.ConfigureCipher(host.Services.Settings);
        var world = host.World;
        var content = host.Services.Text.ContentRoot;
        var fonts = content == null ? null : Path.Combine(content, "fonts");
        var art = _interface?.GetAwaiter().GetResult() ?? new UiArt(fonts);
        host.Services.Sprites.AddProvider(art);
        // the menu's pictures (the interface's, the background first) get their textures made on worker threads
        // between the menu's building and its first frames, which then only upload them
        var ahead = art.Names.OrderByDescending(n => art.TryGetSize(n, out int w, out int h) ? w * h : 0).ToArray();
        world.ScreenOpened += screen =>
        {
            if (screen == Screens.MainMenu) host.Services.Sprites.Prefetch(ahead);
        };
        Decks = DeckSpriteProvider.ForDataFolder(host.Services.Data.Root, fonts);
        host.Services.Sprites.AddProvider(Decks);
        PrepareDecksWhileLoading = warmDecks;
        if (warmDecks) world.AddSystem(new DeckWarmup.AfterFirstFrame(world, Decks, host.Services.Log));

        Sound.GameSound.Install(world);

        world.RegisterScreen(Screens.MainMenu, MainMenuScreen.Build);
        world.RegisterScreen(Screens.Loading, LoadingScreen.Build);
        world.RegisterScreen(Screens.Daycard, DaycardScreen.Build);
        world.RegisterScreen(Screens.Gallery, GalleryScreen.Build);
        world.RegisterScreen(Screens.Reading3D, Reading3DScreen.Build);
        world.RegisterScreen(Screens.Reading2D, Reading2DScreen.Build);
        world.RegisterScreen(Screens.Pro, ProScreen.Build);
        world.RegisterScreen(Screens.Wish, WishScreen.Build);
        world.RegisterScreen(Screens.Journal, JournalScreen.Build);
        world.RegisterScreen(Screens.SpreadEditor, SpreadEditorScreen.Build);
        world.RegisterScreen(Screens.OwnDeck, OwnDeckScreen.Build);
        Tarot.Game.Spreads.UserSpreads.Load(host.Services);
    }
}
