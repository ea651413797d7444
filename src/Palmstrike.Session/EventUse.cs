using System.Reflection;
using System.Reflection.Emit;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Session;

/// <summary>
/// What a component's compiled code does with its event fields: which it raises and which it subscribes to,
/// read from the method bodies (a field or property loaded, then Raise or Subscribe called on it a few
/// instructions later). Scene data says which event a field holds; this says which way it goes.
/// </summary>
internal sealed class EventUse
{
    // Far enough to pass the checks and look-ups between a load and the call: this.Require(field, "field").Raise().
    private const int Reach = 8;

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(static f => (OpCode)f.GetValue(null)!)
        .ToDictionary(static o => o.Value);

    private static readonly Dictionary<Type, EventUse> Known = [];

    private static readonly Lock Gate = new();

    private EventUse(HashSet<string> raised, HashSet<string> heard, Dictionary<string, string> given)
    {
        Raised = raised;
        Heard = heard;
        Given = given;
    }

    /// <summary>Names of the event fields and properties the code raises.</summary>
    public IReadOnlySet<string> Raised { get; }

    /// <summary>Names of the event fields and properties the code subscribes to.</summary>
    public IReadOnlySet<string> Heard { get; }

    /// <summary>
    /// Event fields the code hands to another type's method that takes an event (a fade told what to raise
    /// once the screen is covered), with that method as "Type.Method".
    /// </summary>
    public IReadOnlyDictionary<string, string> Given { get; }

    public static bool IsEvent(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t == typeof(GameEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(GameEvent<>)))
            {
                return true;
            }
        }

        return false;
    }

    public static EventUse Of(Type component)
    {
        ArgumentNullException.ThrowIfNull(component);
        lock (Gate)
        {
            if (!Known.TryGetValue(component, out var use))
            {
                var raised = new HashSet<string>(StringComparer.Ordinal);
                var heard = new HashSet<string>(StringComparer.Ordinal);
                var given = new Dictionary<string, string>(StringComparer.Ordinal);
                for (var type = component; type is not null && type != typeof(Component) && type != typeof(object); type = type.BaseType)
                {
                    Scan(component, type, raised, heard, given);
                }

                use = new EventUse(raised, heard, given);
                Known[component] = use;
            }

            return use;
        }
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static void Scan(Type component, Type type, HashSet<string> raised, HashSet<string> heard, Dictionary<string, string> given)
    {
        foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            ScanBody(component, method, raised, heard, given);
        }

        // Lambdas, iterators and async methods live in nested types the compiler makes.
        foreach (var nested in type.GetNestedTypes(All))
        {
            Scan(component, nested, raised, heard, given);
        }
    }

    private static void ScanBody(Type component, MethodBase method, HashSet<string> raised, HashSet<string> heard, Dictionary<string, string> given)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
        {
            return;
        }

        var module = method.Module;
        var typeArguments = method.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        string? loaded = null;
        var since = 0;
        for (var at = 0; at < il.Length;)
        {
            var code = (short)il[at++];
            if (code == 0xFE && at < il.Length)
            {
                code = (short)(0xFE00 | il[at++]);
            }

            if (!OpCodesByValue.TryGetValue(code, out var op))
            {
                return;
            }

            var operand = at;
            at += OperandSize(op, il, at);
            since++;
            if (op == OpCodes.Ldfld || op == OpCodes.Ldsfld)
            {
                if (Resolve(() => module.ResolveField(BitConverter.ToInt32(il, operand), typeArguments, methodArguments)) is { } field && IsEvent(field.FieldType))
                {
                    (loaded, since) = (PropertyOf(field.Name), 0);
                }
            }
            else if ((op == OpCodes.Call || op == OpCodes.Callvirt) && Resolve(() => module.ResolveMethod(BitConverter.ToInt32(il, operand), typeArguments, methodArguments)) is MethodInfo called)
            {
                if (called.Name.StartsWith("get_", StringComparison.Ordinal) && IsEvent(called.ReturnType))
                {
                    (loaded, since) = (called.Name[4..], 0);
                }
                else if (loaded is not null && since <= Reach && called.DeclaringType is { } owner && IsEvent(owner))
                {
                    if (called.Name == nameof(GameEvent.Raise))
                    {
                        raised.Add(loaded);
                    }
                    else if (called.Name == nameof(GameEvent.Subscribe))
                    {
                        heard.Add(loaded);
                    }
                }
                else if (loaded is not null && since <= Reach && called.DeclaringType is { } helper && helper.IsAssignableFrom(component)
                    && called.GetParameters().Any(static p => IsEvent(p.ParameterType)) && Raises(called, depth: 3))
                {
                    // Handed to one of the component's own helpers that raises what it is given (now or after a wait).
                    raised.Add(loaded);
                }
                else if (loaded is not null && since <= Reach && called.DeclaringType is { } other && !other.IsAssignableFrom(component)
                    && !IsEvent(called.ReturnType) && called.GetParameters().Any(static p => IsEvent(p.ParameterType)))
                {
                    // Handed to another type to raise later; a check that hands the event back
                    // (this.Require(field, ...).Raise()) is no hand-over.
                    given.TryAdd(loaded, $"{other.Name}.{called.Name}");
                }
            }
        }
    }

    /// <summary>Whether a method, or what it calls of its own type and the state machine it makes, raises an event.</summary>
    private static bool Raises(MethodBase method, int depth)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null || depth < 0)
        {
            return false;
        }

        if (method.GetCustomAttribute<System.Runtime.CompilerServices.StateMachineAttribute>() is { StateMachineType: { } machine }
            && machine.GetMethod("MoveNext", All) is { } moveNext && Raises(moveNext, depth - 1))
        {
            return true;
        }

        var module = method.Module;
        for (var at = 0; at < il.Length;)
        {
            var code = (short)il[at++];
            if (code == 0xFE && at < il.Length)
            {
                code = (short)(0xFE00 | il[at++]);
            }

            if (!OpCodesByValue.TryGetValue(code, out var op))
            {
                return false;
            }

            var operand = at;
            at += OperandSize(op, il, at);
            if ((op == OpCodes.Call || op == OpCodes.Callvirt) && Resolve(() => module.ResolveMethod(BitConverter.ToInt32(il, operand))) is MethodInfo called)
            {
                if (called.Name == nameof(GameEvent.Raise) && called.DeclaringType is { } owner && IsEvent(owner))
                {
                    return true;
                }

                if (called.DeclaringType == method.DeclaringType && called != method && Raises(called, depth - 1))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // An auto-property's backing field is named <Name>k__BackingField.
    private static string PropertyOf(string field) =>
        field.StartsWith('<') && field.IndexOf('>', StringComparison.Ordinal) is > 1 and var end ? field[1..end] : field;

    private static T? Resolve<T>(Func<T?> resolve)
        where T : class
    {
        try
        {
            return resolve();
        }
        catch (Exception exception) when (exception is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException)
        {
            return null;
        }
    }

    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(il, at)),
        _ => 4,
    };
}
