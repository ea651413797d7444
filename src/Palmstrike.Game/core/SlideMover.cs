using System.Numerics;
using Palmstrike.Platform.Scenes;

/// <summary>
/// Slides its object to and fro along a straight line in the world, easing out at each end like a
/// table pushed back and forth: from where it stands at creation to <see cref="offset"/> away and back,
/// once every <see cref="period"/> seconds of game time. It reads the game clock, so the same moment of
/// a level finds the object in the same place; <see cref="Stop"/> (bound to the win) leaves it there.
/// </summary>
public class SlideMover : Component
{
    /// <summary>The far end of the slide, from the start, in world units.</summary>
    public Vector3 offset = new(2f, 0f, 0f);

    /// <summary>Seconds for one trip out and back.</summary>
    public float period = 3f;

    /// <summary>Where in its trip the object is at time 0, as a share of the period (0 at the start, 0.5 at the far end).</summary>
    public float phase;

    private Vector3 start;

    private bool stopped;

    protected override void OnCreate()
    {
        start = Transform.Position;
        Place();
    }

    protected override void OnUpdate()
    {
        if (!stopped)
        {
            Place();
        }
    }

    /// <summary>Handler of the win: the object stays where the slap found it.</summary>
    public void Stop() => stopped = true;

    /// <summary>
    /// Moves the whole slide to start at <paramref name="from"/> (world), its length and timing kept; the
    /// object takes its place along it at once. The level editor's drag of a sliding part.
    /// </summary>
    public void StartFrom(Vector3 from)
    {
        start = from;
        Place();
    }

    private void Place()
    {
        var turns = period > 0f ? (Engine.Time.Time / period) + phase : phase;
        var along = 0.5f - (0.5f * MathF.Cos(turns * 2f * MathF.PI));
        Transform.Position = start + (offset * along);
    }
}
