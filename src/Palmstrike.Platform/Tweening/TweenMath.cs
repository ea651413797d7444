/*
 * Supplies the per-type blending that TweenManager picks as the TMath type argument of a
 * ValueTween. The methods are static and stateless, so a blend needs no instance or delegate.
 */
using System.Numerics;
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Platform.Tweening;

/// <summary>How a tweened value type blends; unclamped, so back and elastic easing can overshoot.</summary>
internal interface ITweenMath<T>
{
    static abstract T Lerp(T from, T to, float t);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    /// <summary>
    /// With from 10 and to 20, t = 1.1 gives 21. Rounding can miss the end at t = 1: from 1e8 to 1
    /// yields 0.
    /// </summary>
    public static float Lerp(float from, float to, float t) => from + ((to - from) * t);
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + ((to - from) * t);
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + ((to - from) * t);
}

internal readonly struct Vector4Math : ITweenMath<Vector4>
{
    public static Vector4 Lerp(Vector4 from, Vector4 to, float t) => from + ((to - from) * t);
}

internal readonly struct QuaternionMath : ITweenMath<Quaternion>
{
    /// <summary>
    /// Slerp takes the shorter arc, so a 270 degree turn plays as 90 the other way; normalizing
    /// removes rounding drift from unit length.
    /// </summary>
    public static Quaternion Lerp(Quaternion from, Quaternion to, float t) => Quaternion.Normalize(Quaternion.Slerp(from, to, t));
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    /// <summary>
    /// Alpha blends independently of the colour channels; overshoot passes through, so 0 to 1 at t
    /// = 1.1 hands the constructor 1.1.
    /// </summary>
    public static Color Lerp(Color from, Color to, float t) => new(
        from.R + ((to.R - from.R) * t),
        from.G + ((to.G - from.G) * t),
        from.B + ((to.B - from.B) * t),
        from.A + ((to.A - from.A) * t));
}
