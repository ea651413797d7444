using System.Text.Json;

namespace Palmstrike.Platform.SceneData;

/// <summary>Reads vectors, rotations and colours through their converters (<see cref="MathValueConverters"/>).</summary>
internal sealed class MathValueKind : ValueKind
{
    public override bool CanRead(Type type) => MathValueConverters.For(type) is not null;

    public override ValueNode Read(ValueReader reader, JsonElement e, Type type, in ValueSite at) => new ConstantNode(Convert(e, type, at));

    public override string Expectation(Type type) => MathValueConverters.For(type)!.Expectation;

    /// <summary>The value <paramref name="e"/> holds, or the loader's message for the place it went wrong.</summary>
    public static object Convert(JsonElement e, Type type, in ValueSite at)
    {
        try
        {
            return MathValueConverters.Read(e, type);
        }
        catch (SceneValueException problem)
        {
            throw at.File.Fail(at.Path + problem.RelativePath, problem.Message);
        }
    }
}
