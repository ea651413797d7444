namespace Palmstrike.Platform.SceneData;

/// <summary>One callback of a callback list: the target, the method and an optional fixed argument.</summary>
internal sealed record BindingNode(ValueNode Target, string Method, ValueNode? Argument);
