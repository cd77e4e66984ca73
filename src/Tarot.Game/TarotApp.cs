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

    public static void Setup(GameHost host)
    {
        MainController.ConfigureCipher(host.Services.Settings);
        var world = host.World;
        var content = host.Services.Text.ContentRoot;
        host.Services.Sprites.AddProvider(new UiArt(content == null ? null : Path.Combine(content, "fonts")));
        world.RegisterScreen(Screens.MainMenu, MainMenuScreen.Build);
        world.RegisterScreen(Screens.Loading, LoadingScreen.Build);
        foreach (var name in new[] { Screens.Reading3D, Screens.Reading2D, Screens.Pro, Screens.Gallery, Screens.Daycard, Screens.Wish })
            world.RegisterScreen(name, w => PendingScreen.Build(w, name));
    }
}
