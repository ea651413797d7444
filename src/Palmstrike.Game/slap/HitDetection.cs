using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// The win area: a trigger volume that keeps the shared flag true while the hand is inside it.
/// The flag follows the last enter or leave of a collider tagged "Hand"; it does not count them.
/// </summary>
public sealed class HitDetection : Component
{
    private const string HandTag = GameTags.Hand;

    // Only the editor's drawing of the volume uses it.
    private BoxCollider? _collider;

    public Color gizmoColor = new(0f, 1f, 0f, 0.25f);

    public BoolVariable IsHandInsideCorrectArea = null!;

    /// <summary>Handler of the level-loaded event: the hand counts as outside until the volume reports it again.</summary>
    public void OnLevelLoad() => IsHandInsideCorrectArea.Value = false;

    protected override void OnSettingsApplied() => _collider = GetComponent<BoxCollider>();

    protected override void OnCreate() => IsHandInsideCorrectArea.Value = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(HandTag))
        {
            IsHandInsideCorrectArea.Value = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag(HandTag))
        {
            IsHandInsideCorrectArea.Value = false;
        }
    }
}
