using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>Keeps the world rotation its object had at creation, undoing every turn made since (a parent's included).</summary>
public class LockRotation : Component
{
    private Quaternion initialRotation = Quaternion.Identity;

    protected override void OnCreate() => initialRotation = Transform.Rotation;

    protected override void OnUpdate() => Transform.Rotation = initialRotation;
}
