/*
 * Plays the game with its built-in player against a virtual SDL pad and compares the rumbles the
 * pad receives with the haptics the engine was asked for. SDL calls RecordRumble, which fills the
 * static queue Received; the test clears that queue before each of its two phases, first with
 * vibration on, then with it off. Both sides are turned into motor strengths and run through
 * Collapse before they are compared, since repeated requests need not reach the pad one by one.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Palmstrike.Desktop.Haptics;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Haptics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Shared;
using Palmstrike.Session;
using SDL;
using static SDL.SDL3;

namespace Palmstrike.Tests.Desktop.Haptics;

/// <summary>The game's haptics on a game controller: SDL's virtual pad stands in for one and records what it is asked.</summary>
public sealed unsafe class GamepadRumbleTests
{
    /// <summary>
    /// Static because the native callback has no instance to reach, and concurrent so that it can
    /// be filled from whichever thread SDL calls on.
    /// </summary>
    private static readonly ConcurrentQueue<(ushort Low, ushort High)> Received = new();

    [Fact]
    public void TheBuiltInPlayersGame_RumblesAPad_HarderForTheSlapThanTheCharge_AndNotAtAllWithTheSwitchOff()
    {
        var log = new Log { WriteToConsole = false, Capture = true };
        var pads = SdlGamepads.Shared(log);
        Assert.True(pads is not null, string.Join("\n", log.Entries.Select(e => e.Message)));
        var description = new SDL_VirtualJoystickDesc
        {
            version = (uint)sizeof(SDL_VirtualJoystickDesc),
            type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD,
            naxes = 6,
            nbuttons = 15,
            Rumble = &RecordRumble,
        };
        var pad = SDL_AttachVirtualJoystick(&description);
        // SDL returns 0 as the id when the pad could not be attached.
        Assert.True((uint)pad != 0, SDL_GetError());
        try
        {
            using var engine = new Engine(new EngineOptions { FixedDeltaTime = 0.02f, Log = log });
            engine.Screen.Width = GameScene.DefaultWidth;
            engine.Screen.Height = GameScene.DefaultHeight;
            engine.Haptics.UseBackend(new GamepadHapticsBackend(log, pads));
            var scene = GameScene.Start(engine, new GameStart { Autoplay = true, AutoplayPlan = "charged,charged" });
            var wins = 0;
            scene.Asset(GameAssetIds.LevelWin).Subscribe(() => wins++);
            Received.Clear();

            // At most 3600 ticks of 1/60 s, a minute of game time, so a player that never wins
            // fails the assertion below and does not hang the test.
            for (var frame = 0; frame < 3600 && wins == 0; frame++)
            {
                engine.Tick(1f / 60f);
            }

            Assert.Equal(1, wins);
            Assert.Equal(1, pads.Count);
            var asked = engine.Haptics.Requests.Select(r => Rumble.For(r)).Select(r => (SdlGamepads.Motor(r.LowMotor), SdlGamepads.Motor(r.HighMotor)));
            // Stops arrive as (0, 0) and are dropped before collapsing, so a strength played,
            // stopped and played again counts once, just as two equal requests in a row do on the
            // asked side.
            var played = Collapse(Received.Where(r => r != (0, 0)));
            Assert.Equal(Collapse(asked), played);
            Assert.Contains(Strength(HapticKind.HeavyImpact), played);
            Assert.Contains(Strength(HapticKind.Success), played);
            Assert.True(Strength(HapticKind.HeavyImpact).Low > Strength(HapticKind.MediumImpact).Low && Strength(HapticKind.MediumImpact).Low > Strength(HapticKind.LightImpact).Low);

            // With the player's vibration switch off, the next slap and win leave the pad alone.
            scene.Asset(GameAssetIds.VibrationStatus).Value = false;
            // Emptied after the switch goes off and before the next tick, so rumbles from the
            // first win cannot fail the check below.
            Received.Clear();
            for (var frame = 0; frame < 3600 && wins == 1; frame++)
            {
                engine.Tick(1f / 60f);
            }

            Assert.Equal(2, wins);
            // Stops may still arrive; only a rumble with some strength is a failure.
            Assert.DoesNotContain(Received, r => r != (0, 0));
        }
        finally
        {
            // SDL's pads belong to the whole process, so the virtual one must go even when an
            // assertion fails. The engine, declared inside the try, is disposed first.
            SDL_DetachVirtualJoystick(pad);
        }
    }

    private static (ushort Low, ushort High) Strength(HapticKind kind)
    {
        var rumble = Rumble.For(kind);
        return (SdlGamepads.Motor(rumble.LowMotor), SdlGamepads.Motor(rumble.HighMotor));
    }

    // A pad asked the same twice in a row is asked once: SDL only extends the rumble.
    private static List<(ushort Low, ushort High)> Collapse(IEnumerable<(ushort Low, ushort High)> rumbles)
    {
        var list = new List<(ushort Low, ushort High)>();
        foreach (var rumble in rumbles)
        {
            // Only neighbours are merged: light, light, heavy, light becomes light, heavy, light,
            // which keeps the order testable.
            if (list.Count == 0 || list[^1] != rumble)
            {
                list.Add(rumble);
            }
        }

        return list;
    }

    /// <summary>
    /// Native code calls this through the pointer taken above; C# code cannot call it directly, and
    /// no exception may leave it. Returning true tells SDL that the rumble worked.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static SDLBool RecordRumble(nint userdata, ushort low, ushort high)
    {
        Received.Enqueue((low, high));
        return true;
    }
}
