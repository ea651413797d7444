using System.Globalization;

namespace Palmstrike.Platform.Haptics;

/// <summary>The log lines of haptic requests. Pattern lines are made once, so logging one builds no string.</summary>
public static class HapticLogLines
{
    private static readonly string[] PatternLines = Prefixed("Haptic ");

    /// <summary>One line per kind, indexed by the kind's value: <paramref name="prefix"/> and the kind's name.</summary>
    public static string[] Prefixed(string prefix)
    {
        var kinds = Enum.GetValues<HapticKind>();
        var lines = new string[kinds.Length];
        foreach (var kind in kinds)
        {
            lines[(int)kind] = prefix + kind;
        }

        return lines;
    }

    /// <summary>"Haptic LightImpact", "Haptic Continuous (intensity 0.5, sharpness 0.25, 1.5 s)" or "Haptic Stop".</summary>
    public static string For(in HapticRequest request) => request.Type switch
    {
        HapticRequestType.Pattern => PatternLines[(int)request.Kind],
        HapticRequestType.Continuous => string.Create(
            CultureInfo.InvariantCulture,
            $"Haptic Continuous (intensity {request.Intensity:0.##}, sharpness {request.Sharpness:0.##}, {request.Duration:0.##} s)"),
        _ => "Haptic Stop",
    };
}
