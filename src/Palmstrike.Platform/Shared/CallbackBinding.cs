using System.Reflection;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Shared;

/// <summary>
/// One entry of a callback list as scene data writes it: a target (a component or a scene object),
/// a method name and, optionally, a fixed argument. Resolved to a delegate once, at load.
/// </summary>
public sealed class CallbackBinding
{
    /// <summary>The component or scene object whose method is called.</summary>
    public object? Target { get; set; }

    public string Method { get; set; } = string.Empty;

    /// <summary>A fixed argument (bool, int, float, string, or an object) passed instead of the payload.</summary>
    public object? Argument { get; set; }

    /// <summary>True when a fixed argument is passed (it may be null).</summary>
    public bool HasArgument { get; set; }

    /// <summary>
    /// Finds the method a binding names: with a fixed argument, a one-parameter method taking it;
    /// otherwise a method taking the payload, or a parameterless one (which drops the payload).
    /// </summary>
    public static MethodInfo? FindMethod(Type targetType, string name, Type? payloadType, Type? argumentType, bool hasArgument)
    {
        ArgumentNullException.ThrowIfNull(targetType);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var candidates = targetType.GetMethods(flags).Where(m => m.Name == name && !m.IsGenericMethodDefinition).ToArray();
        if (hasArgument)
        {
            return candidates.FirstOrDefault(m => m.GetParameters() is [var p] && (argumentType is null ? !p.ParameterType.IsValueType : p.ParameterType.IsAssignableFrom(argumentType)));
        }

        if (payloadType is not null)
        {
            var typed = candidates.FirstOrDefault(m => m.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(payloadType));
            if (typed is not null)
            {
                return typed;
            }
        }

        return candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
    }

    internal CallbackBinding CopyRemapped(ObjectRemapper remapper) => new()
    {
        Target = Target is null ? null : remapper.Remap(Target),
        Method = Method,
        Argument = Argument is SceneObject or Component ? remapper.Remap(Argument) : Argument,
        HasArgument = HasArgument,
    };

    /// <summary>Builds the delegate for a list without payload.</summary>
    internal Action ResolvePlain()
    {
        var (method, target) = Find(null);
        if (method.GetParameters().Length == 0)
        {
            return method.CreateDelegate<Action>(target);
        }

        var args = new[] { Argument };
        return () => method.Invoke(target, args);
    }

    /// <summary>Builds the delegate for a list whose callbacks receive a payload.</summary>
    internal Action<T> ResolveTyped<T>()
    {
        var (method, target) = Find(typeof(T));
        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            var call = method.CreateDelegate<Action>(target);
            return _ => call();
        }

        if (HasArgument)
        {
            var args = new[] { Argument };
            return _ => method.Invoke(target, args);
        }

        return method.CreateDelegate<Action<T>>(target);
    }

    private (MethodInfo Method, object Target) Find(Type? payloadType)
    {
        var target = Target ?? throw new InvalidOperationException($"The callback '{Method}' has no target.");
        var method = FindMethod(target.GetType(), Method, payloadType, Argument?.GetType(), HasArgument)
            ?? throw new InvalidOperationException($"{target.GetType().Name} has no public method '{Method}' that fits this callback.");
        return (method, target);
    }
}
