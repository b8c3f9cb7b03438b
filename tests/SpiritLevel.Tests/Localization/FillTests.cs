using SpiritLevel.App;

namespace SpiritLevel.Tests.Localization;

public sealed class FillTests
{
    [Theory]
    [InlineData("Step {0} of {1}", "Step 3 of 10")]
    [InlineData("{1} before {0}", "10 before 3")]
    [InlineData("broken { brace {0}", "broken { brace 3")]
    [InlineData("no value {2} and {x} and {}", "no value {2} and {x} and {}")]
    [InlineData("closing } alone", "closing } alone")]
    [InlineData("{0", "{0")]
    public void Marks_are_filled_and_every_other_brace_stays(string text, string expected) =>
        Assert.Equal(expected, LocalizationManager.Fill(text, "3", "10"));

    [Fact]
    public void A_value_that_holds_a_mark_is_not_filled_again() =>
        Assert.Equal("Saved to {1}x", LocalizationManager.Fill("Saved to {0}", "{1}x", "no"));
}
