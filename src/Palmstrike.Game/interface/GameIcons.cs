using System.Numerics;
using System.Runtime.CompilerServices;
using Palmstrike.Platform;
using Palmstrike.Platform.UI;

/// <summary>
/// The game's icons, drawn by code at start: white shapes with smooth edges that an
/// image's colour tints. Icons are 256 pixels square and fill their box with a small margin; the
/// panel is a small nine-slice sprite that stretches to any size.
/// </summary>
public sealed class GameIcons
{
    public const int IconSize = 256;

    private static readonly Lazy<Sprite[]> Drawn = new(Draw);

    private static readonly ConditionalWeakTable<Engine, GameIcons> ByEngine = [];

    private GameIcons(IReadOnlyList<Sprite> all)
    {
        All = all;
        var byName = all.ToDictionary(s => s.Name, StringComparer.Ordinal);
        RoundedPanel = byName["panel"];
        Circle = byName["circle"];
        Ring = byName["ring"];
        Arrow = byName["arrow"];
        SpeechBubble = byName["bubble"];
        Pause = byName["pause"];
        Play = byName["play"];
        SoundOn = byName["sound_on"];
        SoundOff = byName["sound_off"];
        VibrationOn = byName["vibration_on"];
        VibrationOff = byName["vibration_off"];
        Retry = byName["retry"];
        Next = byName["next"];
        Home = byName["home"];
        Star = byName["star"];
        PointingFinger = byName["finger"];
    }

    public IReadOnlyList<Sprite> All { get; }

    /// <summary>A rounded rectangle for panels and buttons; sliced, so its corners keep their radius at any size.</summary>
    public Sprite RoundedPanel { get; }

    public Sprite Circle { get; }

    public Sprite Ring { get; }

    /// <summary>An arrow pointing along the image's +X axis (to the right).</summary>
    public Sprite Arrow { get; }

    /// <summary>A rounded bubble with its tail at the bottom left.</summary>
    public Sprite SpeechBubble { get; }

    public Sprite Pause { get; }

    public Sprite Play { get; }

    public Sprite SoundOn { get; }

    public Sprite SoundOff { get; }

    public Sprite VibrationOn { get; }

    public Sprite VibrationOff { get; }

    public Sprite Retry { get; }

    public Sprite Next { get; }

    public Sprite Home { get; }

    public Sprite Star { get; }

    /// <summary>A hand pointing up with its index finger, its fingertip at the top centre; outlined in dark grey so it reads on any background.</summary>
    public Sprite PointingFinger { get; }

    /// <summary>The identity of the code that draws the icons: a cache written by another build is drawn over.</summary>
    public static Guid CacheKey => IconCache.CodeKeyOf(typeof(GameIcons));

    /// <summary>
    /// The engine's icons, made on first ask and registered as assets under "sprite/NAME", so that
    /// scene data loaded next can name them ("@sprite/pause").
    /// </summary>
    public static GameIcons For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return ByEngine.GetValue(engine, static engine =>
        {
            // A game that keeps its data on disk keeps its icons there too, for a quicker start.
            var folder = engine.Settings.DatabasePath is { } database ? Path.GetDirectoryName(database) : null;
            var icons = Create(folder);
            foreach (var sprite in icons.All)
            {
                var id = "sprite/" + sprite.Name;
                if (!engine.Assets.Contains(id))
                {
                    engine.Assets.Add(sprite, id);
                }
            }

            return icons;
        });
    }

    /// <summary>
    /// The icons from the cache in <paramref name="cacheFolder"/> when it holds this build's; otherwise drawn,
    /// and written there for the next start.
    /// </summary>
    public static GameIcons Create(string? cacheFolder)
    {
        if (cacheFolder is null)
        {
            return Create();
        }

        var key = CacheKey;
        if (IconCache.TryRead(cacheFolder, key) is { } cached)
        {
            try
            {
                return new GameIcons(cached);
            }
            catch (Exception exception) when (exception is KeyNotFoundException or ArgumentException)
            {
                // A cache of this build lacking an icon was not written by it: draw them again.
            }
        }

        var drawn = Create();
        IconCache.TryWrite(cacheFolder, key, drawn.All);
        return drawn;
    }

    /// <summary>
    /// The icons, drawn once a process: every engine (the checker and the tests make many) gets sprites
    /// of its own over the same pixels, which nothing writes to.
    /// </summary>
    public static GameIcons Create() =>
        new([.. Drawn.Value.Select(static s => new Sprite(s.Name, s.Width, s.Height, s.Pixels, s.Border, s.PixelsPerUnit))]);

    /// <summary>The icons are rasterised side by side: each is independent, and start-up waits for them all.</summary>
    private static Sprite[] Draw()
    {
        Func<Sprite>[] makers =
        [
            () => SpriteFactory.Rasterize("panel", 96, 96, p => Sdf.RoundedBox(p, Vector2.Zero, new Vector2(47f), 30f), new Vector4(36f)),
            () => Icon("circle", p => Sdf.Circle(p, Vector2.Zero, 124f)),
            () => Icon("ring", p => Sdf.Ring(p, Vector2.Zero, 112f, 24f)),
            () => Icon("arrow", ArrowShape),
            () => SpriteFactory.Rasterize("bubble", IconSize, IconSize, BubbleShape),
            () => Icon("pause", p => Sdf.Union(Sdf.RoundedBox(p, new Vector2(-44f, 0f), new Vector2(26f, 88f), 12f), Sdf.RoundedBox(p, new Vector2(44f, 0f), new Vector2(26f, 88f), 12f))),
            () => Icon("play", p => Sdf.Polygon(p, [new(-62f, -92f), new(-62f, 92f), new(96f, 0f)]) - 10f),
            () => Icon("sound_on", p => Sdf.Union(Speaker(p), Sdf.Union(Sdf.Arc(p, new Vector2(4f, 0f), 52f, 18f, -50f, 50f), Sdf.Arc(p, new Vector2(4f, 0f), 96f, 18f, -50f, 50f)))),
            () => Icon("sound_off", p => Sdf.Union(Speaker(p), Sdf.Union(Sdf.Capsule(p, new(36f, -40f), new(108f, 40f), 20f), Sdf.Capsule(p, new(36f, 40f), new(108f, -40f), 20f)))),
            () => Icon("vibration_on", p => Sdf.Union(Phone(p), Sdf.Union(Waves(p, 1f), Waves(p, -1f)))),
            () => Icon("vibration_off", VibrationOffShape),
            () => Icon("retry", RetryShape),
            () => Icon("next", p => Sdf.Union(Sdf.Polygon(p, [new(-92f, -84f), new(-92f, 84f), new(40f, 0f)]) - 8f, Sdf.RoundedBox(p, new Vector2(74f, 0f), new Vector2(18f, 90f), 8f))),
            () => Icon("home", HomeShape),
            () => Icon("star", StarShape),
            () => SpriteFactory.Rasterize("finger", IconSize, IconSize, FingerShape, outlineWidth: 9f, outlineShade: 0.22f, detail: FingerCreases),
        ];
        var sprites = new Sprite[makers.Length];
        Parallel.For(0, makers.Length, i => sprites[i] = makers[i]());
        return sprites;
    }

    private static Sprite Icon(string name, Func<Vector2, float> shape) => SpriteFactory.Rasterize(name, IconSize, IconSize, shape);

    private static float ArrowShape(Vector2 p)
    {
        var shaft = Sdf.RoundedBox(p, new Vector2(-36f, 0f), new Vector2(80f, 26f), 14f);
        var head = Sdf.Polygon(p, [new(10f, -88f), new(10f, 88f), new(112f, 0f)]) - 8f;
        return Sdf.Union(shaft, head);
    }

    private static float BubbleShape(Vector2 p)
    {
        var body = Sdf.RoundedBox(p, new Vector2(0f, 24f), new Vector2(120f, 90f), 40f);
        var tail = Sdf.Polygon(p, [new(-74f, -40f), new(-96f, -122f), new(-14f, -40f)]) - 4f;
        return Sdf.Union(body, tail);
    }

    private static float Speaker(Vector2 p)
    {
        var box = Sdf.RoundedBox(p, new Vector2(-84f, 0f), new Vector2(26f, 34f), 8f);
        var cone = Sdf.Polygon(p, [new(-70f, -34f), new(-70f, 34f), new(6f, 92f), new(6f, -92f)]) - 6f;
        return Sdf.Union(box, cone);
    }

    private static float Phone(Vector2 p)
    {
        var outline = MathF.Abs(Sdf.RoundedBox(p, Vector2.Zero, new Vector2(50f, 92f), 20f) + 8f) - 10f;
        var button = Sdf.Circle(p, new Vector2(0f, -66f), 9f);
        return Sdf.Union(outline, button);
    }

    // Two short zig-zag strokes beside the phone; side is +1 for the right, -1 for the left.
    private static float Waves(Vector2 p, float side)
    {
        var x = side * 82f;
        var wide = side * 104f;
        var d = Sdf.Capsule(p, new(x, 54f), new(wide, 27f), 14f);
        d = Sdf.Union(d, Sdf.Capsule(p, new(wide, 27f), new(x, 0f), 14f));
        d = Sdf.Union(d, Sdf.Capsule(p, new(x, 0f), new(wide, -27f), 14f));
        return Sdf.Union(d, Sdf.Capsule(p, new(wide, -27f), new(x, -54f), 14f));
    }

    private static float VibrationOffShape(Vector2 p)
    {
        var slash = Sdf.Capsule(p, new(-96f, -104f), new(96f, 104f), 20f);
        var gap = Sdf.Capsule(p, new(-96f, -104f), new(96f, 104f), 48f);
        return Sdf.Union(Sdf.Subtract(Phone(p), gap), slash);
    }

    private static float RetryShape(Vector2 p)
    {
        // A circular arrow turning anticlockwise, open at the top right, with its head at the gap.
        var arc = Sdf.Arc(p, Vector2.Zero, 80f, 30f, 80f, 20f);
        var tip = 80f * Sdf.Direction(20f);
        var along = Vector2.Normalize(new Vector2(-tip.Y, tip.X));
        var outward = Vector2.Normalize(tip);
        var head = Sdf.Polygon(p, [tip + (outward * 44f), tip - (outward * 44f), tip - (along * 52f)]) - 4f;
        return Sdf.Union(arc, head);
    }

    private static float HomeShape(Vector2 p)
    {
        var roof = Sdf.Polygon(p, [new(-118f, 6f), new(0f, 112f), new(118f, 6f)]) - 6f;
        var body = Sdf.RoundedBox(p, new Vector2(0f, -48f), new Vector2(78f, 66f), 10f);
        var door = Sdf.RoundedBox(p, new Vector2(0f, -80f), new Vector2(22f, 38f), 6f);
        return Sdf.Subtract(Sdf.Union(roof, body), door);
    }

    private static float StarShape(Vector2 p) => StarDistance(p, 118f, 50f, 8f) - 4f;

    /// <summary>A five-pointed star standing point up: its tips <paramref name="outer"/> and its notches <paramref name="inner"/> from a centre <paramref name="drop"/> below the origin.</summary>
    internal static float StarDistance(Vector2 p, float outer, float inner, float drop)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var radius = i % 2 == 0 ? outer : inner;
            points[i] = (radius * Sdf.Direction(90f + (i * 36f))) + new Vector2(0f, -drop);
        }

        return Sdf.Polygon(p, points);
    }

    // Seams between the folded fingers and along the thumb, so the hand reads as a hand when small.
    private static float FingerCreases(Vector2 p)
    {
        var d = Sdf.Capsule(p, new(46f, 6f), new(46f, -30f), 7f);
        d = Sdf.Union(d, Sdf.Capsule(p, new(76f, -6f), new(76f, -34f), 7f));
        d = Sdf.Union(d, Sdf.Capsule(p, new(14f, 10f), new(14f, -34f), 7f));
        return Sdf.Union(d, Sdf.Capsule(p, new(-22f, -34f), new(-4f, -60f), 7f));
    }

    private static float FingerShape(Vector2 p)
    {
        var index = Sdf.Capsule(p, new(0f, 100f), new(0f, -10f), 44f);
        var palm = Sdf.RoundedBox(p, new Vector2(22f, -64f), new Vector2(64f, 50f), 30f);
        var middle = Sdf.Capsule(p, new(30f, 10f), new(30f, -40f), 40f);
        var ring = Sdf.Capsule(p, new(62f, 2f), new(62f, -40f), 38f);
        var little = Sdf.Capsule(p, new(88f, -12f), new(88f, -46f), 32f);
        var thumb = Sdf.Capsule(p, new(-52f, -18f), new(-18f, -68f), 40f);
        var hand = Sdf.Union(Sdf.Union(Sdf.Union(index, palm), Sdf.Union(middle, ring)), Sdf.Union(little, thumb));
        return hand;
    }
}
