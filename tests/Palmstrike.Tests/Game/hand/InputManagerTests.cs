using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Game.Hand;

public sealed class InputManagerTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly Engine engine = GameTestKit.QuietEngine();
    private readonly FloatVariable snappiness;
    private readonly Vector2Variable direction;

    public InputManagerTests()
    {
        snappiness = engine.Float("snappiness", 1f);
        direction = engine.Vector2("direction");
        engine.Spawn<InputManager>("Input", i =>
        {
            i.snappiness = snappiness;
            i.inputDirection = direction;
        });
    }

    /// <summary>The pixels of one unit of published displacement on the test engine's screen.</summary>
    private float Length => InputManager.DragLength(engine.Screen.Width, engine.Screen.Height, 0.5625f);

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// One length for both directions: the height of the reference (9:16) view that fits the window,
    /// which is the window's height unless the window is narrower than the reference.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 960f)]
    [InlineData(1280, 720, 720f)]
    [InlineData(432, 1008, 768f)]
    [InlineData(2560, 1080, 1080f)]
    public void DragLength_IsTheHeightOfTheReferenceViewThatFits(int width, int height, float expected)
        => Assert.Equal(expected, InputManager.DragLength(width, height, 0.5625f), 3);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(432, 1008)]
    public void SameDragSidewaysAndUpwards_PublishesTheSameDisplacement(int width, int height)
    {
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        engine.Press(200f, 300f);
        engine.Tick(Frame);
        engine.MoveTo(260f, 300f);
        engine.Tick(Frame);
        var sideways = direction.Value;
        engine.Release();
        engine.Tick(Frame);

        engine.Press(200f, 300f);
        engine.Tick(Frame);
        engine.MoveTo(200f, 360f);
        engine.Tick(Frame);

        Assert.Equal(60f / Length, sideways.X, 1e-6f);
        Assert.Equal(sideways.X, direction.Value.Y, 1e-6f);
    }

    [Theory]
    [InlineData(0.5f, new[] { 0.05f, 0.075f, 0.0875f })]
    [InlineData(1f, new[] { 0.1f, 0.1f, 0.1f })]
    [InlineData(3f, new[] { 0.1f, 0.1f, 0.1f })]
    [InlineData(0f, new[] { 0f, 0f, 0f })]
    [InlineData(-1f, new[] { 0f, 0f, 0f })]
    public void SteadyDrag_PublishesTheSmoothedPerFrameShareOfTheScreen(float factor, float[] expectedX)
    {
        snappiness.Value = factor;
        var step = Length * 0.1f;
        engine.Press(100f, 500f);
        engine.Tick(Frame);

        for (var i = 0; i < expectedX.Length; i++)
        {
            engine.MoveTo(100f + (step * (i + 1)), 500f);
            engine.Tick(Frame);
            Assert.Equal(expectedX[i], direction.Value.X, 1e-6f);
            Assert.Equal(0f, direction.Value.Y);
        }
    }

    [Fact]
    public void PressAndReleaseFrames_PublishZero_AndEachDragStartsFresh()
    {
        // Motion before the press is not a drag.
        engine.MoveTo(0f, 0f);
        engine.Tick(Frame);
        engine.Press(300f, 300f);
        engine.Tick(Frame);
        Assert.Equal(Vector2.Zero, direction.Value);

        engine.MoveTo(300f, 300f + (Length * 0.25f));
        engine.Tick(Frame);
        Assert.Equal(new Vector2(0f, 0.25f), direction.Value);

        // The release frame publishes zero even though the pointer moved in it.
        engine.MoveTo(600f, 900f);
        engine.Release();
        engine.Tick(Frame);
        Assert.Equal(Vector2.Zero, direction.Value);

        engine.TickFrames(3, Frame);
        Assert.Equal(Vector2.Zero, direction.Value);

        // A second drag starts from zero, not from where the first one's smoothing ended.
        snappiness.Value = 0.5f;
        engine.Press(100f, 100f);
        engine.Tick(Frame);
        Assert.Equal(Vector2.Zero, direction.Value);
        engine.MoveTo(100f + (Length * 0.1f), 100f);
        engine.Tick(Frame);
        Assert.Equal(0.05f, direction.Value.X, 1e-6f);
    }

    [Fact]
    public void ResetByAnotherWriter_IsOverwrittenTheNextFrameWithTheOwnSmoothedValue()
    {
        snappiness.Value = 0.5f;
        engine.Press(100f, 100f);
        engine.Tick(Frame);
        engine.MoveTo(100f + (Length * 0.1f), 100f);
        engine.Tick(Frame);

        direction.Value = Vector2.Zero;
        engine.Tick(Frame);

        // The pointer rested this frame: the smoothing decays from its own 0.05, not from the reset.
        Assert.Equal(0.025f, direction.Value.X, 1e-6f);
    }

    /// <summary>
    /// A finger crossing a tenth of the screen width every 1/60 s, watched at other frame rates: the
    /// published value is per reference frame, and the smoothing has closed the same share of the gap
    /// after the same time, whatever the frame length.
    /// </summary>
    [Theory]
    [InlineData(30, 0.5f)]
    [InlineData(120, 0.5f)]
    [InlineData(240, 0.5f)]
    [InlineData(144, 1f)]
    [InlineData(240, 0f)]
    public void SameFingerSpeed_PublishesWhatSixtyFramesASecondWould_AfterTheSameTime(int rate, float factor)
    {
        snappiness.Value = factor;
        var frame = 1f / rate;
        var perSecond = Length * 0.1f * 60f;
        engine.Press(100f, 500f);
        engine.Tick(frame);

        // After 1/30 s and 2/30 s of drag, 60 frames a second has published 0.075 and 0.09375 (k 0.5).
        var expected60 = factor switch { 0f => new[] { 0f, 0f }, 1f => new[] { 0.1f, 0.1f }, _ => new[] { 0.075f, 0.09375f } };
        var framesPerCheck = rate / 30;
        for (var check = 0; check < 2; check++)
        {
            for (var i = 1; i <= framesPerCheck; i++)
            {
                engine.MoveTo(100f + (perSecond * ((check * framesPerCheck) + i) * frame), 500f);
                engine.Tick(frame);
            }

            Assert.Equal(expected60[check], direction.Value.X, 1e-4f);
        }
    }
}
