namespace Palmstrike.Platform.SceneData;

/// <summary>
/// An object or asset that code finds in a loaded scene by its id (<see cref="LoadedScene.Object"/>,
/// <see cref="LoadedScene.Asset{T}"/>), declared to the loader (<see cref="SceneLoader.Required"/>) so
/// that a scene without it fails to load with the loader's message instead of failing once it plays.
/// </summary>
/// <param name="Id">The id, without "#" or "@".</param>
/// <param name="Type">
/// <see cref="Scenes.SceneObject"/> for a live scene object (not inside a template); else the type of
/// shared asset the id must name.
/// </param>
/// <param name="Purpose">What the code needs it for, for the message.</param>
public sealed record SceneRequirement(string Id, Type Type, string Purpose);
