using System.Numerics;
using Tarot.Engine.Core;

namespace Tarot.Engine.Tweening;

/// <summary>A rectangle of floats (x, y, width, height) for value tweens of camera windows and the like.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public static RectF Lerp(RectF a, RectF b, float t) => new(
        a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Width + (b.Width - a.Width) * t, a.Height + (b.Height - a.Height) * t);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// One running tween. Made by the <see cref="Tween"/> factories and configured fluently:
/// <c>Tween.Move(card, target, 0.5f).SetEase(Ease.InOutSine).SetDelay(0.5f).OnComplete(ShowCloseButton);</c>
/// An unnamed easing is ease-out-exponential and an unnamed time is 1 s.
/// </summary>
public sealed class TweenHandle
{
    private readonly Action<float> _apply;
    private readonly Action? _begin;
    private Action? _onComplete;
    private Action<float>? _onStep;
    private float _elapsed;
    private bool _begun;

    internal TweenHandle(GameObject target, float time, Action? begin, Action<float> apply)
    {
        Target = target;
        Time = time;
        _begin = begin;
        _apply = apply;
    }

    public GameObject Target { get; }
    public float Time { get; private set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Easing.Default;
    public bool IsDone { get; private set; }
    public bool IsPaused { get; set; }
    public string? Id { get; private set; }

    public TweenHandle SetEase(Ease ease) { Ease = ease; return this; }
    public TweenHandle SetDelay(float delay) { Delay = delay; return this; }
    public TweenHandle SetTime(float time) { Time = time; return this; }
    public TweenHandle SetId(string id) { Id = id; return this; }

    /// <summary>Called when the tween has reached its end.</summary>
    public TweenHandle OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Completion callback with a parameter.</summary>
    public TweenHandle OnComplete<T>(Action<T> action, T parameter) { _onComplete += () => action(parameter); return this; }

    /// <summary>Called after each step with the eased progress in [0, 1] (elastic and bounce may overshoot).</summary>
    public TweenHandle OnStep(Action<float> action) { _onStep += action; return this; }

    /// <summary>Stops the tween where it is; the completion callback is not called.</summary>
    public void Kill() => IsDone = true;

    /// <summary>Jumps to the end, applying the final value and calling the completion callback.</summary>
    public void Complete()
    {
        if (IsDone) return;
        if (!_begun) { _begun = true; _begin?.Invoke(); }
        _apply(1f);
        _onStep?.Invoke(1f);
        IsDone = true;
        _onComplete?.Invoke();
    }

    internal void Step(float dt)
    {
        if (IsDone || IsPaused) return;
        if (Target.IsDestroyed) { IsDone = true; return; }
        if (Delay > 0)
        {
            Delay -= dt;
            if (Delay > 1e-5f) return;
            dt = -Delay;
            Delay = 0;
        }
        if (!_begun) { _begun = true; _begin?.Invoke(); }
        _elapsed += dt;
        float t = Time <= 0 || _elapsed >= Time - 1e-5f ? 1f : _elapsed / Time;
        float e = t >= 1f ? 1f : Easing.Evaluate(Ease, t);
        _apply(e);
        _onStep?.Invoke(e);
        if (t >= 1f)
        {
            IsDone = true;
            _onComplete?.Invoke();
        }
    }
}

/// <summary>Runs the tweens of a world once per frame, after the tasks.</summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<TweenHandle> _tweens = new();

    public int Order => 100;
    public int Count => _tweens.Count(t => !t.IsDone);

    internal TweenHandle Add(TweenHandle t)
    {
        _tweens.Add(t);
        return t;
    }

    public void Step(float dt)
    {
        int n = _tweens.Count; // tweens added by callbacks start next frame
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            try { t.Step(dt); }
            catch (Exception e) when (World.Current?.Handle(e, "tween callback") == true) { t.Kill(); }
        }
        _tweens.RemoveAll(t => t.IsDone);
    }

    public void Cancel(GameObject target)
    {
        foreach (var t in _tweens)
            if (t.Target == target) t.Kill();
    }

    public void Cancel(string id)
    {
        foreach (var t in _tweens)
            if (t.Id == id) t.Kill();
    }

    public bool IsTweening(GameObject target) => _tweens.Any(t => !t.IsDone && t.Target == target);

    public bool IsRunning(string id) => _tweens.Any(t => !t.IsDone && t.Id == id);

    public void OnObjectRemoved(GameObject go) => Cancel(go);
}

/// <summary>Factories of tweens on the current world.</summary>
public static class Tween
{
    public const float DefaultTime = 1f;

    private static TweenSystem System => SystemOf(null);

    /// <summary>The tweens of the target's world (of the running world for a target without one).</summary>
    private static TweenSystem SystemOf(GameObject? target)
    {
        var w = target?.World ?? World.Current ?? throw new InvalidOperationException("no world is running");
        var s = w.GetSystem<TweenSystem>();
        if (s == null) { s = new TweenSystem(); w.AddSystem(s); }
        return s;
    }

    // a tween runs in its target's world, at that world's time, whichever world happens to be running elsewhere
    private static TweenHandle Add(GameObject target, float time, Action? begin, Action<float> apply) =>
        SystemOf(target).Add(new TweenHandle(target, time, begin, apply));

    /// <summary>Moves to a world position; the start is where the object is when the tween begins (after the delay).</summary>
    public static TweenHandle Move(GameObject go, Vector3 to, float time = DefaultTime)
    {
        Vector3 from = default;
        return Add(go, time, () => from = go.Transform.Position, e => go.Transform.Position = Vector3.Lerp(from, to, e));
    }

    /// <summary>Moves by an offset in world space.</summary>
    public static TweenHandle MoveBy(GameObject go, Vector3 by, float time = DefaultTime)
    {
        Vector3 from = default;
        return Add(go, time, () => from = go.Transform.Position, e => go.Transform.Position = from + by * e);
    }

    /// <summary>Moves to a position in the parent's space.</summary>
    public static TweenHandle MoveLocal(GameObject go, Vector3 to, float time = DefaultTime)
    {
        Vector3 from = default;
        return Add(go, time, () => from = go.Transform.LocalPosition, e => go.Transform.LocalPosition = Vector3.Lerp(from, to, e));
    }

    /// <summary>Turns to world Euler angles in degrees, each angle the short way round.</summary>
    public static TweenHandle Rotate(GameObject go, Vector3 toEuler, float time = DefaultTime)
    {
        Vector3 from = default, delta = default;
        return Add(go, time, () =>
        {
            from = go.Transform.EulerAngles;
            delta = new Vector3(Shortest(from.X, toEuler.X), Shortest(from.Y, toEuler.Y), Shortest(from.Z, toEuler.Z));
        }, e => go.Transform.EulerAngles = from + delta * e);
    }

    /// <summary>Turns to local Euler angles in degrees, each angle the short way round.</summary>
    public static TweenHandle RotateLocal(GameObject go, Vector3 toEuler, float time = DefaultTime)
    {
        Vector3 from = default, delta = default;
        return Add(go, time, () =>
        {
            from = go.Transform.LocalEulerAngles;
            delta = new Vector3(Shortest(from.X, toEuler.X), Shortest(from.Y, toEuler.Y), Shortest(from.Z, toEuler.Z));
        }, e => go.Transform.LocalEulerAngles = from + delta * e);
    }

    /// <summary>Turns to a world rotation along the shortest arc.</summary>
    public static TweenHandle Rotate(GameObject go, Quaternion to, float time = DefaultTime)
    {
        Quaternion from = default;
        return Add(go, time, () => from = go.Transform.Rotation, e => go.Transform.Rotation = Quaternion.Slerp(from, to, e));
    }

    /// <summary>Turns by Euler angles in degrees about the object's own axes (a half turn is a half turn).</summary>
    public static TweenHandle RotateBy(GameObject go, Vector3 byEuler, float time = DefaultTime)
    {
        Quaternion from = default;
        return Add(go, time, () => from = go.Transform.LocalRotation,
            e => go.Transform.LocalRotation = from * AxisTurn(byEuler * e));
    }

    private static Quaternion AxisTurn(Vector3 deg)
    {
        const float r = MathF.PI / 180f;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg.Y * r) *
               Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg.X * r) *
               Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg.Z * r);
    }

    public static TweenHandle Scale(GameObject go, Vector3 to, float time = DefaultTime)
    {
        Vector3 from = default;
        return Add(go, time, () => from = go.Transform.LocalScale, e => go.Transform.LocalScale = Vector3.Lerp(from, to, e));
    }

    public static TweenHandle Value(GameObject owner, float from, float to, Action<float> onValue, float time = DefaultTime) =>
        Add(owner, time, null, e => onValue(from + (to - from) * e));

    public static TweenHandle Value(GameObject owner, Vector2 from, Vector2 to, Action<Vector2> onValue, float time = DefaultTime) =>
        Add(owner, time, null, e => onValue(Vector2.Lerp(from, to, e)));

    public static TweenHandle Value(GameObject owner, RectF from, RectF to, Action<RectF> onValue, float time = DefaultTime) =>
        Add(owner, time, null, e => onValue(RectF.Lerp(from, to, e)));

    public static TweenHandle Value(GameObject owner, Vector3 from, Vector3 to, Action<Vector3> onValue, float time = DefaultTime) =>
        Add(owner, time, null, e => onValue(Vector3.Lerp(from, to, e)));

    public static void Cancel(GameObject go) => SystemOf(go).Cancel(go);

    public static void Cancel(string id) => System.Cancel(id);

    public static bool IsTweening(GameObject go) => SystemOf(go).IsTweening(go);

    /// <summary>A tween with this id is running.</summary>
    public static bool IsRunning(string id) => System.IsRunning(id);

    /// <summary>The signed difference from a to b in degrees, in (-180, 180].</summary>
    public static float Shortest(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}
