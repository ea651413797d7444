/*
 * Builds a callback list from its parsed bindings: each target and argument is built from the same
 * context, and the list gets the bindings and the engine log before Resolve runs on them.
 */
using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.SceneData;

internal sealed class CallbackListNode(Type listType, IReadOnlyList<BindingNode> bindings) : ValueNode
{
    public override object? Build(BuildContext context)
    {
        var built = new List<CallbackBinding>(bindings.Count);
        foreach (var binding in bindings)
        {
            // HasArgument keeps a binding without an argument apart from one whose argument builds
            // to null, since Argument is null in both cases.
            built.Add(new CallbackBinding
            {
                Target = binding.Target.Build(context),
                Method = binding.Method,
                Argument = binding.Argument?.Build(context),
                HasArgument = binding.Argument is not null,
            });
        }

        // Resolving now turns every binding into a delegate once, so a raise never looks a method up.
        switch (Activator.CreateInstance(listType))
        {
            case CallbackList plain:
                plain.Bindings = built;
                plain.Log = context.Engine.Log;
                plain.Resolve();
                return plain;
            // Any other list type is filled by reflection, so it must have public Bindings, Log
            // and Resolve members under these same names.
            case var typed:
                listType.GetProperty(nameof(CallbackList.Bindings))!.SetValue(typed, built);
                listType.GetProperty(nameof(CallbackList.Log))!.SetValue(typed, context.Engine.Log);
                listType.GetMethod(nameof(CallbackList.Resolve))!.Invoke(typed, null);
                return typed;
        }
    }
}
