/*
 * Checks which font path is picked from a candidate list, or null when none qualifies.
 */
using Palmstrike.Desktop.Ui;

namespace Palmstrike.Tests.Desktop.Ui;

public sealed class FontLocatorTests
{
    [Theory]
    [InlineData(new[] { "/fonts/a.ttc", "/fonts/b.pcf.gz", "/fonts/c.TTF" }, "/fonts/c.TTF")]
    [InlineData(new[] { "/missing.ttf", "/fonts/d.otf" }, "/fonts/d.otf")]
    [InlineData(new[] { "/fonts/a.ttc", "/missing.ttf" }, null)]
    public void Pick_TakesTheFirstLoadableFontThatExists(string[] candidates, string? expected)
    {
        // This predicate replaces the disk: paths starting with /missing count as absent.
        Assert.Equal(expected, FontLocator.Pick(candidates, path => !path.StartsWith("/missing", StringComparison.Ordinal)));
    }
}
