using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>
/// Handlers that let editor-bound callbacks move and turn a transform (its own when none is set).
/// The start position is the target's world position on the first frame, or whatever
/// <see cref="SetStartPosition"/> stored since.
/// </summary>
public class TransfomInspectorAdapter : Component
{
    public Transform? target;

    private Vector3 _startPosition;

    public void SetStartPosition(Vector3 position) => _startPosition = position;

    public void ResetStartPosition() => Target().Position = _startPosition;

    /// <summary>Writes the stored start position as a local position.</summary>
    public void ResetStartLocalPosition() => Target().LocalPosition = _startPosition;

    public void ResetPosition() => Target().Position = Vector3.Zero;

    public void ResetLocalPosition() => Target().LocalPosition = Vector3.Zero;

    public void MoveTo(Vector3 destination) => Target().Position = destination;

    public void MoveToLocal(Vector3 destination) => Target().LocalPosition = destination;

    public void ResetRotation() => Target().Rotation = Quaternion.Identity;

    public void ResetLocalRotation() => Target().LocalRotation = Quaternion.Identity;

    /// <summary>World rotation from Euler degrees; the position stays.</summary>
    public void RotateTo(Vector3 rotation) => Target().Rotation = EulerMath.FromEuler(rotation);

    public void RotateToLocal(Vector3 rotation) => Target().LocalRotation = EulerMath.FromEuler(rotation);

    protected override void OnStart()
    {
        target ??= Transform;
        _startPosition = target.Position;
    }

    // A handler bound to an event can come before the first frame.
    private Transform Target() => target ??= Transform;
}
