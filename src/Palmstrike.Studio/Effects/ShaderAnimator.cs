using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

namespace Corvane;

/// <summary>
/// Runs named float properties of a set of renderers' materials towards their final values, one unit
/// a second of game time, frame by frame. Idle, the component disables itself; starting a transition
/// enables it again. A parameter's running value is kept between transitions, so
/// <see cref="StartTransition"/> on a finished parameter only writes its final value once more;
/// <see cref="RestartTransition"/> sends it back to its initial value first, for effects that should
/// play again on every hit.
/// </summary>
public sealed class ShaderAnimator : Component
{
    [SerializeField]
    private List<ShaderParamFloat> shaderParams = [];

    [SerializeField]
    private List<Renderer> meshes = [];

    private readonly List<ShaderParamFloat> paramsEnabled = [];

    private List<ShaderParamFloat> paramDisabled = null!;

    private bool prepared;

    /// <summary>Handler: starts the first parameter named <paramref name="paramName"/> (exact, case-sensitive); an unknown name does nothing.</summary>
    public void StartTransition(string paramName)
    {
        Prepare();
        foreach (var candidate in paramDisabled)
        {
            if (string.Equals(candidate.param, paramName, StringComparison.Ordinal))
            {
                paramsEnabled.Add(candidate);

                Enabled = true;
                return;
            }
        }
    }

    /// <summary>Handler: puts the parameter back to its initial value, then starts it, so the effect plays in full again.</summary>
    public void RestartTransition(string paramName)
    {
        Prepare();
        foreach (var candidate in paramDisabled)
        {
            if (string.Equals(candidate.param, paramName, StringComparison.Ordinal))
            {
                candidate.Begin();
                StartTransition(paramName);
                return;
            }
        }
    }

    /// <summary>Adds a renderer that receives the values from the next frame on.</summary>
    public void AddRenderer(Renderer renderer) => meshes.Add(renderer);

    /// <summary>
    /// The renderers it will drive get their own material copies as the level is built, even when this
    /// component starts disabled and prepares only at its first transition, in the middle of play.
    /// </summary>
    protected override void OnCreate()
    {
        // Room for every parameter running, twice (a start while it runs adds it again).
        paramsEnabled.Capacity = Math.Max(paramsEnabled.Capacity, shaderParams.Count * 2);
        if (meshes.Count > 0)
        {
            for (var m = 0; m < meshes.Count; m++)
            {
                _ = meshes[m].Material;
            }

            return;
        }

        foreach (var renderer in GetComponentsInChildren<Renderer>())
        {
            _ = renderer.Material;
        }
    }

    protected override void OnStart() => Prepare();

    protected override void OnUpdate()
    {
        if (paramsEnabled.Count == 0)
        {
            Enabled = false;
            return;
        }

        var step = Engine.Time.DeltaTime;
        for (var i = paramsEnabled.Count - 1; i >= 0; i--)
        {
            var p = paramsEnabled[i];
            p.Advance(step);
            for (var m = meshes.Count - 1; m >= 0; m--)
            {
                meshes[m].Material?.SetFloat(p.param, p.CurrentValue);
            }

            if (p.IsCompleted)
            {
                // Every parameter stays in the idle list while it runs (a start looks it up there), so a
                // finished one is not added again: the list kept growing by one at every hit.
                paramsEnabled.Remove(p);
                if (!paramDisabled.Contains(p))
                {
                    paramDisabled.Add(p);
                }
            }
        }
    }

    // Done on the first frame, or at the first transition when that comes earlier (a component that
    // starts disabled has not had its first frame when scene data starts it).
    private void Prepare()
    {
        if (prepared)
        {
            return;
        }

        prepared = true;
        paramDisabled = [.. shaderParams];
        if (meshes.Count == 0)
        {
            // Its own renderers come in twice (once here, once among the descendants); each then gets
            // every value twice, with the same result.
            meshes.AddRange(SceneObject.GetComponents<Renderer>());
            meshes.AddRange(GetComponentsInChildren<Renderer>());
        }

        // Each renderer gets the copy of its material the values go into now, while the level starts,
        // rather than at its first flash in the middle of play.
        for (var m = 0; m < meshes.Count; m++)
        {
            _ = meshes[m].Material;
        }
    }
}
