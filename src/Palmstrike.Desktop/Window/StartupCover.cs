using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.SceneData;
using RaylibColor = Raylib_cs.Color;

namespace Palmstrike.Desktop.Window;

/// <summary>
/// What the window shows while the first game is still loading: the main scene's screen fade, fully closed.
/// The game's own first frame is that same solid colour and its iris opens from there, so the player sees
/// one unbroken cover from the moment the window exists. The content owns the colour (its fade material);
/// this copy exists only because it is needed before the content is loaded, and the host compares the two
/// once the load is done.
/// </summary>
internal static class StartupCover
{
    /// <summary>The colour of the content's fade material, in the content's own notation.</summary>
    public const string Hex = "#1B2A4A";

    public static readonly RaylibColor Colour = new(0x1B, 0x2A, 0x4A, 0xFF);

    /// <summary>The colour the loaded content's fade covers the screen with; null when it has no fade.</summary>
    public static Color? ContentColour(Engine engine) =>
        engine.Assets.Find(GameAssetIds.FadeMaterial)?.Color;

    /// <summary>Whether <paramref name="colour"/> draws as the cover does, to the byte the screen holds.</summary>
    public static bool Matches(Color colour) =>
        Channel(colour.R) == Colour.R && Channel(colour.G) == Colour.G && Channel(colour.B) == Colour.B && Channel(colour.A) == Colour.A;

    private static int Channel(float value) => (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
