using System.Numerics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Stands the four walls that keep a missed swing on screen along the measured play area, and moves
/// them whenever the area changes (a new level's framing, a window reshaped in play). The side walls'
/// inner faces stand on the side limits, so the hand reaches the side bands at any width; the top and
/// bottom ones stand a little inside the view's edges, so a hand charging there stays mostly in sight.
/// The walls are placed around the world origin, where the play area is centred.
/// </summary>
public sealed class PlayAreaWalls : Component
{
    /// <summary>The play area's right limit (world x); the left is its negative.</summary>
    public FloatVariable limitVariableX = null!;

    /// <summary>The play area's top limit (world y); the bottom is its negative.</summary>
    public FloatVariable limitVariableY = null!;

    /// <summary>The four walls; each one left unset is the child of that name ("Left", "Right", "Top", "Bottom").</summary>
    public BoxCollider? left;

    public BoxCollider? right;

    public BoxCollider? top;

    public BoxCollider? bottom;

    /// <summary>How thick each wall is, in world units.</summary>
    public float thickness = 1f;

    /// <summary>How far the walls reach in front of and behind the hand's plane.</summary>
    public float depth = 4f;

    /// <summary>How far outside the side limits the side walls' inner faces stand.</summary>
    public float sideInset;

    /// <summary>How far inside the top and bottom limits the top and bottom walls' inner faces stand.</summary>
    public float verticalInset = 0.5f;

    private float placedX = float.NaN;
    private float placedY = float.NaN;

    /// <summary>Where the inner faces stand for these limits: the side walls' |x| and the top and bottom walls' |y|.</summary>
    public (float Side, float Vertical) InnerFaces(float limitX, float limitY) => (limitX + sideInset, limitY - verticalInset);

    protected override void OnCreate()
    {
        left ??= Child("Left");
        right ??= Child("Right");
        top ??= Child("Top");
        bottom ??= Child("Bottom");
        Follow();
    }

    protected override void OnUpdate() => Follow();

    private void Follow()
    {
        var x = limitVariableX.Value;
        var y = limitVariableY.Value;
        if (x == placedX && y == placedY)
        {
            return;
        }

        // An area not measured (or measured as nothing) leaves the walls where they stood.
        if (!(x > 0f) || !(y > 0f) || !float.IsFinite(x) || !float.IsFinite(y))
        {
            return;
        }

        placedX = x;
        placedY = y;
        var (side, vertical) = InnerFaces(x, y);
        var half = thickness / 2f;

        // The measured area is in world units: whatever scale a level's include gave the walls yields to it.
        Transform.LocalScale = Vector3.One;
        Place(left, new Vector3(-(side + half), 0f, 0f), new Vector3(thickness, 2f * (vertical + thickness), depth));
        Place(right, new Vector3(side + half, 0f, 0f), new Vector3(thickness, 2f * (vertical + thickness), depth));
        Place(top, new Vector3(0f, vertical + half, 0f), new Vector3(2f * (side + thickness), thickness, depth));
        Place(bottom, new Vector3(0f, -(vertical + half), 0f), new Vector3(2f * (side + thickness), thickness, depth));
    }

    private BoxCollider Child(string name) => Transform.Find(name)?.SceneObject.GetComponent<BoxCollider>()
        ?? throw new InvalidOperationException($"{SceneObject.Path}/{nameof(PlayAreaWalls)}: there is no child '{name}' with a BoxCollider to stand as that wall.");

    private static void Place(BoxCollider? wall, Vector3 position, Vector3 size)
    {
        if (wall is null)
        {
            return;
        }

        wall.Transform.LocalPosition = position;
        wall.Transform.LocalScale = Vector3.One;
        wall.Size = size;
    }
}
