using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.UI;

/// <summary>
/// The interface pictures the game draws by code beside its icons (<see cref="GameIcons"/>): the pause button's two
/// faces (a white tile with a dark glyph, readable on sky and on sand) and the tutorial finger's
/// frames. The pixels are made once a run and shared by every engine; each engine gets its own
/// sprites over them, registered as "sprite/NAME".
/// </summary>
public static class InterfaceArt
{
    public const string PauseButton = "pause_button";
    public const string ResumeButton = "resume_button";

    /// <summary>The level list's small pictures of each target kind, and the lock of a level not reached yet ("target_KIND", "lock").</summary>
    public static readonly string[] TargetIcons = ["target_tv", "target_watermelon", "target_fly", "target_person", "target_tower"];

    public const string Lock = "lock";

    /// <summary>The charge bands' glows, each brightest at its window edge and fading out inwards: left, right, bottom, top.</summary>
    public static readonly string[] BandGlows = ["band_glow_left", "band_glow_right", "band_glow_bottom", "band_glow_top"];

    /// <summary>A switch's two faces: a green track with its knob to the right, a grey one with it to the left.</summary>
    public const string SwitchOn = "switch_on";
    public const string SwitchOff = "switch_off";

    /// <summary>A soft glow, full at the bottom and fading out upwards, stretched along a charge band.</summary>
    public const string BandGlow = "band_glow";

    /// <summary>The keyboard focus: a rounded outline, sliced to fit any control.</summary>
    public const string FocusRing = "focus_ring";

    /// <summary>A plump star with a darker rim, for the stars a win earns; tinted gold when earned, pale when not.</summary>
    public const string StarMedal = "star_medal";

    /// <summary>The tutorial frames in playing order: touch, drag, hold (charging), swipe, lift.</summary>
    public static readonly string[] TutorialFrames = ["tutorial_touch", "tutorial_drag", "tutorial_hold", "tutorial_swipe", "tutorial_lift"];

    /// <summary>Width and height of a tutorial frame; the fingertip sits at <see cref="FingertipPivot"/>.</summary>
    public const int FrameSize = 256;

    /// <summary>The fingertip's place in a tutorial frame, as a pivot (0..1 from the bottom left).</summary>
    public static readonly Vector2 FingertipPivot = new(0.5f, 0.78f);

    /// <summary>The file in the data folder that keeps the pictures between starts.</summary>
    public const string CacheFileName = "pictures.cache";

    private const int TileSize = 192;

    private static readonly Lazy<IReadOnlyList<Sprite>> Pictures = new(Draw);
    private static readonly Lock CacheGate = new();
    private static (string Folder, IReadOnlyList<Sprite> Pictures)? fromCache;

    /// <summary>Registers the pictures, and the icons, with the engine's assets, once; later calls do nothing.</summary>
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GameIcons.For(engine);

        // A game that keeps its data on disk keeps the pictures there too, as it does its icons.
        var folder = engine.Settings.DatabasePath is { } database ? Path.GetDirectoryName(database) : null;
        foreach (var picture in PicturesFor(folder))
        {
            var id = "sprite/" + picture.Name;
            if (!engine.Assets.Contains(id))
            {
                engine.Assets.Add(new Sprite(picture.Name, picture.Width, picture.Height, picture.Pixels, picture.Border, picture.PixelsPerUnit), id);
            }
        }
    }

    /// <summary>
    /// The pictures from the cache in <paramref name="cacheFolder"/> when it holds this build's; otherwise drawn
    /// (once a process) and written there for the next start. Drawing them takes a start-up several times as
    /// long as reading them. A process reads one folder's cache once, and none once it has drawn them.
    /// </summary>
    public static IReadOnlyList<Sprite> PicturesFor(string? cacheFolder)
    {
        if (cacheFolder is null || Pictures.IsValueCreated)
        {
            return Pictures.Value;
        }

        lock (CacheGate)
        {
            if (fromCache is not { } known || known.Folder != cacheFolder)
            {
                fromCache = known = (cacheFolder, ReadOrDraw(cacheFolder));
            }

            return known.Pictures;
        }
    }

    /// <summary>The pictures as the cache in <paramref name="cacheFolder"/> holds them, or drawn and written there.</summary>
    internal static IReadOnlyList<Sprite> ReadOrDraw(string cacheFolder)
    {
        var key = IconCache.CodeKeyOf(typeof(InterfaceArt));
        if (IconCache.TryRead(cacheFolder, key, CacheFileName) is { } cached && Names().All(name => cached.Any(picture => picture.Name == name)))
        {
            return cached;
        }

        var drawn = Pictures.Value;
        IconCache.TryWrite(cacheFolder, key, drawn, CacheFileName);
        return drawn;
    }

    /// <summary>The name of every picture <see cref="Draw"/> makes.</summary>
    private static IEnumerable<string> Names() =>
        [PauseButton, ResumeButton, BandGlow, SwitchOn, SwitchOff, FocusRing, StarMedal, .. TargetIcons, Lock, .. TutorialFrames, .. BandGlows];

    private static IReadOnlyList<Sprite> Draw()
    {
        var tip = new Vector2(0f, (FingertipPivot.Y - 0.5f) * FrameSize);
        return
        [
            Tile(PauseButton, p => Sdf.Union(Sdf.RoundedBox(p, new Vector2(-24f, 0f), new Vector2(14f, 44f), 7f), Sdf.RoundedBox(p, new Vector2(24f, 0f), new Vector2(14f, 44f), 7f))),
            Tile(ResumeButton, p => Sdf.Polygon(p, [new(-30f, -46f), new(-30f, 46f), new(48f, 0f)]) - 6f),
            Glow(BandGlow),
            Switch(SwitchOn, on: true),
            Switch(SwitchOff, on: false),
            SpriteFactory.Rasterize(FocusRing, 96, 96, p => MathF.Abs(Sdf.RoundedBox(p, Vector2.Zero, new Vector2(41f), 30f)) - 6f, new Vector4(40f)),
            SpriteFactory.Rasterize(StarMedal, 256, 256, MedalStar, outlineWidth: 13f, outlineShade: 0.62f),
            Picture(TargetIcons[0], Television, TelevisionDetail),
            Picture(TargetIcons[1], Watermelon, WatermelonDetail),
            Picture(TargetIcons[2], Fly, FlyDetail),
            Picture(TargetIcons[3], Person, PersonDetail),
            Picture(TargetIcons[4], Tower, TowerDetail),
            Picture(Lock, LockShape, p => Sdf.Union(Sdf.Circle(p, new Vector2(0f, -30f), 18f), Sdf.Capsule(p, new Vector2(0f, -40f), new Vector2(0f, -76f), 16f))),
            Frame(TutorialFrames[0], p => Sdf.Union(Finger(p, tip, 0f), Sdf.Ring(p, tip, 46f, 10f))),
            Frame(TutorialFrames[1], p => Sdf.Union(Finger(p, tip, 0f), Trail(p, tip, new Vector2(0f, 1f)))),
            Frame(TutorialFrames[2], p => Sdf.Union(Finger(p, tip, 0f), Sparks(p, tip))),
            Frame(TutorialFrames[3], p => Sdf.Union(Finger(p, tip, -12f), Trail(p, tip, new Vector2(0f, -1f)))),
            Frame(TutorialFrames[4], p => Finger(p, tip + new Vector2(0f, -10f), 8f)),
            Glow(BandGlows[0], horizontal: true, edgeFirst: true),
            Glow(BandGlows[1], horizontal: true, edgeFirst: false),
            Glow(BandGlows[2], horizontal: false, edgeFirst: false),
            Glow(BandGlows[3], horizontal: false, edgeFirst: true),
        ];
    }

    /// <summary>
    /// A white strip whose alpha falls from its edge side to nothing, eased so the glow is soft: across
    /// the strip when <paramref name="horizontal"/>, else down it (row 0 is the top, so a top glow has
    /// its edge first).
    /// </summary>
    private static Sprite Glow(string name, bool horizontal, bool edgeFirst)
    {
        const int Length = 64;
        const int Across = 4;
        var width = horizontal ? Length : Across;
        var height = horizontal ? Across : Length;
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var along = horizontal ? x : y;
                var fromEdge = (edgeFirst ? along : Length - 1 - along) / (float)(Length - 1);
                var fade = 1f - fromEdge;
                var index = ((y * width) + x) * 4;
                pixels[index] = pixels[index + 1] = pixels[index + 2] = 255;
                pixels[index + 3] = (byte)MathF.Round(255f * fade * fade * (3f - (2f * fade)));
            }
        }

        return new Sprite(name, width, height, pixels);
    }

    private static Sprite Glow(string name)
    {
        const int width = 4;
        const int height = 64;
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Row 0 is the top: clear there, strongest at the bottom edge.
            var t = (y + 0.5f) / height;
            var alpha = (byte)(MathF.Pow(t, 1.6f) * 255f);
            for (var x = 0; x < width; x++)
            {
                var i = ((y * width) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = alpha;
            }
        }

        return new Sprite(name, width, height, pixels);
    }

    // A pill-shaped track in its colour with a white knob at one end, each with a dark edge.
    private static Sprite Switch(string name, bool on)
    {
        const int width = 200;
        const int height = 110;
        var track = on ? new Vector3(0.114f, 0.478f, 0.212f) : new Vector3(0.353f, 0.392f, 0.455f);
        var knobCentre = new Vector2(on ? 45f : -45f, 0f);
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f - (width / 2f), (height / 2f) - y - 0.5f);
                var trackDistance = Sdf.RoundedBox(p, Vector2.Zero, new Vector2(96f, 51f), 51f);
                var knobDistance = Sdf.Circle(p, knobCentre, 40f);
                var colour = Vector3.Lerp(track * 0.55f, track, SpriteFactory.Coverage(trackDistance + 5f));
                colour = Vector3.Lerp(colour, new Vector3(0.16f, 0.2f, 0.28f), SpriteFactory.Coverage(knobDistance));
                colour = Vector3.Lerp(colour, Vector3.One, SpriteFactory.Coverage(knobDistance + 4f));
                var alpha = SpriteFactory.Coverage(trackDistance);
                var i = ((y * width) + x) * 4;
                pixels[i] = (byte)(colour.X * 255f);
                pixels[i + 1] = (byte)(colour.Y * 255f);
                pixels[i + 2] = (byte)(colour.Z * 255f);
                pixels[i + 3] = (byte)(alpha * 255f);
            }
        }

        return new Sprite(name, width, height, pixels);
    }

    // A white rounded tile with a dark outline; the glyph is drawn in the outline's shade.
    private static Sprite Tile(string name, Func<Vector2, float> glyph) => SpriteFactory.Rasterize(
        name, TileSize, TileSize, p => Sdf.RoundedBox(p, Vector2.Zero, new Vector2(88f), 40f), outlineWidth: 8f, outlineShade: 0.16f, detail: glyph);

    private static Sprite Frame(string name, Func<Vector2, float> shape) => SpriteFactory.Rasterize(
        name, FrameSize, FrameSize, shape, outlineWidth: 7f, outlineShade: 0.2f);

    // A list picture: a tinted shape with a darker rim and darker details, readable at 90 pixels.
    private static Sprite Picture(string name, Func<Vector2, float> shape, Func<Vector2, float> detail) => SpriteFactory.Rasterize(
        name, 256, 256, shape, outlineWidth: 11f, outlineShade: 0.35f, detail: detail);

    private static float Television(Vector2 p)
    {
        var body = Sdf.RoundedBox(p, new Vector2(0f, -16f), new Vector2(108f, 80f), 28f);
        var antennae = Sdf.Union(Sdf.Capsule(p, new Vector2(-8f, 60f), new Vector2(-52f, 116f), 14f), Sdf.Capsule(p, new Vector2(8f, 60f), new Vector2(52f, 116f), 14f));
        var feet = Sdf.Union(Sdf.Capsule(p, new Vector2(-60f, -96f), new Vector2(-72f, -118f), 16f), Sdf.Capsule(p, new Vector2(60f, -96f), new Vector2(72f, -118f), 16f));
        return Sdf.Union(Sdf.Union(body, antennae), feet);
    }

    private static float TelevisionDetail(Vector2 p) =>
        Sdf.Union(Sdf.RoundedBox(p, new Vector2(-18f, -16f), new Vector2(66f, 56f), 18f), Sdf.Circle(p, new Vector2(78f, 10f), 11f));

    private static float Watermelon(Vector2 p) => MathF.Max(Sdf.Circle(p, new Vector2(0f, 44f), 118f), p.Y - 44f);

    private static float WatermelonDetail(Vector2 p)
    {
        // The rind's line along the curve, and seeds in the red.
        var rind = MathF.Max(Sdf.Ring(p, new Vector2(0f, 44f), 92f, 10f), p.Y - 30f);
        var seeds = Sdf.Circle(p, new Vector2(-40f, 0f), 10f);
        seeds = Sdf.Union(seeds, Sdf.Circle(p, new Vector2(0f, -30f), 10f));
        seeds = Sdf.Union(seeds, Sdf.Circle(p, new Vector2(40f, 0f), 10f));
        seeds = Sdf.Union(seeds, Sdf.Circle(p, new Vector2(-20f, 22f), 9f));
        seeds = Sdf.Union(seeds, Sdf.Circle(p, new Vector2(22f, 22f), 9f));
        return Sdf.Union(rind, seeds);
    }

    private static float Fly(Vector2 p)
    {
        var wings = Sdf.Union(Sdf.Circle(p, new Vector2(-62f, 40f), 50f), Sdf.Circle(p, new Vector2(62f, 40f), 50f));
        var body = Sdf.Capsule(p, new Vector2(0f, 10f), new Vector2(0f, -70f), 96f);
        var head = Sdf.Circle(p, new Vector2(0f, 62f), 40f);
        return Sdf.Union(Sdf.Union(wings, body), head);
    }

    private static float FlyDetail(Vector2 p)
    {
        var eyes = Sdf.Union(Sdf.Circle(p, new Vector2(-18f, 70f), 13f), Sdf.Circle(p, new Vector2(18f, 70f), 13f));
        var stripes = Sdf.Union(Sdf.Capsule(p, new Vector2(-30f, -20f), new Vector2(30f, -20f), 12f), Sdf.Capsule(p, new Vector2(-26f, -60f), new Vector2(26f, -60f), 12f));
        return Sdf.Union(eyes, stripes);
    }

    private static float Person(Vector2 p) =>
        Sdf.Union(Sdf.Circle(p, new Vector2(0f, 62f), 52f), Sdf.RoundedBox(p, new Vector2(0f, -70f), new Vector2(78f, 62f), 46f));

    private static float PersonDetail(Vector2 p)
    {
        var eyes = Sdf.Union(Sdf.Circle(p, new Vector2(-18f, 70f), 9f), Sdf.Circle(p, new Vector2(18f, 70f), 9f));
        return Sdf.Union(eyes, Sdf.Arc(p, new Vector2(0f, 56f), 20f, 8f, 200f, 340f));
    }

    private static float Tower(Vector2 p)
    {
        var q = Rotate(p - new Vector2(0f, -118f), -9f) + new Vector2(0f, -118f);
        return Sdf.Union(Sdf.RoundedBox(q, new Vector2(0f, -6f), new Vector2(48f, 112f), 12f), Sdf.RoundedBox(q, new Vector2(0f, 112f), new Vector2(34f, 14f), 6f));
    }

    private static float TowerDetail(Vector2 p)
    {
        var q = Rotate(p - new Vector2(0f, -118f), -9f) + new Vector2(0f, -118f);
        var d = float.MaxValue;
        for (var i = 0; i < 4; i++)
        {
            var y = -80f + (i * 48f);
            d = Sdf.Union(d, Sdf.Capsule(q, new Vector2(-38f, y), new Vector2(38f, y), 9f));
        }

        return d;
    }

    private static float LockShape(Vector2 p) =>
        Sdf.Union(Sdf.RoundedBox(p, new Vector2(0f, -44f), new Vector2(84f, 66f), 18f), Sdf.Arc(p, new Vector2(0f, 30f), 52f, 24f, 0f, 180f));

    // Five points with rounded tips and a round belly, so it reads as a cartoon star even when small.
    private static float MedalStar(Vector2 p) => GameIcons.StarDistance(p, 104f, 52f, 6f) - 14f;

    /// <summary>A hand pointing up, its index fingertip at <paramref name="tip"/>, turned by <paramref name="tiltDegrees"/> about the tip.</summary>
    private static float Finger(Vector2 p, Vector2 tip, float tiltDegrees)
    {
        var q = Rotate(p - tip, -tiltDegrees);
        var index = Sdf.Capsule(q, new Vector2(0f, -22f), new Vector2(0f, -110f), 44f);
        var palm = Sdf.RoundedBox(q, new Vector2(20f, -150f), new Vector2(52f, 42f), 26f);
        var knuckles = Sdf.Capsule(q, new Vector2(26f, -118f), new Vector2(66f, -126f), 38f);
        var thumb = Sdf.Capsule(q, new Vector2(-36f, -130f), new Vector2(-14f, -168f), 34f);
        return Sdf.Union(Sdf.Union(index, palm), Sdf.Union(knuckles, thumb));
    }

    // Three dots behind a finger moving along the direction: where it came from.
    private static float Trail(Vector2 p, Vector2 tip, Vector2 cameFrom)
    {
        var d = float.MaxValue;
        for (var i = 1; i <= 3; i++)
        {
            d = Sdf.Union(d, Sdf.Circle(p, tip + (cameFrom * (24f + (i * 22f))) + new Vector2(62f, 0f), 9f - (i * 1.5f)));
        }

        return d;
    }

    // Short strokes radiating from the fingertip: the charge building.
    private static float Sparks(Vector2 p, Vector2 tip)
    {
        var d = float.MaxValue;
        foreach (var angle in (ReadOnlySpan<float>)[20f, 60f, 100f, 140f, 180f])
        {
            var direction = Sdf.Direction(angle);
            d = Sdf.Union(d, Sdf.Capsule(p, tip + (direction * 40f), tip + (direction * 62f), 10f));
        }

        return d;
    }

    /// <summary>The point turned anticlockwise by <paramref name="degrees"/> about the origin.</summary>
    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(r);
        return new Vector2((v.X * c) - (v.Y * s), (v.X * s) + (v.Y * c));
    }
}
