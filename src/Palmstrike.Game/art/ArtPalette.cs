/*
 * Supplies the materials that GameArt.Register names and files as assets under their ids.
 * Materials yields id and material pairs one at a time; Lit makes the plain ones, and Glow builds
 * on Lit and adds emission. No state is kept between calls, so a material belongs to whoever
 * enumerated it.
 */
using Palmstrike.Platform.Rendering;

/// <summary>
/// The bright cartoon palette. Colours are chosen to stay saturated under the toon light; glossy
/// surfaces (screen, eyes, melon skin) get a stronger highlight, glowing ones a touch of emission.
/// </summary>
internal static class ArtPalette
{
    /// <summary>
    /// As an iterator, this runs only while it is enumerated, and a second enumeration makes new
    /// Material objects, so changing one set leaves another alone.
    /// </summary>
    public static IEnumerable<(string Id, Material Material)> Materials()
    {
        // HandRig asks for this id, the nail and the sleeve by the same literal strings, so a
        // rename has to be made there too.
        yield return Lit("mat.skin", "#FFC49A", gloss: 0.25f, rim: 0.35f);
        yield return Lit("mat.nail", "#FFE6E6", gloss: 0.8f);
        yield return Lit("mat.sleeve", "#3D8BFF", gloss: 0.2f);

        yield return Lit("mat.tv.plastic", "#FF8A3D", gloss: 0.55f);
        // With no gloss or rim given, this gets Lit's defaults of 0.35 and 0.45.
        yield return Lit("mat.tv.trim", "#3A3550");
        yield return Glow("mat.tv.screen.idle", "#2E4E6B", 0.25f);
        yield return Glow("mat.tv.screen.win", "#3CF06E", 0.75f);
        yield return Glow("mat.tv.screen.lose", "#FF3B3B", 0.7f);

        yield return Lit("mat.melon.rind", "#5CCB3A", gloss: 0.4f);
        yield return Lit("mat.melon.flesh", "#FF3D55", gloss: 0.3f);
        yield return Lit("mat.melon.pith", "#F1FFC8");

        yield return Lit("mat.tower.stone", "#FFF3DC", rim: 0.3f);
        yield return Lit("mat.tower.pole", "#FFC83D", gloss: 0.8f);
        yield return Lit("mat.tower.flag", "#FF3D7F");

        yield return Lit("mat.fly.body", "#4B5568", gloss: 0.5f);
        yield return Lit("mat.fly.eye", "#FFFFFF", gloss: 0.95f);
        var wing = Lit("mat.fly.wing", "#EAF8FF", gloss: 0.7f, rim: 0.8f);
        // The alpha is set before the yield, so the caller receives the material finished.
        wing.Material.Color = wing.Material.Color.WithAlpha(0.7f);
        yield return wing;

        yield return Lit("mat.person.shirt", "#7A5CFF", gloss: 0.15f);
        yield return Lit("mat.person.trousers", "#2F4B8F", gloss: 0.1f);
        yield return Lit("mat.person.shoes", "#FF5E5E", gloss: 0.6f);
        yield return Lit("mat.person.skin", "#F6B98C", gloss: 0.1f, rim: 0.3f);
        yield return Lit("mat.person.hair", "#5A3A22", gloss: 0.1f);
        yield return Lit("mat.person.mouth", "#7A1F2B");
        yield return Lit("mat.person.eye", "#FFFFFF", gloss: 0.9f);
        yield return Lit("mat.person.blush", "#FF4D6A");

        yield return Lit("mat.floor", "#FFE3B0", gloss: 0f, rim: 0.1f);
        // Both zeros must be spelled out, as leaving them off would bring back the default shine
        // and rim.
        yield return Lit("mat.backdrop", "#8FD3FF", gloss: 0f, rim: 0f);
        yield return Lit("mat.wood", "#D98C4A", gloss: 0.15f);
        yield return Lit("mat.table.legs", "#8C4F2B");
        yield return Lit("mat.plinth", "#D9937A", gloss: 0.1f, rim: 0.2f);
        yield return Lit("mat.pot", "#FF7A59");
        yield return Lit("mat.leaves", "#46C96B");
        yield return Lit("mat.bumper", "#FFF7EC", gloss: 0.3f, rim: 0.35f);
        yield return Lit("mat.shell", "#FFB8C6", gloss: 0.35f, rim: 0.25f);

        // Ends up with gloss 0.9 and rim 0.2 from Glow, emission 0.9 and, after the next step,
        // alpha 0.55.
        var marker = Glow("mat.marker.win", "#FFF6C8", 0.9f);
        marker.Material.Color = marker.Material.Color.WithAlpha(0.55f);
        yield return marker;
    }

    private static (string Id, Material Material) Lit(string id, string hex, float gloss = 0.35f, float rim = 0.45f)
    {
        var material = new Material(ShaderKind.Lit, Color.FromHex(hex));
        material.SetFloat("_Gloss", gloss);
        material.SetFloat("_Rim", rim);
        return (id, material);
    }

    private static (string Id, Material Material) Glow(string id, string hex, float emission)
    {
        var (_, material) = Lit(id, hex, gloss: 0.9f, rim: 0.2f);
        // Only this path writes "_Emission"; Lit leaves it untouched.
        material.SetFloat("_Emission", emission);
        return (id, material);
    }
}
