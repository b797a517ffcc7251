/*
 * Parses command lines and checks which profile comes out: the word after the option is matched
 * without regard to case, and a following option such as --mute is not taken for a name.
 */
namespace Defuse.Desktop.Tests;

/// <summary><c>--autoplay</c> alone plays as the expert; a name after it picks the person the scripted player plays as.</summary>
public sealed class AutoplayOptionTests
{
    [Theory]
    [InlineData(new[] { "--autoplay" }, "expert")]
    [InlineData(new[] { "--autoplay", "--mute" }, "expert")]
    [InlineData(new[] { "--autoplay", "newcomer" }, "newcomer")]
    [InlineData(new[] { "--autoplay", "Regular", "--mute" }, "regular")]
    [InlineData(new[] { "--mute", "--autoplay", "expert" }, "expert")]
    public void The_name_after_autoplay_picks_the_profile(string[] args, string profile)
    {
        var o = HostOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.True(o!.Autoplay);
        Assert.Equal(profile, o.AutoplayProfile.Name);
    }

    [Fact]
    public void An_unknown_profile_is_a_usage_error_that_names_the_choices()
    {
        // With no leading dashes, "pro" is read as the profile name, so the whole parse gives null
        // and an error.
        Assert.Null(HostOptions.Parse(["--autoplay", "pro", "--mute"], out var error));
        Assert.Equal("--autoplay takes newcomer, regular or expert, not 'pro'", error);
    }
}
