using System.Numerics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Tweening;

/// <summary>
/// Runs the engine's tweens once a frame, after routines. Tweens are pooled, so a steady stream
/// of them allocates nothing once the pools are warm. A tween bound to a component, scene object
/// or transform stops by itself when that object is destroyed.
/// </summary>
public sealed class TweenManager
{
    private readonly List<TweenBase> active = [];
    private readonly Dictionary<Type, Stack<TweenBase>> pools = [];
    private readonly Engine engine;
    private Ease defaultEase = Ease.OutQuad;

    internal TweenManager(Engine engine)
    {
        this.engine = engine;
    }

    public Engine Engine => engine;

    /// <summary>The easing of tweens that set none (or set <see cref="Ease.Unset"/>).</summary>
    public Ease DefaultEase
    {
        get => defaultEase;
        set => defaultEase = value == Ease.Unset ? Ease.OutQuad : value;
    }

    /// <summary>Tweens running or waiting for their delay.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in active)
            {
                if (!tween.IsDone)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) => Plain<float, FloatMath>(getter, setter, endValue, duration);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => Plain<Vector2, Vector2Math>(getter, setter, endValue, duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => Plain<Vector3, Vector3Math>(getter, setter, endValue, duration);

    public Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) => Plain<Vector4, Vector4Math>(getter, setter, endValue, duration);

    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) => Plain<Quaternion, QuaternionMath>(getter, setter, endValue, duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => Plain<Color, ColorMath>(getter, setter, endValue, duration);

    /// <summary>
    /// Tweens a value of <paramref name="target"/>, read and written through delegates that get the
    /// target back: with static lambdas, starting the tween allocates nothing.
    /// </summary>
    public Tween To(object target, Func<object, float> getter, Action<object, float> setter, float endValue, float duration) => Bound<float, FloatMath>(target, getter, setter, endValue, duration);

    public Tween To(object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 endValue, float duration) => Bound<Vector2, Vector2Math>(target, getter, setter, endValue, duration);

    public Tween To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 endValue, float duration) => Bound<Vector3, Vector3Math>(target, getter, setter, endValue, duration);

    public Tween To(object target, Func<object, Vector4> getter, Action<object, Vector4> setter, Vector4 endValue, float duration) => Bound<Vector4, Vector4Math>(target, getter, setter, endValue, duration);

    public Tween To(object target, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Quaternion endValue, float duration) => Bound<Quaternion, QuaternionMath>(target, getter, setter, endValue, duration);

    public Tween To(object target, Func<object, Color> getter, Action<object, Color> setter, Color endValue, float duration) => Bound<Color, ColorMath>(target, getter, setter, endValue, duration);

    /// <summary>
    /// Shakes a vector around its start value and brings it back there exactly.
    /// <paramref name="vibrato"/> is the number of direction changes a second; each new direction
    /// turns away from the opposite of the last one by up to <paramref name="randomness"/> degrees.
    /// </summary>
    public Tween Shake(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = Rent<OffsetPathTween>();
        tween.Bind(getter, setter);
        var segments = SegmentCount(duration, vibrato);
        var points = tween.PreparePoints(segments + 1);
        var mask = new Vector3(strength.X != 0 ? 1 : 0, strength.Y != 0 ? 1 : 0, strength.Z != 0 ? 1 : 0);
        var random = engine.Random;
        var direction = Masked(RandomDirection(random), mask, random);
        var maxTurn = Math.Clamp(randomness, 0f, 180f) * MathF.PI / 180f;
        for (var i = 1; i < segments; i++)
        {
            var decay = fadeOut ? (segments - i) / (float)segments : 1f;
            points[i] = direction * strength * decay;

            // The next swing heads back across the start, turned by a random angle.
            var axis = Vector3.Cross(direction, RandomDirection(random));
            var turn = ((float)random.NextDouble() * 2f - 1f) * maxTurn;
            var next = axis.LengthSquared() < 1e-8f ? -direction : Vector3.Transform(-direction, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), turn));
            direction = Masked(next, mask, random);
        }

        return Launch(tween, target, duration);
    }

    /// <summary>
    /// Knocks a vector toward <paramref name="punch"/> and lets it spring back, swinging
    /// <paramref name="vibrato"/> times a second; <paramref name="elasticity"/> 0..1 sets how far
    /// it swings past the start. Ends exactly on the start value.
    /// </summary>
    public Tween Punch(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = Rent<OffsetPathTween>();
        tween.Bind(getter, setter);
        var segments = SegmentCount(duration, vibrato);
        var points = tween.PreparePoints(segments + 1);
        var back = -Math.Clamp(elasticity, 0f, 1f);
        for (var i = 1; i < segments; i++)
        {
            var decay = (segments - i) / (float)segments;
            points[i] = punch * decay * ((i & 1) == 1 ? 1f : back);
        }

        return Launch(tween, target, duration);
    }

    /// <summary>Starts an empty sequence; add tweens to it in the same frame.</summary>
    public TweenSequence Sequence() => new(this);

    /// <summary>Runs <paramref name="callback"/> after <paramref name="seconds"/> on the tween clock, bound to <paramref name="target"/>.</summary>
    public Tween DelayedCall(float seconds, Action callback, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Marker(seconds).SetTarget(target).OnComplete(callback);
    }

    internal Tween Marker(float delay) => Launch(Rent<MarkerTween>(), null, 0f).SetDelay(delay);

    /// <summary>Stops every tween of <paramref name="target"/>; with <paramref name="complete"/> they jump to the end and run their callbacks first. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var count = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var tween = active[i];
            if (!tween.IsDone && ReferenceEquals(tween.Target, target))
            {
                if (complete)
                {
                    tween.Finish(runCallbacks: true);
                }
                else
                {
                    tween.Kill();
                }

                count++;
            }
        }

        return count;
    }

    /// <summary>Sends every tween of <paramref name="target"/> to its end value; with <paramref name="withCallbacks"/> their callbacks run. Returns how many.</summary>
    public int Complete(object target, bool withCallbacks = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        var count = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var tween = active[i];
            if (!tween.IsDone && ReferenceEquals(tween.Target, target))
            {
                tween.Finish(withCallbacks);
                count++;
            }
        }

        return count;
    }

    /// <summary>Stops every tween without callbacks.</summary>
    public void KillAll()
    {
        foreach (var tween in active)
        {
            tween.Kill();
        }
    }

    public bool IsTweening(object target)
    {
        foreach (var tween in active)
        {
            if (!tween.IsDone && ReferenceEquals(tween.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    internal double Now(bool realTime) => realTime ? engine.Time.RealTimeAsDouble : engine.Time.TimeAsDouble;

    internal void Update()
    {
        // Tweens started by callbacks during this pass join it; their first step writes their start value.
        // A tween whose step throws (a target that refuses the value) is reported by its target's name and
        // ended; the others go on.
        for (var i = 0; i < active.Count; i++)
        {
            var tween = active[i];
            try
            {
                tween.Step();
            }
            catch (Exception exception)
            {
                ReportCallbackFailure(tween, "step", exception);
                tween.Kill();
            }
        }

        var kept = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var tween = active[i];
            if (tween.IsDone)
            {
                var type = tween.GetType();
                tween.Recycle();
                pools[type].Push(tween);
            }
            else
            {
                active[kept++] = tween;
            }
        }

        active.RemoveRange(kept, active.Count - kept);
    }

    internal void ReportCallbackFailure(TweenBase tween, string callback, Exception exception)
    {
        var owner = tween.Target switch
        {
            null => "(no target)",
            Component component => component.ToString(),
            SceneObject sceneObject => sceneObject.Name,
            Transform transform => transform.SceneObject.Name,
            _ => tween.Target.GetType().Name,
        };
        engine.Log.Error($"Tween on {owner}: {callback}: {exception.GetType().Name}: {exception.Message}");
    }

    private static int SegmentCount(float duration, int vibrato) =>
        Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * (float.IsFinite(duration) ? Math.Max(0f, duration) : 0f)));

    private static Vector3 RandomDirection(Random random)
    {
        // Gaussian-free uniform direction: a point in the unit ball, pushed out to its surface.
        for (var attempt = 0; attempt < 16; attempt++)
        {
            var v = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
            var lengthSquared = v.LengthSquared();
            if (lengthSquared is > 1e-4f and <= 1f)
            {
                return v / MathF.Sqrt(lengthSquared);
            }
        }

        return Vector3.UnitX;
    }

    /// <summary>Keeps a direction inside the axes that have a strength, so no swing is wasted on a still axis.</summary>
    private static Vector3 Masked(Vector3 direction, Vector3 mask, Random random)
    {
        if (mask == Vector3.Zero)
        {
            return Vector3.Zero;
        }

        var masked = direction * mask;
        if (masked.LengthSquared() < 1e-6f)
        {
            masked = RandomDirection(random) * mask;
        }

        return masked.LengthSquared() < 1e-6f ? mask / mask.Length() : Vector3.Normalize(masked);
    }

    private Tween Plain<T, TMath>(Func<T> getter, Action<T> setter, T endValue, float duration)
        where T : struct
        where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = Rent<ValueTween<T, TMath>>();
        tween.Bind(getter, setter, endValue);
        return Launch(tween, null, duration);
    }

    private Tween Bound<T, TMath>(object target, Func<object, T> getter, Action<object, T> setter, T endValue, float duration)
        where T : struct
        where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = Rent<ValueTween<T, TMath>>();
        tween.Bind(getter, setter, endValue);
        return Launch(tween, target, duration);
    }

    private TTween Rent<TTween>()
        where TTween : TweenBase, new()
    {
        if (!pools.TryGetValue(typeof(TTween), out var pool))
        {
            pool = new Stack<TweenBase>();
            pools.Add(typeof(TTween), pool);
        }

        return pool.Count > 0 ? (TTween)pool.Pop() : new TTween();
    }

    private Tween Launch(TweenBase tween, object? target, float duration)
    {
        if (float.IsNaN(duration) || duration < 0f)
        {
            var type = tween.GetType();
            tween.Recycle();
            pools[type].Push(tween);
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts 0 seconds or more.");
        }

        tween.Start(this, target, duration);
        active.Add(tween);
        return new Tween(tween);
    }
}
