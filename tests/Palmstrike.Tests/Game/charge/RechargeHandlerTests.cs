/*
 * Tests charging a slap by holding the hand in a band along the edge of the play area. A press
 * followed by StartCheck arms the handler; ticks spent in the band then raise the percentage, step
 * the multiplier and raise the start and full events. Leaving the band or releasing drops the
 * percentage but keeps the multiplier until the next press. The fields are new for each test,
 * because xUnit creates an instance of the class per test.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Game.Charge;

public sealed class RechargeHandlerTests : IDisposable
{
    // A power of two: frame times add up exactly, so "after 2 s" is exactly 2 s of game time.
    private const float Frame = 0.125f;

    // Play area ±5 × ±8 with bands one unit deep: inner boundaries at x = ±4 and y = ±7.
    private static readonly Vector3 InRightBand = new(4.5f, 0f, 0f);

    private readonly Engine engine = GameTestKit.QuietEngine();
    private readonly EventLog events = new();
    private readonly FloatVariable percentage;
    private readonly FloatVariable multiplier;

    public RechargeHandlerTests()
    {
        percentage = engine.Float("percentage", 0f);
        // Starting at 0 makes it visible when a press sets the multiplier to 1.
        multiplier = engine.Float("multiplier", 0f);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void ChargeAtTheEdge_StepsUpThroughTheList_AndRaisesFullChargeOnce()
    {
        // Each step pairs a time in seconds with a multiplier. The last step's 2 s is the full
        // charge, so 0.5 s of holding is 0.25.
        var handler = CreateHandler(InRightBand, new(0f, 1f), new(1f, 1.5f), new(2f, 2f));

        PressAndTick(handler);
        Assert.Equal(["start"], events.Raised);
        // The frame that starts the charge adds no time, so the holds below count from exactly 0.
        Assert.Equal(0f, percentage.Value);
        Assert.Equal(1f, multiplier.Value);

        HoldFor(0.5f);
        Assert.Equal(0.25f, percentage.Value);
        Assert.Equal(1f, multiplier.Value);

        HoldFor(0.5f);
        Assert.Equal(0.5f, percentage.Value);
        Assert.Equal(1.5f, multiplier.Value);

        HoldFor(1f);
        Assert.Equal(1f, percentage.Value);
        Assert.Equal(2f, multiplier.Value);
        Assert.Equal(["start", "full"], events.Raised);

        HoldFor(1f);
        Assert.Equal(1f, percentage.Value);
        Assert.Equal(["start", "full"], events.Raised);

        // Out of the band: the charge drops, the multiplier reached stays for the sweep into the target.
        handler.Transform.Position = Vector3.Zero;
        engine.Tick(Frame);
        Assert.Equal(0f, percentage.Value);
        Assert.Equal(2f, multiplier.Value);

        // Back in: a new charge from 0, announced again, at the step reached at 0 s.
        handler.Transform.Position = InRightBand;
        engine.Tick(Frame);
        Assert.Equal(["start", "full", "start"], events.Raised);
        Assert.Equal(0f, percentage.Value);
        Assert.Equal(1f, multiplier.Value);

        // 1.25 s passes the 1 s step but not the 2 s one, so the release must leave 1.5 behind.
        HoldFor(1.25f);
        engine.Release();
        engine.Tick(Frame);
        Assert.Equal(0f, percentage.Value);
        Assert.Equal(1.5f, multiplier.Value);

        // Only the next press puts the multiplier back to 1.
        engine.TickFrames(4, Frame);
        Assert.Equal(1.5f, multiplier.Value);
        // The hand is moved to the middle first, so the press resets the multiplier without
        // starting another charge.
        handler.Transform.Position = Vector3.Zero;
        PressAndTick(handler);
        Assert.Equal(1f, multiplier.Value);
        Assert.Equal(0f, percentage.Value);
    }

    /// <summary>
    /// The limits 5 and 8 less the one-unit band put the inner boundary at 4 and 7. A hand exactly
    /// on it does not charge, so 4 fails where 4.01 on either side would pass.
    /// </summary>
    [Theory]
    [InlineData(4.5f, 0f, true)]
    [InlineData(-4.01f, 0f, true)]
    [InlineData(0f, 7.01f, true)]
    [InlineData(0f, -7.5f, true)]
    [InlineData(4f, 0f, false)]
    [InlineData(-4f, 0f, false)]
    [InlineData(0f, 7f, false)]
    [InlineData(0f, -7f, false)]
    [InlineData(4f, 7f, false)]
    [InlineData(0f, 0f, false)]
    public void EdgeBand_IsStrict_OnItsInnerBoundary(float x, float y, bool charges)
    {
        var handler = CreateHandler(new Vector3(x, y, 0f), new(0f, 1f), new(1f, 1.5f), new(2f, 2f));

        PressAndTick(handler);
        HoldFor(1f);

        // One second of a two-second charge gives 0.5 and reaches the 1.5 step. Outside the band
        // only the press has an effect, setting the multiplier to 1.
        Assert.Equal(charges ? 0.5f : 0f, percentage.Value);
        Assert.Equal(charges ? 1.5f : 1f, multiplier.Value);
        Assert.Equal(charges ? 1 : 0, events.Count("start"));
    }

    /// <summary>
    /// Steps are tried in list order and the last one reached wins, even over a larger one: after
    /// 2.5 s both 2 s → 2 and 1 s → 1.5 are reached, giving 1.5. Before the earliest step the
    /// result is 0, and a step counts from its exact time on.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2f, 2f, 1f, 1.5f }, 2.5f, 1.5f)]
    [InlineData(new[] { 2f, 2f, 1f, 1.5f }, 1.5f, 1.5f)]
    [InlineData(new[] { 2f, 2f, 1f, 1.5f }, 0.5f, 0f)]
    [InlineData(new[] { 0.5f, 1.2f, 1f, 1.5f }, 0.25f, 0f)]
    [InlineData(new[] { 0.5f, 1.2f, 1f, 1.5f }, 0.5f, 1.2f)]
    public void Multiplier_IsTheLastReachedStepInListOrder(float[] steps, float heldSeconds, float expected)
    {
        // Attribute arguments must be constants, so the steps arrive as a flat array of time and
        // multiplier pairs.
        var data = new RechargeData[steps.Length / 2];
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = new RechargeData(steps[2 * i], steps[(2 * i) + 1]);
        }

        var handler = CreateHandler(InRightBand, data);
        PressAndTick(handler);
        HoldFor(heldSeconds);

        Assert.Equal(expected, multiplier.Value);
    }

    [Fact]
    public void BeforeAnyPress_NothingCharges()
    {
        CreateHandler(InRightBand, new(0f, 1f), new(1f, 2f));

        // The input is pressed but StartCheck is not called, so even two seconds in the band leave
        // the variables and events untouched.
        engine.Press(10f, 10f);
        engine.TickFrames(16, Frame);

        Assert.Equal(0f, percentage.Value);
        Assert.Equal(0f, multiplier.Value);
        Assert.Empty(events.Raised);
    }

    [Fact]
    public void NoChargeSteps_IsReportedAtCreation_AndTheHandNeverCharges()
    {
        var handler = CreateHandler(InRightBand);

        Assert.Contains(engine.Log.Entries, e => e.Message.Contains("has no charge steps", StringComparison.Ordinal));
        PressAndTick(handler);
        HoldFor(1f);

        Assert.Equal(0f, percentage.Value);
        // The press still resets the multiplier to 1 when the step list is empty; only the
        // charging is missing.
        Assert.Equal(1f, multiplier.Value);
        Assert.Empty(events.Raised);
    }

    private RechargeHandler CreateHandler(Vector3 position, params RechargeData[] steps)
    {
        var settings = engine.Assets.Create<RechargeSettings>("steps");
        // The steps are added before the spawn, because the handler checks for an empty list when
        // it is created.
        settings.RechargeDatas.AddRange(steps);
        var limitX = engine.Float("limitX", 5f);
        var limitY = engine.Float("limitY", 8f);
        var start = events.Watch(engine.Event("start"));
        var full = events.Watch(engine.Event("full"));
        return engine.Spawn<RechargeHandler>(
            "Hand",
            h =>
            {
                h.levelSettings = settings;
                h.rechargePercentage = percentage;
                h.rechargeSpeedMultiplier = multiplier;
                h.spaceFromEdgeHor = 1f;
                h.spaceFromEdgeVert = 1f;
                h.limitVariableX = limitX;
                h.limitVariableY = limitY;
                h.StartCharge = start;
                h.FullCharge = full;
            },
            position);
    }

    // The hand's movement calls StartCheck in the frame of every press.
    private void PressAndTick(RechargeHandler handler)
    {
        engine.Press(540f, 960f);
        handler.StartCheck();
        engine.Tick(Frame);
    }

    /// <summary>
    /// Turns seconds into whole frames, for example 0.5 / 0.125 = 4; use multiples of 0.125 to keep
    /// the held time exact.
    /// </summary>
    private void HoldFor(float seconds) => engine.TickFrames((int)MathF.Round(seconds / Frame), Frame);
}
