using System.Text.Json;

namespace Palmstrike.Platform.SceneData;

/// <summary>
/// One kind of value scene data can hold (a number, a vector, a reference, a list…): it knows which
/// field types it reads, reads a JSON value as one of them, and says what it expects, for the message
/// a value that does not fit gets. <see cref="ValueReader"/> asks the kinds in order; the first that can
/// read a type reads it.
/// </summary>
internal abstract class ValueKind
{
    public abstract bool CanRead(Type type);

    public abstract ValueNode Read(ValueReader reader, JsonElement e, Type type, in ValueSite at);

    /// <summary>What a value of <paramref name="type"/> looks like in a file, as the message after "expected".</summary>
    public abstract string Expectation(Type type);

    /// <summary>
    /// Whether "@id" may name something made by code at start-up (a clip, a controller, a curve) in
    /// place of the value, as it may for any class no kind of its own reads.
    /// </summary>
    public virtual bool TakesCodeMadeAssets => false;

    /// <summary>What null sets a field of a class type to.</summary>
    public virtual ValueNode ReadNull(Type type) => new ConstantNode(null);
}

/// <summary>
/// Where a value sits: its JSON path, its file and the scope its "#id" references look in; and the range
/// its setting declares, which holds for the items of a list but not for the fields of a record.
/// </summary>
internal readonly record struct ValueSite(string Path, DataFile File, LoadScope Scope, SceneRangeAttribute? Range = null)
{
    public ValueSite Child(string key) => this with { Path = JsonText.Child(Path, key), Range = null };

    public ValueSite Index(int index) => this with { Path = JsonText.Index(Path, index) };

    public SceneDataException Fail(string problem) => File.Fail(Path, problem);

    /// <summary>The usual message: what the field's type expects, and what the file holds instead.</summary>
    public SceneDataException Expected(JsonElement e, Type type) =>
        Fail($"expected {ValueReader.Expectation(type)}, found {JsonText.Describe(e)}");
}
