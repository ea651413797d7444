/// <summary>
/// The tags the game's objects carry and its components look each other up by. The level templates in
/// content/ write the same names; a level whose target or hand carries another tag is not found.
/// </summary>
public static class GameTags
{
    /// <summary>The level's target, the thing to slap.</summary>
    public const string Target = "SceneObject";

    public const string Hand = "Hand";

    public const string WinArea = "WinArea";
}
