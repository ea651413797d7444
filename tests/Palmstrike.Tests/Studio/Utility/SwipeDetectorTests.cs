/*
 * Drives a SwipeDetector with simulated touches and checks the directions it reports. The
 * constructor puts the detector on a scene object and subscribes a list to its event, so a test
 * reads the swipes in the order they were raised. The Touch helper replaces the simulated touches
 * and then ticks the engine once, which makes one call equal one frame of input. The last test
 * also checks how touches are built and listed.
 */
using System.Numerics;
using Corvane.Utility;
using Palmstrike.Platform;
using Palmstrike.Platform.Input;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Studio.Utility;

public sealed class SwipeDetectorTests : IDisposable
{
    private readonly Engine engine = new();
    private readonly SwipeDetector detector;
    private readonly List<Vector2> swipes = [];

    public SwipeDetectorTests()
    {
        detector = engine.Scene.CreateObject("Swipes").AddComponent<SwipeDetector>();
        detector.onSwipe = new Vector2GameEvent();
        detector.onSwipe.Subscribe(swipes.Add);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The threshold of 20 is exclusive: a move of 20 reports nothing, 20.01 does. The longer axis
    /// wins by size, sign aside, so (25, -24) gives right, while the tie (25, 25) gives nothing
    /// although both parts are long enough.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, 0f, 0f)]
    [InlineData(0f, 20.01f, 0f, 1f)]
    [InlineData(0f, -20.01f, 0f, -1f)]
    [InlineData(-25f, 5f, -1f, 0f)]
    [InlineData(25f, -24f, 1f, 0f)]
    [InlineData(25f, 25f, 0f, 0f)]
    public void OneMove_ReportsTheDominantAxis_OnlyBeyondTheThreshold(float dx, float dy, float expectedX, float expectedY)
    {
        Touch(TouchPhase.Began, 100, 100);
        Touch(TouchPhase.Moved, 100 + dx, 100 + dy);

        if (expectedX == 0f && expectedY == 0f)
        {
            Assert.Empty(swipes);
        }
        else
        {
            Assert.Equal([new Vector2(expectedX, expectedY)], swipes);
        }
    }

    [Fact]
    public void ShortMoves_AddUp_AndALongDragReportsOncePerThreshold()
    {
        Touch(TouchPhase.Began, 0, 0);
        Touch(TouchPhase.Moved, 0, 12);
        Assert.Empty(swipes);
        Touch(TouchPhase.Moved, 0, 24);
        Assert.Single(swipes);

        // Measuring restarts where the last swipe was reported, at 24: 36 is 12 away, 48 is 24
        // away and reports, and 60 is again 12 away.
        Touch(TouchPhase.Moved, 0, 36);
        Touch(TouchPhase.Moved, 0, 48);
        Touch(TouchPhase.Moved, 0, 60);
        Assert.Equal(2, swipes.Count);
    }

    [Fact]
    public void AfterReleaseMode_ReportsOneSwipeAtRelease_MeasuredFromWhereTheTouchBegan()
    {
        detector.detectSwipeAfterRelease = true;
        Touch(TouchPhase.Began, 50, 50);
        Touch(TouchPhase.Moved, 50, 150);
        Touch(TouchPhase.Moved, 90, 250);
        Assert.Empty(swipes);

        // From the start (50, 50) the release is (-40, 150) away, so up wins. Measured from the
        // last move (90, 250) it would be (-80, -50), a swipe to the left.
        Touch(TouchPhase.Ended, 10, 200);
        Assert.Equal([new Vector2(0, 1)], swipes);
    }

    [Fact]
    public void NoTouches_DoNothing_AndTheTouchHelperListsWhatTheEngineHas()
    {
        engine.TickFrames(3, 0.02f);
        Assert.Empty(swipes);
        Assert.Empty(InputHelper.GetTouches());

        var creator = new TouchCreator { fingerId = 3, position = new Vector2(5, 6), phase = TouchPhase.Moved, tapCount = 2 };
        var made = creator.Create();
        // Changing the creator afterwards must not reach the touch already made, which keeps (5,
        // 6).
        creator.position = new Vector2(9, 9);
        Assert.Equal((3, new Vector2(5, 6), TouchPhase.Moved, 2), (made.FingerId, made.Position, made.Phase, made.TapCount));

        engine.Input.Simulated.SetTouches([made, creator.Create()]);
        engine.Tick(0.02f);
        Assert.Equal([new Vector2(5, 6), new Vector2(9, 9)], InputHelper.GetTouches().Select(t => t.Position));
    }

    private void Touch(TouchPhase phase, float x, float y)
    {
        engine.Input.Simulated.SetTouches([new Touch { FingerId = 0, Phase = phase, Position = new Vector2(x, y) }]);
        engine.Tick(0.02f);
    }
}
