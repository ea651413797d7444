using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.UI;

/// <summary>
/// Shows or hides a list of interface elements. Its own object, when listed, is only made clear (so it
/// keeps working as the switch); every other element is switched off or on with its whole hierarchy.
/// Nothing is applied until the first <see cref="Toggle"/> or <see cref="SetState"/>.
/// </summary>
public sealed class ToggleHideUI : Component
{
    public SceneObject[] images = [];

    /// <summary>True shows the elements, false hides them.</summary>
    public bool state = true;

    public void Toggle()
    {
        state = !state;
        ApplyState();
    }

    /// <summary>Stores the argument as the state itself: true shows, false hides (the name is historical).</summary>
    public void SetState(bool isHidden)
    {
        state = isHidden;
        ApplyState();
    }

    private void ApplyState()
    {
        foreach (var item in images)
        {
            if (ReferenceEquals(item, SceneObject))
            {
                SceneObject.GetComponent<Image>()!.Color = state ? Color.White : Color.Clear;
                SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true)!.Color = state ? Color.Black : Color.Clear;
            }
            else
            {
                _Toggle(item);
            }
        }
    }

#pragma warning disable CA1707 // The name is part of the component's declared interface.
    private void _Toggle(SceneObject item)
#pragma warning restore CA1707
    {
        item.SetActive(state);
        foreach (var child in item.Transform.Children)
        {
            _Toggle(child.SceneObject);
        }
    }
}
