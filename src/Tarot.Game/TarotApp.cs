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

    private static UiArt? _interface;

    /// <summary>
    /// Starts painting the interface's pictures on worker threads at once, so that they are ready by the time the
    /// window is open and the menu draws its first frame. Call it first thing in the executable.
    /// </summary>
    public static void PaintInterfaceAhead()
    {
        var content = Tarot.Engine.Resources.TextResources.FindContentRoot();
        var art = new UiArt(content == null ? null : Path.Combine(content, "fonts"));
        _interface = art;
        var names = art.Names.ToArray();
        ThreadPool.QueueUserWorkItem(_ => Parallel.ForEach(names, n => art.LoadPixels(n)));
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
        host.Services.Sprites.AddProvider(_interface ?? new UiArt(fonts));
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
