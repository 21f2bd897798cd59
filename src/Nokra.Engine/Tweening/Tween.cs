using System.Numerics;
using Nokra.Engine.Scene;

namespace Nokra.Engine.Tweening;

public enum LoopType { None, Loop, PingPong }

public delegate float EaseFunction(float t);

/// <summary>Easing curves by their usual names ("linear", "easeInOutCubic" …).</summary>
public static class Ease
{
    public static float Linear(float t) => t;
    public static float EaseInQuad(float t) => t * t;
    public static float EaseOutQuad(float t) => 1 - (1 - t) * (1 - t);
    public static float EaseInOutQuad(float t) => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
    public static float EaseInCubic(float t) => t * t * t;
    public static float EaseOutCubic(float t) => 1 - MathF.Pow(1 - t, 3);
    public static float EaseInOutCubic(float t) => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
    public static float EaseOutExpo(float t) => t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
    public static float EaseInOutSine(float t) => -(MathF.Cos(MathF.PI * t) - 1) / 2;
    public static float EaseOutBack(float t) { const float c1 = 1.70158f, c3 = c1 + 1; return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2); }

    /// <summary>The animator's default: a gentle ease out, quick at first and settling at the end.</summary>
    public static readonly EaseFunction Default = EaseOutCubic;

    public static EaseFunction ByName(string? name) => name switch
    {
        null or "" => Default,
        "linear" => Linear,
        "easeInQuad" => EaseInQuad,
        "easeOutQuad" => EaseOutQuad,
        "easeInOutQuad" => EaseInOutQuad,
        "easeInCubic" => EaseInCubic,
        "easeOutCubic" => EaseOutCubic,
        "easeInOutCubic" => EaseInOutCubic,
        "easeOutExpo" => EaseOutExpo,
        "easeInOutSine" => EaseInOutSine,
        "easeOutBack" => EaseOutBack,
        _ => Default,
    };
}

/// <summary>
/// The tween animator. Parameters are named like "x", "y", "z", "time", "delay", "easetype",
/// "loopType" ("none", "loop", "pingPong"). Amounts are scene units: 1 unit = 100 canvas pixels,
/// and +y is up on screen (a move by "y" 0.85 rises 85 px). Scales are plain factors; rotations
/// are in full turns (a rotate by "z" 0.25 turns a quarter).
/// </summary>
public static class Tween
{
    public const float PixelsPerUnit = 100f;

    public static TweenHandle MoveBy(Node n, params (string key, object value)[] args)
    {
        var p = new Args(args);
        var delta = new Vector2(p.F("x") * PixelsPerUnit, -p.F("y") * PixelsPerUnit);
        return Add(n, p, new MoveByTrack(n, delta));
    }

    /// <summary>Moves to a position given in units relative to the parent's pivot ("x", "y"); an axis not
    /// named is not touched, so another move of the node may still change it.</summary>
    public static TweenHandle MoveTo(Node n, params (string key, object value)[] args)
    {
        var p = new Args(args);
        float? x = p.Has("x") ? p.F("x") * PixelsPerUnit : null;
        float? y = p.Has("y") ? -p.F("y") * PixelsPerUnit : null;
        return Add(n, p, new MoveToTrack(n, x, y));
    }

    public static TweenHandle ScaleTo(Node n, params (string key, object value)[] args)
    {
        var p = new Args(args);
        float? x = p.Has("x") ? p.F("x") : null;
        float? y = p.Has("y") ? p.F("y") : null;
        return Add(n, p, new ScaleTrack(n, start => new Vector2(x ?? start.X, y ?? start.Y)));
    }

    public static TweenHandle RotateBy(Node n, params (string key, object value)[] args)
    {
        var p = new Args(args);
        var delta = new Vector3(p.F("x"), p.F("y"), p.F("z")) * 360f;
        return Add(n, p, new RotationTrack(n, delta));
    }

    /// <summary>Shakes the position by up to the amounts ("x", "y" in units), fading out over the time,
    /// then puts it back where it was.</summary>
    public static TweenHandle ShakePosition(Node n, params (string key, object value)[] args)
    {
        var p = new Args(args);
        var amount = new Vector2(p.F("x") * PixelsPerUnit, p.F("y") * PixelsPerUnit);
        var t = Add(n, p, new ShakeTrack(n, amount));
        t.Ease = Ease.Linear;
        return t;
    }

    /// <summary>Runs a value from one number to another, calling back with each intermediate value.</summary>
    public static TweenHandle ValueTo(Node owner, float from, float to, float time, Action<float> onUpdate,
        float delay = 0, EaseFunction? ease = null, LoopType loop = LoopType.None, Action? onComplete = null)
    {
        var runner = Runner(owner);
        var h = new TweenHandle(owner, new ValueTrack(from, to, onUpdate), time, delay, ease ?? Ease.Default, loop, runner.Now) { OnComplete = onComplete };
        runner.Add(h);
        return h;
    }

    public static TweenHandle ValueTo(Node owner, params (string key, object value)[] args)
    {
        var p = new Args(args);
        var cb = p.Get<Action<float>>("onupdate") ?? (_ => { });
        return ValueTo(owner, p.F("from"), p.F("to"), p.F("time", 1), cb, p.F("delay"), p.EaseOr(), p.Loop(), p.Get<Action>("oncomplete"));
    }

    /// <summary>Stops every tween running on the node (they stay where they are).</summary>
    public static void Stop(Node n) => n.World?.Tweens.Stop(n);

    public static int Count(Node n) => n.World?.Tweens.CountFor(n) ?? 0;

    private static TweenRunner Runner(Node n) => n.World?.Tweens ?? throw new InvalidOperationException($"{n} is not in a scene");

    private static TweenHandle Add(Node n, Args p, ITrack track)
    {
        var runner = Runner(n);
        var h = new TweenHandle(n, track, p.F("time", 1), p.F("delay"), p.EaseOr(), p.Loop(), runner.Now) { OnComplete = p.Get<Action>("oncomplete") };
        runner.Add(h);
        return h;
    }

    private sealed class Args
    {
        private readonly Dictionary<string, object> map = new(StringComparer.OrdinalIgnoreCase);
        public Args((string key, object value)[] args) { foreach (var (k, v) in args) map[k] = v; }
        public bool Has(string k) => map.ContainsKey(k);
        public float F(string k, float dflt = 0) => map.TryGetValue(k, out var v) ? Convert.ToSingle(v, System.Globalization.CultureInfo.InvariantCulture) : dflt;
        public T? Get<T>(string k) where T : class => map.TryGetValue(k, out var v) ? v as T : null;
        public EaseFunction EaseOr() => map.TryGetValue("easetype", out var v) ? v as EaseFunction ?? Ease.ByName(v.ToString()) : Ease.Default;
        public LoopType Loop() => map.TryGetValue("looptype", out var v)
            ? v is LoopType l ? l : Enum.TryParse<LoopType>(v.ToString(), true, out var lt) ? lt : LoopType.None
            : LoopType.None;
    }
}
