namespace Corvane.Utility;

/// <summary>A scene named in scene data; reads as its name wherever text is wanted.</summary>
public sealed class SceneField
{
    public string sceneName = string.Empty;

    /// <summary>The scene's name; a missing field is a caller error.</summary>
    public static implicit operator string(SceneField field) => field.sceneName;

    public override string ToString() => sceneName;
}
