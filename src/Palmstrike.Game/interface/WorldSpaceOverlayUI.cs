using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.UI;

/// <summary>
/// Makes interface elements draw over the 3D world whatever its depth: on its first frame it gives
/// each element a copy of its material with the depth-test comparison set to pass always. Elements
/// that share a material share one copy; text labels keep theirs.
/// </summary>
public sealed class WorldSpaceOverlayUI : Component
{
    /// <summary>The interface shaders' depth-test comparison property.</summary>
    public const string shaderTestMode = "_UiDepthTest";

    /// <summary>The comparison written: 0 disabled, 1 never, 2 less, 3 equal, 4 less or equal, 5 greater, 6 not equal, 7 greater or equal, 8 always.</summary>
    public int desiredUIComparison = 8;

    /// <summary>The elements to treat; left empty, every graphic in this object's hierarchy, inactive ones included.</summary>
    public Graphic[] uiElementsToApplyTo = [];

    private readonly Dictionary<Material, Material> materialMappings = [];

    protected override void OnStart() => ApplyOverlayMode();

    private void ApplyOverlayMode()
    {
        if (uiElementsToApplyTo.Length == 0)
        {
            uiElementsToApplyTo = GetComponentsInChildren<Graphic>(includeInactive: true);
        }

        foreach (var element in uiElementsToApplyTo)
        {
            if (element.SceneObject.GetComponent<TextLabel>() is not null)
            {
                continue;
            }

            var source = element.MaterialForRendering;
            if (source is null)
            {
                Engine.Log.Error("WorldSpaceOverlayUI: skipping target without material " + element.SceneObject.Name + "." + element.GetType().Name);
                continue;
            }

            if (!materialMappings.TryGetValue(source, out var copy))
            {
                copy = new Material(source);
                materialMappings[source] = copy;
            }

            copy.SetInt(shaderTestMode, desiredUIComparison);
            element.Material = copy;
        }
    }
}
