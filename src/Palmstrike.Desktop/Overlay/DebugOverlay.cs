using System.Globalization;
using System.Numerics;
using System.Text;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Desktop.Overlay;

/// <summary>
/// The developer's view of a running game (F3): frame rate and where each frame's time went, the shared
/// variables, the last events, the hand's speed and charge, and the colliders outlined in the scene.
/// It keeps its widgets in an engine of its own, so the game's scene, its state and a recording of it
/// are the same with the overlay on or off; while off it measures and listens to nothing.
/// </summary>
internal sealed class DebugOverlay : IDisposable
{
    // Text changes four times a second: fast enough to follow, slow enough to read.
    private const double TextInterval = 0.25;

    private readonly FrameProfile profile = new();
    private readonly EventTrail events = new();
    private readonly List<SharedAsset> variables = [];
    private readonly StringBuilder text = new();
    private DebugOverlayPanel? panel;
    private Engine? game;
    private double nextText;
    private int eventsShown = -1;
    private float lastPercentage;

    public bool IsVisible { get; private set; }

    /// <summary>The engine the panel's widgets live in; made when the overlay is first shown.</summary>
    public Engine? PanelEngine => panel?.Engine;

    public FrameProfile Profile => profile;

    public EventTrail Events => events;

    public DebugOverlayPanel? Panel => panel;

    /// <summary>The game being looked at, while the overlay shows.</summary>
    public Engine? Game => IsVisible ? game : null;

    public void Toggle(Engine target)
    {
        if (IsVisible)
        {
            Hide();
        }
        else
        {
            Show(target);
        }
    }

    public void Show(Engine target)
    {
        ArgumentNullException.ThrowIfNull(target);
        panel ??= new DebugOverlayPanel();
        IsVisible = true;
        Follow(target);
        panel.SetVisible(true);
    }

    public void Hide()
    {
        IsVisible = false;
        if (game is not null)
        {
            game.Profile = null;
            game.DebugDrawing.Enabled = false;
        }

        events.Detach();
        game = null;
        panel?.SetVisible(false);
    }

    /// <summary>Moves to another game engine (after a content reload or during a replay); nothing happens while hidden.</summary>
    public void Follow(Engine target)
    {
        if (!IsVisible || ReferenceEquals(target, game) && events.IsAttached)
        {
            return;
        }

        if (game is not null)
        {
            game.Profile = null;
            game.DebugDrawing.Enabled = false;
        }

        game = target;
        profile.Clear();
        target.Profile = profile;

        // The development helpers' boxes are collected only while someone looks at them.
        target.DebugDrawing.Enabled = true;
        events.Attach(target);
        eventsShown = -1;
        nextText = 0;
        variables.Clear();
        foreach (var asset in target.Assets.All)
        {
            if (IsVariable(asset))
            {
                variables.Add(asset);
            }
        }

        variables.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
    }

    /// <summary>Brings the panel up to date after a frame; returns at once while hidden.</summary>
    public void Update(int screenWidth, int screenHeight)
    {
        if (!IsVisible || game is null || panel is null)
        {
            return;
        }

        panel.Engine.Screen.Width = screenWidth;
        panel.Engine.Screen.Height = screenHeight;
        panel.ShowGraph(profile);
        var now = game.Time.RealTimeAsDouble;
        if (now < nextText && eventsShown == events.Version)
        {
            return;
        }

        if (now >= nextText)
        {
            nextText = now + TextInterval;
            panel.Header.Text = HeaderText();
            panel.Hand.Text = HandText();
            panel.Variables.Text = VariablesText();
        }

        if (eventsShown != events.Version)
        {
            eventsShown = events.Version;
            panel.Events.Text = EventsText();
        }
    }

    public void Dispose()
    {
        Hide();
        panel?.Dispose();
        panel = null;
    }

    private static bool IsVariable(SharedAsset asset) => asset is BoolVariable or IntVariable or FloatVariable or Vector2Variable or SceneObjectVariable;

    private string HeaderText()
    {
        // Averages over the last half second: one frame's figures jump too much to read.
        float logic = 0, physics = 0, drawing = 0, presenting = 0, seconds = 0;
        var frames = 0;
        while (frames < profile.Count && seconds < 0.5f)
        {
            var sample = profile[frames];
            logic += sample.LogicMs;
            physics += sample.PhysicsMs;
            drawing += sample.DrawingMs;
            presenting += sample.PresentingMs;
            seconds += sample.RealSeconds;
            frames++;
        }

        var n = Math.Max(1, frames);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"FPS {profile.FramesPerSecond:0}   frame {(logic + physics + drawing + presenting) / n:0.00} ms\nlogic {logic / n:0.00}   physics {physics / n:0.00}   drawing {drawing / n:0.00}   presenting {presenting / n:0.00}");
    }

    private string HandText()
    {
        var sensor = game!.Scene.FindObjectOfType<SpeedSensor>();
        var percentage = game!.Assets.Find(GameAssetIds.RechargePercentage)?.Value ?? 0f;
        var multiplier = game.Assets.Find(GameAssetIds.RechargeSpeedMultiplier)?.Value ?? 1f;
        var slap = game.Assets.Find(GameAssetIds.CurrentSpeed)?.Value ?? 0f;
        // A charge made at the edge keeps its multiplier after the percentage drops, until the next press.
        var state = percentage >= 1f ? "full" : percentage > lastPercentage ? "charging" : percentage > 0f ? "held" : multiplier > 1f ? "kept" : "none";
        lastPercentage = percentage;
        var speed = sensor is null ? "no hand" : string.Create(CultureInfo.InvariantCulture, $"hand {sensor.mag:0.0}/s{(sensor._isMoving ? " moving" : string.Empty)}");
        return string.Create(CultureInfo.InvariantCulture, $"{speed}   last slap {slap:0.0} MPH\ncharge {percentage * 100f:0} %  x{multiplier:0.0#}  {state}");
    }

    private string VariablesText()
    {
        text.Clear();
        foreach (var variable in variables)
        {
            text.Append(variable.Name).Append(" = ");
            switch (variable)
            {
                case BoolVariable b: text.Append(b.Value ? "true" : "false"); break;
                case IntVariable i: text.Append(i.Value.ToString(CultureInfo.InvariantCulture)); break;
                case FloatVariable f: text.Append(f.Value.ToString("0.###", CultureInfo.InvariantCulture)); break;
                case Vector2Variable v: text.Append(Format(v.Value)); break;
                case SceneObjectVariable o: text.Append(o.Value?.Name ?? "none"); break;
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    private string EventsText()
    {
        text.Clear();
        for (var i = 0; i < events.Count; i++)
        {
            var raised = events[i];
            text.Append(raised.Time.ToString("0.00", CultureInfo.InvariantCulture)).Append("  ").Append(raised.Name);
            if (raised.Payload is not null)
            {
                text.Append(' ').Append(raised.Payload);
            }

            text.Append('\n');
        }

        return events.Count == 0 ? "(no event yet)" : text.ToString();
    }

    private static string Format(Vector2 value) => string.Create(CultureInfo.InvariantCulture, $"({value.X:0.##}, {value.Y:0.##})");
}
