namespace Palmstrike.Platform.Scenes;

/// <summary>
/// Marks a private field as part of a component's settings: scene data may set it by its declared
/// name and copies of the object carry it over. Public fields are settings without the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
