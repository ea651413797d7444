namespace Palmstrike.Platform.Loop;

/// <summary>Runs an engine with no window: the same frame loop, with fixed frame lengths.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Engine engine, float frameSeconds = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (frameSeconds <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame must last some time.");
        }

        Engine = engine;
        FrameSeconds = frameSeconds;
    }

    public Engine Engine { get; }

    public float FrameSeconds { get; }

    /// <summary>Set to stop <see cref="Run"/> after the current frame.</summary>
    public bool QuitRequested { get; set; }

    public void Frame() => Engine.Tick(FrameSeconds);

    /// <summary>Runs frames until the count is reached or a quit is asked for.</summary>
    public long Run(long frames)
    {
        long ran = 0;
        while (ran < frames && !QuitRequested)
        {
            Engine.Tick(FrameSeconds);
            ran++;
        }

        return ran;
    }
}
