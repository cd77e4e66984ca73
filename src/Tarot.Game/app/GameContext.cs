using Tarot.Engine.Core;
using Tarot.Engine.Platform;

namespace Tarot.Game.App;

/// <summary>The services of the world that is running, for the static helpers of the application.</summary>
internal static class GameContext
{
    public static World World => World.Current ?? throw new InvalidOperationException("no world is running");
    public static Services Services => World.Services;
    public static ILog Log => Services.Log;
    public static DataFolder Data => Services.Data;
}
