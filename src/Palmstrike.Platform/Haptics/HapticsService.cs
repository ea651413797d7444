using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Loop;

namespace Palmstrike.Platform.Haptics;

/// <summary>
/// The engine's haptics. Every request played is recorded (and written to the log as
/// "Haptic &lt;kind&gt;" when <see cref="Verbose"/> is on), then handed to the host's backend, if it
/// set one: a desktop has no motor, but a game controller may rumble.
/// </summary>
public sealed class HapticsService
{
    // Enough history for a test or a debug overlay; a long session must not grow it without end.
    private const int MaximumRecorded = 512;

    // Made at its full size: growing it in play would allocate in the middle of a level.
    private readonly List<HapticRequest> requests = new(MaximumRecorded);
    private readonly GameTime time;
    private readonly Log log;
    private double continuousEndsAt = double.NegativeInfinity;
    private IHapticsBackend? backend;

    internal HapticsService(GameTime time, Log log)
    {
        this.time = time;
        this.log = log;
    }

    /// <summary>Called for every request that is played.</summary>
    public event Action<HapticRequest>? Requested;

    /// <summary>The device requests go to after they are recorded; none by default.</summary>
    public IHapticsBackend? Backend => backend;

    /// <summary>Haptics globally on. While off, requests are dropped.</summary>
    public bool IsActive { get; set; } = true;

    /// <summary>Writes every request to the log at info level.</summary>
    public bool Verbose { get; set; }

    /// <summary>The most recent requests, oldest first.</summary>
    public IReadOnlyList<HapticRequest> Requests => requests;

    /// <summary>True while a continuous haptic is running (until its duration has passed in real time, or it is stopped).</summary>
    public bool IsContinuousPlaying => time.RealTimeAsDouble < continuousEndsAt;

    /// <summary>Plays one fixed pattern. <see cref="HapticKind.None"/> plays nothing.</summary>
    public void Play(HapticKind kind)
    {
        if (!IsKind(kind))
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a haptic kind.");
        }

        if (!IsActive || kind == HapticKind.None)
        {
            return;
        }

        Record(new HapticRequest(HapticRequestType.Pattern, kind, 1f, 0f, 0f, time.RealTimeAsDouble));
    }

    /// <summary>
    /// Starts a continuous haptic; it replaces one that is running. Intensity and sharpness are clamped
    /// to 0..1.
    /// </summary>
    public void PlayContinuous(float intensity, float sharpness, float duration, HapticKind fallback = HapticKind.None)
    {
        if (float.IsNaN(intensity) || float.IsNaN(sharpness))
        {
            throw new ArgumentException($"Intensity ({intensity}) and sharpness ({sharpness}) must be numbers.", nameof(intensity));
        }

        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A continuous haptic lasts zero or more seconds.");
        }

        if (!IsKind(fallback))
        {
            throw new ArgumentOutOfRangeException(nameof(fallback), fallback, "Not a haptic kind.");
        }

        if (!IsActive)
        {
            return;
        }

        var now = time.RealTimeAsDouble;
        continuousEndsAt = now + duration;
        Record(new HapticRequest(HapticRequestType.Continuous, fallback, Math.Clamp(intensity, 0f, 1f), Math.Clamp(sharpness, 0f, 1f), duration, now));
    }

    /// <summary>Stops the continuous haptic. The request is recorded even when none runs.</summary>
    public void StopContinuous()
    {
        continuousEndsAt = double.NegativeInfinity;
        Record(new HapticRequest(HapticRequestType.Stop, HapticKind.None, 0f, 0f, 0f, time.RealTimeAsDouble));
    }

    /// <summary>Sends every later request to <paramref name="device"/> as well (null: to nothing).</summary>
    public void UseBackend(IHapticsBackend? device) => backend = device;

    /// <summary>Forgets the recorded requests.</summary>
    public void ClearRequests() => requests.Clear();

    // The kinds run from 0 to None without gaps. Enum.IsDefined reads a cache the runtime may drop at a
    // garbage collection and then builds again, allocating in whichever frame plays the next haptic.
    private static bool IsKind(HapticKind kind) => (uint)kind <= (uint)HapticKind.None;

    private void Record(in HapticRequest request)
    {
        if (requests.Count == MaximumRecorded)
        {
            requests.RemoveRange(0, MaximumRecorded / 2);
        }

        requests.Add(request);
        if (Verbose)
        {
            log.Info(HapticLogLines.For(request));
        }

        if (backend is not null)
        {
            try
            {
                backend.Play(request);
            }
            catch (Exception exception)
            {
                // A controller that fails must not take the game with it; the request stays recorded.
                log.Error($"Haptics: {exception.GetType().Name}: {exception.Message}");
            }
        }

        Requested?.Invoke(request);
    }
}
