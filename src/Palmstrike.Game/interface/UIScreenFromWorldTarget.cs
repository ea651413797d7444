using System.Numerics;
using Palmstrike.Platform.Cameras;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.UI;

/// <summary>
/// Keeps an interface element over a point of the 3D world: after every frame it projects the
/// target (plus a world offset) to the screen and sets the element's anchored position as an offset
/// from the screen centre, in canvas units, plus a canvas offset. The element's anchors belong at
/// the centre of a canvas that fills the screen.
/// </summary>
public sealed class UIScreenFromWorldTarget : Component
{
    /// <summary>The world object to follow; nothing moves while it is unset.</summary>
    public Transform? target;

    /// <summary>World units added to the target's position before projecting.</summary>
    public Vector3 worldOffset;

    /// <summary>Canvas units added to the placed position (z unused).</summary>
    public Vector3 screenOffset;

    /// <summary>The element's own rectangle; taken from its object on the first frame.</summary>
    public RectTransform? rect;

    /// <summary>The nearest canvas on the element or above it; taken on the first frame.</summary>
    public Canvas? canvas;

    /// <summary>Kept for scene data; no step reads it.</summary>
    public Image? img;

    private Camera cam = null!;

    public void SetTargetObject(SceneObject target) => this.target = target.Transform;

    public void SetTargetTransform(Transform targetTransform) => target = targetTransform;

    protected override void OnStart()
    {
        cam = Engine.Cameras.Main!;
        rect = GetComponent<RectTransform>();
        canvas = GetComponentInParent<Canvas>();
    }

    protected override void OnLateUpdate()
    {
        if (target is null || target.SceneObject.IsDestroyed || canvas is null || rect is null)
        {
            return;
        }

        var p = cam.WorldToScreenPoint(target.Position + worldOffset);
        var s = canvas.ScaleFactor;
        rect.AnchoredPosition = new Vector2(
            ((p.X - (cam.PixelWidth * 0.5f)) / s) + screenOffset.X,
            ((p.Y - (cam.PixelHeight * 0.5f)) / s) + screenOffset.Y);
    }
}
