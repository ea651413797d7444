using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Session.Replays;

/// <summary>Writes down every win and loss of a game as it is announced, with the level, the speed and the charge multiplier.</summary>
internal sealed class VerdictLog
{
    private readonly List<Verdict> verdicts = [];
    private readonly Engine engine;
    private readonly IntVariable? level;
    private readonly FloatVariable? speed;
    private readonly FloatVariable? multiplier;

    public VerdictLog(Engine engine)
    {
        this.engine = engine;
        level = engine.Assets.Find(GameAssetIds.CurrentLevel);
        speed = engine.Assets.Find(GameAssetIds.CurrentSpeed);
        multiplier = engine.Assets.Find(GameAssetIds.RechargeSpeedMultiplier);
        engine.Assets.Find(GameAssetIds.LevelWin)?.Subscribe(() => Add(true), nameof(VerdictLog));
        engine.Assets.Find(GameAssetIds.LevelLose)?.Subscribe(() => Add(false), nameof(VerdictLog));
    }

    public IReadOnlyList<Verdict> Verdicts => verdicts;

    /// <summary>Makes room for <paramref name="more"/> verdicts beyond those held, so that they are written down without allocating.</summary>
    public void Reserve(int more) => verdicts.EnsureCapacity(verdicts.Count + more);

    /// <summary>Called with each verdict as it comes.</summary>
    public event Action<Verdict>? Announced;

    private void Add(bool won)
    {
        var verdict = new Verdict(engine.Time.FrameCount, (level?.Value ?? 0) + 1, won, speed?.Value ?? 0f, multiplier?.Value ?? 1f);
        verdicts.Add(verdict);
        Announced?.Invoke(verdict);
    }
}
