using Tarot.Engine.Core;
using Tarot.Engine.Input;
using Tarot.Game.App;

namespace Tarot.Game.ScreenBuilders;

public static class LoadingScreen
{
    public static void Build(World world)
    {
        var go = new GameObject("loading", world);
        go.AddComponent<LoadingController>();
    }
}

/// <summary>A screen whose content is not part of the application yet: Esc (or any click) returns to the menu.</summary>
public static class PendingScreen
{
    public static void Build(World world, string name)
    {
        var go = new GameObject(name, world);
        go.AddComponent<ReturnToMenu>();
    }

    private sealed class ReturnToMenu : Component
    {
        protected override void Update()
        {
            var input = World.Services.Input;
            if (input.WasKeyPressed(Key.Escape) || input.PointerUp)
                World.FindWithTag(MainController.GodTag)?.GetComponent<MainController>()?.GoBack();
        }
    }
}
