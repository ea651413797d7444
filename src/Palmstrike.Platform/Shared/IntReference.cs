namespace Palmstrike.Platform.Shared;

/// <summary>
/// An int read from (and written to) an inline value, a shared variable or an instance variable,
/// or read from a shared constant. A missing constant or variable reads 0; writing in constant mode is an error.
/// </summary>
public sealed class IntReference : ValueReference<IntReference, int, IntConstant, IntVariable, IntInstanceVariable>
{
    public IntReference()
    {
    }

    public IntReference(int inlineValue)
    {
        InlineValue = inlineValue;
    }

    public int Value
    {
        get => Read();
        set => Write(value, "int");
    }
}
