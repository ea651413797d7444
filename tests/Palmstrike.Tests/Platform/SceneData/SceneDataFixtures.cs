/*
 * Supplies the component that the scene data tests describe in JSON, and the registry through
 * which a loader finds it by type name. Types() adds Probe to the set made by GameTypes.Create(),
 * and the tests hand the result to a SceneLoader. The loader fills the fields of Probe, and its
 * hooks and handlers leave traces in Calls, Slaps, LastLevel, count and offset for the tests to
 * read back.
 */
using System.Numerics;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Audio;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Platform.SceneData;

public enum ProbeMood
{
    Calm,
    Angry,
}

/// <summary>A component with one field of every kind scene data can set, and handlers to bind.</summary>
public sealed class Probe : Component
{
    public float speed;

    /// <summary>Named like a key the loader keeps for itself; set through "fields".</summary>
    public string id = string.Empty;
    public int count;
    public string label = string.Empty;
    public bool flag;
    public ProbeMood mood;
    public Color tint;
    public Vector3 offset;
    public FloatVariable? speedVariable;
    public FloatReference limit = new();
    public IntReference level = new();
    public SceneObjectReference focus = new();
    public SceneObject? other;
    public Transform? otherTransform;
    public Probe? partner;
    public List<ProbeStep> steps = [];
    public CallbackList onDone = new();
    public AnimationCurve? curve;
    public AudioClip? clip;

    /// <summary>
    /// Private, yet set from JSON under "hidden" because of the attribute; Hidden lets a test read
    /// the result.
    /// </summary>
    [SerializeField]
    private float hidden;

    public float Hidden => hidden;

    /// <summary>Checks its value the way engine properties do.</summary>
    public float Radius
    {
        get => field;
        set => field = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A radius cannot be negative.");
    }

    public List<string> Calls { get; } = [];

    public int Slaps { get; private set; }

    /// <summary>
    /// Starts at -1 so that a received index of 0 can be told from no call.
    /// </summary>
    public int LastLevel { get; private set; } = -1;

    public void OnSlap() => Slaps++;

    public void OnLevel(int index) => LastLevel = index;

    public void Count() => count++;

    public void Aim(Vector2 direction) => offset = new Vector3(direction, 0);

    /// <summary>
    /// Records speed as it stands when the hook runs, so "settings 3.5" proves the field was filled
    /// beforehand.
    /// </summary>
    protected internal override void OnSettingsApplied() => Calls.Add("settings " + speed);

    protected internal override void OnCreate() => Calls.Add("create");
}

public sealed class ProbeStep
{
    public float time;
    public float multiplyValue;
}

internal static class SceneDataFixtures
{
    public static ComponentTypeRegistry Types()
    {
        var types = GameTypes.Create();
        types.Register<Probe>();
        return types;
    }
}
