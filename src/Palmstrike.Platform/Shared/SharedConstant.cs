namespace Palmstrike.Platform.Shared;

/// <summary>A value fixed in the asset; read only.</summary>
/// <typeparam name="T">The value type.</typeparam>
public abstract class SharedConstant<T> : SharedAsset
{
    public T Value { get; init; } = default!;

    public override string ToString() => $"{base.ToString()} = {Value}";
}

public sealed class BoolConstant : SharedConstant<bool>
{
}

public sealed class FloatConstant : SharedConstant<float>
{
}

public sealed class IntConstant : SharedConstant<int>
{
}
