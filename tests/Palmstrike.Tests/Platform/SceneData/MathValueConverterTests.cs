/*
 * Checks the JSON converters for vectors, quaternions and colours in two directions: a value
 * written with MathValueConverters.Options must read back equal, and a malformed one must raise a
 * SceneValueException with an exact message and relative path.
 */
using System.Numerics;
using System.Text.Json;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.SceneData;

namespace Palmstrike.Tests.Platform.SceneData;

public sealed class MathValueConverterTests
{
    /// <summary>
    /// Typed as object so that one theory can take all the value types; the test recovers the type
    /// with GetType.
    /// </summary>
    public static TheoryData<object> Values => new()
    {
        new Vector2(1.5f, -2),
        new Vector3(1, 2, 3e5f),
        new Vector4(0.25f, 0, -1, 1),
        Quaternion.Normalize(new Quaternion(0.1f, 0.7f, -0.2f, 0.6f)),
        new Color(1, 0.5f, 0, 0.25f),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void EachConverter_ReadsBackWhatItWrites(object value)
    {
        // The run-time type is passed because value is declared as object.
        var json = JsonSerializer.Serialize(value, value.GetType(), MathValueConverters.Options);

        Assert.StartsWith("[", json, StringComparison.Ordinal);
        // Equality is exact, with no tolerance, so the writer must keep enough digits to restore
        // each float.
        Assert.Equal(value, JsonSerializer.Deserialize(json, value.GetType(), MathValueConverters.Options));
    }

    /// <summary>A refused value says where below it the fault lies, so the loader can name the exact JSON path.</summary>
    [Theory]
    [InlineData(typeof(Vector3), """[1, "x", 3]""", "[1]", "expected a number, found the string \"x\"")]
    [InlineData(typeof(Vector3), """[1, [2], 3]""", "[1]", "expected a number, found a list of 1")]
    [InlineData(typeof(Vector3), """{"x": 1, "y": 2, "w": 3}""", ".w", "expected only the keys \"x\", \"y\", \"z\"")]
    [InlineData(typeof(Vector3), """{"x": 1, "x": 2}""", ".x", "the key \"x\" is written twice; expected each key once")]
    [InlineData(typeof(Vector2), """{"x": 1}""", "", "missing the required \"y\"; expected a 2-vector [x, y]")]
    [InlineData(typeof(Vector2), """[1, 1e39]""", "[1]", "expected a number that fits a float, found the number 1e39")]
    [InlineData(typeof(Quaternion), """{"x": 0, "y": 0, "z": 0, "w": 0}""", "", "expected a quaternion of non-zero length, found all zeros")]
    [InlineData(typeof(Color), """{"r": 1, "g": 0, "b": 2}""", "", "expected colour parts from 0 to 1, found 2 (for 0..255 values, write \"#RRGGBB\")")]
    [InlineData(typeof(Color), "\"#12345\"", "", "expected a colour [r, g, b] or [r, g, b, a] with each part from 0 to 1, or \"#RRGGBB\" or \"#RRGGBBAA\", found the string \"#12345\"")]
    public void RefusedValue_NamesThePartAndWhatWasExpected(Type type, string json, string relativePath, string message)
    {
        // Assert.Throws accepts only this exact type, so the exception must come out of
        // JsonSerializer unwrapped.
        var error = Assert.Throws<SceneValueException>(() => JsonSerializer.Deserialize(json, type, MathValueConverters.Options));

        // Empty when the value as a whole is at fault, as with a missing "y"; otherwise an index
        // such as [1] or a key such as .w.
        Assert.Equal(relativePath, error.RelativePath);
        Assert.Equal(message, error.Message);
    }
}
