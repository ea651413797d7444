using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Puts its interface element on a list of what the play's own pop-ups (the charge meter, the
/// multiplier mark) and a resting hand keep clear of, for as long as the element exists. While the
/// element is hidden it is passed over.
/// </summary>
public sealed class KeepClearOf : Component
{
    public SceneObjectValueList list = null!;

    protected override void OnCreate()
    {
        if (!list.Contains(SceneObject))
        {
            list.Add(SceneObject);
        }
    }

    protected override void OnDestroy() => list.Remove(SceneObject);
}
