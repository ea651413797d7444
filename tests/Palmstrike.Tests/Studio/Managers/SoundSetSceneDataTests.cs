/*
 * Loads a small scene from JSON and checks that raising a sound-set event makes the listening
 * AudioBehaviour play the set it carries. The scene wires the event to PlaySound, so the test
 * never calls the player itself; it reads what the null audio backend recorded. The same scene
 * checks that a value list resolves its references to the loaded sets.
 */
using Corvane.Managers;
using Palmstrike.Platform.Audio;
using Palmstrike.Tests.Game;

namespace Palmstrike.Tests.Studio.Managers;

public sealed class SoundSetSceneDataTests
{
    // A sound request routed through the shared sound-set event to one player, as scene data may do.
    private const string Scene = """
        {
          "assets": [
            {"id": "audioOn", "type": "BoolVariable", "value": true},
            {"id": "slaps", "type": "SoundSet", "tag": "slap", "isOnePlayShoot": true, "volume": 0.5,
             "soundsElements": ["@sound.slap1", "@sound.slap2"]},
            {"id": "jingle", "type": "SoundSet", "soundsElements": ["@sound.win"]},
            {"id": "playSound", "type": "Corvane_Managers_SoundSetEvent"},
            {"id": "menuSounds", "type": "Corvane_Managers_SoundSetValueList", "value": ["@slaps", "@jingle"]}
          ],
          "objects": [
            {"id": "speaker", "components": [
              {"type": "AudioSource", "PlayOnAwake": false},
              {"type": "AudioBehaviour", "audioStatus": "@audioOn", "audioSource": "#speaker"}
            ], "listen": [{"event": "@playSound", "component": "AudioBehaviour", "method": "PlaySound"}]}
          ]
        }
        """;

    [Fact]
    public void TheSoundSetEvent_CarriesItsSetToTheListeningPlayer_AndTheListHoldsItsSets()
    {
        using var engine = GameTestKit.QuietEngine();
        GameSounds.Register(engine.Assets);
        var scene = engine.LoadSceneData("sounds.json", Scene);
        engine.Tick(1 / 60f);
        var slaps = scene.Asset<SoundSet>("slaps");
        var jingle = scene.Asset<SoundSet>("jingle");

        scene.Asset<Corvane_Managers_SoundSetEvent>("playSound").Raise(slaps);
        scene.Asset<Corvane_Managers_SoundSetEvent>("playSound").Raise(jingle);

        var played = ((NullAudioBackend)engine.Audio.Backend).Played;
        // The collection must hold exactly two plays, in the order raised. The first set has two
        // clips and either may be chosen, so both names pass; its volume is 0.5 from the data. The
        // second gives no volume and plays at 1.
        Assert.Collection(
            played,
            p => Assert.Equal((true, 0.5f), (p.Clip.Name is "slap1" or "slap2", p.Volume)),
            p => Assert.Equal(("win", 1f), (p.Clip.Name, p.Volume)));
        Assert.Equal([slaps, jingle], scene.Asset<Corvane_Managers_SoundSetValueList>("menuSounds").Items);
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}
