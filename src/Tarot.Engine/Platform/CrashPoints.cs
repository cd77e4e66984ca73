namespace Tarot.Engine.Platform;

/// <summary>
/// Named points between the writes of a step made of two writes, where a kill would leave the first without the
/// second. Fault-injection tests stop the step there (by throwing from the hook) and start the application
/// again over the same data folder; in the product the hook is never set and a point costs one null check.
/// </summary>
public static class CrashPoints
{
    public static Action<string>? Hook { get; set; }

    public static void Reach(string point) => Hook?.Invoke(point);
}
