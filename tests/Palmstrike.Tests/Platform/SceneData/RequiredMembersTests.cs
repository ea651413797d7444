using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Platform.SceneData;

/// <summary>
/// Counts how often it is made, to show that checking its required members makes none of its own: making one
/// runs its constructor and field initialisers, for nothing when scene data sets every required member.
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
    public void CheckingRequiredMembersMakesNoDefault_UnlessOneIsLeftOut()
    {
        var types = SceneDataFixtures.Types();
        types.Register<CountedNeedy>();
        using var folder = new ContentFolder();
        var set = folder.Write("set.json", """{"assets": [{"id": "speed", "type": "FloatVariable"}], "objects": [{"name": "A", "components": [{"type": "CountedNeedy", "target": "@speed"}]}]}""");
        var missing = folder.Write("missing.json", """{"objects": [{"name": "B", "components": [{"type": "CountedNeedy"}]}]}""");

        using (var engine = new Engine())
        {
            new SceneLoader(engine, types).Load(set);
        }

        // Only the component the scene holds was made.
        Assert.Equal(1, CountedNeedy.Made);

        using var other = new Engine();
        var error = Assert.Throws<SceneDataException>(() => new SceneLoader(other, types).Load(missing));
        Assert.Contains("missing the required \"target\"", error.Message, StringComparison.Ordinal);
        Assert.Empty(other.Scene.Objects);
    }
}
