namespace Palmstrike.Platform.UI;

/// <summary>An outline around the letters, or a drop shadow behind them, in the label's effect colour.</summary>
public enum TextEffect
{
    None,
    Outline,
    Shadow,
}
