namespace Palmstrike.Tests.Desktop;

/// <summary>
/// Tests that open windows on the shared virtual screen run one at a time: a window that opens over
/// another would take the mouse that a test moves with xdotool.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Windows on the virtual screen";
}
