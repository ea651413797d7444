namespace Palmstrike.Platform.Scenes;

/// <summary>
/// A batch of objects being built (by a loader or a copy). Their hooks run when the build completes;
/// an abandoned build removes what it made without running any hook. Disposing a build that was not
/// completed abandons it, so that <c>using var build</c> never wakes a tree an exception left half-built.
/// </summary>
public sealed class SceneBuild : IDisposable
{
    private readonly Scene scene;
    private readonly int firstIndex;
    private bool finished;

    internal SceneBuild(Scene scene, int firstIndex)
    {
        this.scene = scene;
        this.firstIndex = firstIndex;
    }

    /// <summary>Runs OnSettingsApplied, then wakes the built objects (OnCreate, OnEnable).</summary>
    public void Complete()
    {
        if (finished)
        {
            return;
        }

        finished = true;
        scene.EndBuild(firstIndex, abandon: false);
    }

    /// <summary>Throws away everything this build created.</summary>
    public void Abandon()
    {
        if (finished)
        {
            return;
        }

        finished = true;
        scene.EndBuild(firstIndex, abandon: true);
    }

    public void Dispose() => Abandon();
}
