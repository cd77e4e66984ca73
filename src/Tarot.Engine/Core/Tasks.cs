using System.Collections;

namespace Tarot.Engine.Core;

/// <summary>Wait this many seconds of frame time before resuming.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume once the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class TaskHandle
{
    internal TaskHandle(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    internal Component Owner { get; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal float WaitLeft { get; set; }
    internal Func<bool>? Until { get; set; }
    public bool IsDone { get; internal set; }
    public void Stop() => IsDone = true;
}

/// <summary>Iterators resumed once per frame, each belonging to a component (C# coroutines).</summary>
public sealed class TaskScheduler
{
    private readonly List<TaskHandle> _tasks = new();
    internal TaskScheduler(World world) { }

    public int Count => _tasks.Count;

    public TaskHandle Start(Component owner, IEnumerator routine)
    {
        var h = new TaskHandle(owner, routine);
        _tasks.Add(h);
        return h;
    }

    public void StopAll(Component owner)
    {
        foreach (var t in _tasks)
            if (t.Owner == owner) t.IsDone = true;
    }

    internal void Step(float dt, World world)
    {
        // tasks started during this step run from the next frame
        int n = _tasks.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tasks[i];
            if (t.IsDone) continue;
            if (t.Owner.IsRemoved)
            {
                t.IsDone = true;
                continue;
            }
            if (!t.Owner.GameObject.ActiveInHierarchy) continue;
            if (t.WaitLeft > 0)
            {
                t.WaitLeft -= dt;
                // a wait that is due within float rounding is due
                if (t.WaitLeft > 1e-5f) continue;
            }
            if (t.Until != null)
            {
                if (!t.Until()) continue;
                t.Until = null;
            }
            try { Resume(t); }
            catch (Exception e) when (world.Handle(e, $"task of {t.Owner.GetType().Name}")) { t.IsDone = true; }
        }
        _tasks.RemoveAll(t => t.IsDone);
    }

    private static void Resume(TaskHandle t)
    {
        while (t.Stack.Count > 0)
        {
            var top = t.Stack.Peek();
            if (!top.MoveNext())
            {
                t.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    t.Stack.Push(nested);
                    continue; // a nested routine starts at once
                case WaitSeconds w:
                    t.WaitLeft = w.Seconds;
                    return;
                case WaitUntil u:
                    if (!u.Condition()) t.Until = u.Condition;
                    else continue;
                    return;
                default:
                    return; // null or anything else: next frame
            }
        }
        t.IsDone = true;
    }

    internal void Clear() => _tasks.Clear();
}
