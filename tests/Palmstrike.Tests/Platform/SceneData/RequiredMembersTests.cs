using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Platform.SceneData;

/// <summary>
/// Counts how often it is made, to show that learning its required members makes none: a start-up learns
/// every type, and making one runs its constructor and field initialisers for nothing.
/// </summary>
public sealed class CountedNeedy : Component
{
    private static int made;

    [SerializeField]
    private FloatVariable target = null!;

    public CountedNeedy() => Interlocked.Increment(ref made);

    public static int Made => Volatile.Read(ref made);

    public FloatVariable Target => target;
}

public sealed class RequiredMembersTests
{
    [Fact]
    public void LearningTypesMakesNoInstance_AndARequiredReferenceIsStillChecked()
    {
        var types = SceneDataFixtures.Types();
        types.Register<CountedNeedy>();
        using var folder = new ContentFolder();
        var set = folder.Write("set.json", """{"assets": [{"id": "speed", "type": "FloatVariable"}], "objects": [{"name": "A", "components": [{"type": "CountedNeedy", "target": "@speed"}]}]}""");
        var missing = folder.Write("missing.json", """{"objects": [{"name": "B", "components": [{"type": "CountedNeedy"}]}]}""");

        SceneLoader.Prepare(types);
        Assert.Equal(0, CountedNeedy.Made);

        using (var engine = new Engine())
        {
            new SceneLoader(engine, types).Load(set);
        }

        // Only the component the scene holds was made; its type's default was not needed.
        Assert.Equal(1, CountedNeedy.Made);

        using var other = new Engine();
        var error = Assert.Throws<SceneDataException>(() => new SceneLoader(other, types).Load(missing));
        Assert.Contains("missing the required \"target\"", error.Message, StringComparison.Ordinal);
        Assert.Empty(other.Scene.Objects);
    }
}
