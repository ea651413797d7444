/*
 * Checks which graphic a screen point hits, and how a press on the interface is reported to game
 * code. The first tests call Raycast directly on overlapping images, with no tick, so hits come
 * from the scene as it stands. The last two send pointer input through ticks and read the flags
 * that follow, with ClaimProbe recording what a component sees during the physics step and the
 * update.
 */
using System.Numerics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.UI;

namespace Palmstrike.Tests.Platform.UI;

public sealed class UiRaycastTests
{
    private static readonly Vector2 Middle = new(540, 960);

    [Fact]
    public void Raycast_PicksTheGraphicDrawnLast()
    {
        using var ui = new UiFixture();
        var back = ui.AddImage("Back", Middle, new Vector2(600, 600));
        var front = ui.AddImage("Front", Middle, new Vector2(200, 200));
        // The position counts from the bottom-left of the 600×600 parent, which lies at (240,
        // 660), so the child is centred at (540, 760), clear of Front and of Middle.
        var child = ui.AddImage("Child", new Vector2(300, 100), new Vector2(50, 50), back.SceneObject);

        Assert.Same(front, ui.Engine.Ui.Raycast(Middle));
        Assert.Same(back, ui.Engine.Ui.Raycast(Middle + new Vector2(250, 0)));
        Assert.Same(child, ui.Engine.Ui.Raycast(new Vector2(540 - 300 + 300, 960 - 300 + 100)));
        Assert.Null(ui.Engine.Ui.Raycast(new Vector2(10, 10)));

        var hits = new List<Graphic>();
        ui.Engine.Ui.RaycastAll(Middle, hits);
        // The list runs from front to back, so its first entry is what Raycast returns.
        Assert.Equal([front, back], hits);
    }

    [Fact]
    public void Raycast_PrefersTheCanvasWithTheHigherSortOrder_WhateverTheCreationOrder()
    {
        using var ui = new UiFixture();
        var top = ui.AddCanvas("Top", 10);
        var onTop = ui.AddImage("OnTop", Middle, new Vector2(100, 100), top.SceneObject);
        ui.AddImage("Below", Middle, new Vector2(100, 100));
        ui.AddCanvas("Bottom", -5).SceneObject.Transform.SetAsLastSibling();
        // Find runs before AddImage creates the image, so "Bottom" still means the canvas here,
        // although the image gets the same name.
        ui.AddImage("Bottom", Middle, new Vector2(100, 100), ui.Engine.Scene.Find("Bottom"));

        Assert.Same(onTop, ui.Engine.Ui.Raycast(Middle));

        // Now below both other canvases, which shows that the order is read again after a change.
        top.SortOrder = -10;
        Assert.NotSame(onTop, ui.Engine.Ui.Raycast(Middle));
    }

    /// <summary>
    /// Five objects lie over Back at the same point, each passed over for a different reason, so
    /// getting Back proves all of them at once. A single one that still took the hit would be
    /// returned in its place.
    /// </summary>
    [Fact]
    public void Raycast_SkipsInactiveObjects_DisabledGraphics_NonTargets_AndGroupsThatLetRaycastsThrough()
    {
        using var ui = new UiFixture();
        var back = ui.AddImage("Back", Middle, new Vector2(600, 600));
        var inactive = ui.AddImage("Inactive", Middle, new Vector2(100, 100));
        var disabled = ui.AddImage("Disabled", Middle, new Vector2(100, 100));
        var notTarget = ui.AddImage("Fade", Middle, new Vector2(100, 100));
        var grouped = ui.AddImage("Grouped", Middle, new Vector2(100, 100));
        var text = ui.AddImage("Holder", Middle, new Vector2(100, 100));
        // With the image off, just the label could take the hit, and a label is not a raycast
        // target by default.
        text.Enabled = false;
        text.SceneObject.AddComponent<TextLabel>().Text = "labels let the pointer through";

        inactive.SceneObject.SetActive(false);
        disabled.Enabled = false;
        notTarget.RaycastTarget = false;
        grouped.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        Assert.Same(back, ui.Engine.Ui.Raycast(Middle));
    }

    [Fact]
    public void PointerOverUi_IsReportedForTheFrame_SoGameInputCanIgnoreIt()
    {
        using var ui = new UiFixture();
        ui.AddButton("Pause", new Vector2(100, 1800), new Vector2(120, 120));

        ui.Engine.Input.Simulated.Press(new Vector2(100, 1800));
        ui.Engine.Tick(1f / 60f);
        Assert.True(ui.Engine.Ui.IsPointerOverUi);
        Assert.True(ui.Engine.Ui.PressBeganOverUi);

        ui.Engine.Input.Simulated.MoveTo(Middle);
        ui.Engine.Tick(1f / 60f);
        // IsPointerOverUi follows the pointer, while PressBeganOverUi keeps the answer from the
        // moment of the press. Game code needs the second to ignore a drag that leaves a button.
        Assert.False(ui.Engine.Ui.IsPointerOverUi);
        Assert.True(ui.Engine.Ui.PressBeganOverUi);
    }

    [Fact]
    public void PressOnTheInterface_IsClaimedBeforeThePhysicsSteps_AndKeptUntilItsRelease()
    {
        using var ui = new UiFixture();
        ui.AddButton("Pause", new Vector2(100, 1800), new Vector2(120, 120));
        var probe = ui.Engine.Scene.CreateObject("Probe").AddComponent<ClaimProbe>();
        var pointer = ui.Engine.Input.Simulated;
        // Ticking by exactly one fixed step gives each frame a physics step; without one the probe
        // would report a value left over from an earlier frame.
        var step = ui.Engine.Time.FixedDeltaTime;

        // Each frame: what the physics step and the frame step saw.
        var frames = new List<(bool Fixed, bool Frame)>();
        void Frame(Action act)
        {
            act();
            ui.Engine.Tick(step);
            frames.Add((probe.SeenInFixedStep, probe.SeenInUpdate));
        }

        Frame(() => pointer.Press(new Vector2(100, 1800)));
        Frame(() => pointer.MoveTo(Middle));
        Frame(pointer.Release);
        Frame(() => { });
        Frame(() => pointer.Press(Middle));
        Frame(pointer.Release);

        // The claim already holds in the physics step of the press frame, lasts through the drag
        // and the frame of the release, and is gone a frame later. A press on empty space makes no
        // claim.
        Assert.Equal([(true, true), (true, true), (true, true), (false, false), (false, false), (false, false)], frames);
    }

    private sealed class ClaimProbe : Component
    {
        public bool SeenInFixedStep { get; private set; }

        public bool SeenInUpdate { get; private set; }

        protected internal override void OnFixedUpdate() => SeenInFixedStep = Engine.Input.PressBeganOverUi;

        protected internal override void OnUpdate() => SeenInUpdate = Engine.Input.PressBeganOverUi;
    }
}
