using System.Numerics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

namespace Palmstrike.Platform.Diagnostics;

/// <summary>
/// A fingerprint of where a game stands: the clock, every live scene object's name, active flag and
/// pose (but not an interface element's pose), every body's velocities and every shared variable's
/// value, to the bit. Two runs that agree on it have played the same game; a replay that does not has
/// gone another way.
/// </summary>
public static class StateHash
{
    public static string Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var hash = new Fnv();
        hash.Add(engine.Time.FrameCount);
        hash.Add(BitConverter.DoubleToInt64Bits(engine.Time.TimeAsDouble));
        hash.Add(BitConverter.DoubleToInt64Bits(engine.Time.FixedTimeAsDouble));
        foreach (var sceneObject in engine.Scene.Objects)
        {
            if (sceneObject.IsTemplate || sceneObject.IsDestroyed)
            {
                continue;
            }

            var transform = sceneObject.Transform;
            hash.Add(sceneObject.Name);
            hash.Add(sceneObject.ActiveSelf ? 1 : 0);
            if (sceneObject.GetComponent<RectTransform>() is not null)
            {
                // An interface element's pose is laid out when it is drawn: a picture of the game, not its state.
                continue;
            }

            hash.Add(transform.LocalPosition);
            hash.Add(transform.LocalRotation);
            hash.Add(transform.LocalScale);
            if (sceneObject.GetComponent<Rigidbody>() is { } body)
            {
                hash.Add(body.Velocity);
                hash.Add(body.AngularVelocity);
            }
        }

        foreach (var asset in engine.Assets.All.OrderBy(static a => a.Name, StringComparer.Ordinal))
        {
            switch (asset)
            {
                case BoolVariable b: hash.Add(asset.Name); hash.Add(b.Value ? 1 : 0); break;
                case IntVariable i: hash.Add(asset.Name); hash.Add(i.Value); break;
                case FloatVariable f: hash.Add(asset.Name); hash.Add(BitConverter.SingleToInt32Bits(f.Value)); break;
                case Vector2Variable v: hash.Add(asset.Name); hash.Add(new Vector3(v.Value, 0f)); break;
                case SceneObjectVariable o: hash.Add(asset.Name); hash.Add(o.Value?.Name ?? string.Empty); break;
            }
        }

        return hash.Value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>64-bit FNV-1a: small, stable across runs and machines, and plenty for telling two states apart.</summary>
    private struct Fnv
    {
        private ulong value;
        private bool started;

        public readonly ulong Value => started ? value : 14695981039346656037UL;

        public void Add(long number)
        {
            if (!started)
            {
                value = 14695981039346656037UL;
                started = true;
            }

            for (var i = 0; i < 8; i++)
            {
                value ^= (byte)(number >> (8 * i));
                value *= 1099511628211UL;
            }
        }

        public void Add(int number) => Add((long)number);

        public void Add(string text)
        {
            Add(text.Length);
            foreach (var c in text)
            {
                Add(c);
            }
        }

        public void Add(Vector3 v)
        {
            Add(BitConverter.SingleToInt32Bits(v.X));
            Add(BitConverter.SingleToInt32Bits(v.Y));
            Add(BitConverter.SingleToInt32Bits(v.Z));
        }

        public void Add(Quaternion q)
        {
            Add(new Vector3(q.X, q.Y, q.Z));
            Add(BitConverter.SingleToInt32Bits(q.W));
        }
    }
}
