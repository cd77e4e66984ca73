using Tarot.Engine.Core;

namespace Tarot.Game.App;

/// <summary>The loading screen: opens the reading screen (or the wish game) that the mode and the view ask for.</summary>
public sealed class LoadingController : Component
{
    protected override void Start()
    {
        var god = World.FindWithTag(MainController.GodTag)?.GetComponent<MainController>();
        if (god == null)
        {
            World.OpenScreen(Screens.MainMenu);
            return;
        }
        var next = god.curGameMode == MainController.GameMode.WISH ? Screens.Wish
            : god.is2D ? Screens.Reading2D
            : Screens.Reading3D;
        World.OpenScreenAsync(next);
    }
}
