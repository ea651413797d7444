using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

/// <summary>Keeps a flag rippling by swinging its "Wave" blend shape back and forth.</summary>
public sealed class FlagWave : Component
{
    /// <summary>Radians of ripple a second.</summary>
    public float speed = 5f;

    private SkinnedMeshRenderer? cloth;
    private int shape = -1;
    private float phase;

    protected override void OnUpdate()
    {
        if (cloth is null)
        {
            cloth = GetComponent<SkinnedMeshRenderer>();
            shape = cloth?.Mesh?.GetBlendShapeIndex(TowerMeshes.WaveShape) ?? -1;
        }

        if (cloth is null || shape < 0)
        {
            return;
        }

        phase = (phase + (Engine.Time.DeltaTime * speed)) % (2 * MathF.PI);
        cloth.SetBlendShapeWeight(shape, 50f + (50f * MathF.Sin(phase)));
    }
}
