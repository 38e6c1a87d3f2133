/*
 * Feeds DisplayFactAttribute.Reachable names that are null, empty, malformed or numbered for a
 * display nobody serves, and expects false, not an exception, for each.
 */
using StripSort.Tests.Desktop.Support;
namespace StripSort.Tests.Desktop;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("no-colon")]
    [InlineData(":x")]
    [InlineData(":-1")]
    [InlineData(":987654")] // a local display no server listens on
    [InlineData("unix:987654.0")]
    public void A_display_no_server_answers_at_counts_as_none(string? display) =>
        Assert.False(DisplayFactAttribute.Reachable(display));
}
