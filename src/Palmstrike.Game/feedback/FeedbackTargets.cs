using Palmstrike.Platform.Scenes;

/// <summary>
/// The level's hand and target as the main scene's effects find them: by tag, looked up again once
/// the level they came from is gone, so a new level instance is picked up without any wiring.
/// </summary>
internal static class FeedbackTargets
{
    public const string HandTag = GameTags.Hand;
    public const string TargetTag = GameTags.Target;

    public static SceneObject? Find(Scene scene, ref SceneObject? cached, string tag)
    {
        if (cached is { IsDestroyed: false, IsDestroyPending: false, ActiveInHierarchy: true })
        {
            return cached;
        }

        cached = string.IsNullOrEmpty(tag) ? null : scene.FindWithTag(tag);
        return cached;
    }
}
