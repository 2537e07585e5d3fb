/*
 * Feeds argument lists to CommandLine.Parse and checks the options or the error text that comes
 * back. Parse reports a bad argument through its out parameter, which is null on success, while
 * AddExtra throws when the option's name is already taken.
 */
namespace Quellmarch.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The seed of -42 also shows that a value may start with a dash without being taken for an
    /// option.
    /// </summary>
    [Fact]
    public void Every_option_lands_in_its_field()
    {
        LaunchOptions o = new CommandLine().Parse(
            ["--scene", "Game", "--seed", "-42", "--config-dir", "/tmp/q", "--touch", "--screenshot", "a.png", "--after", "1.5", "--quit-after", "3"],
            out string? error);
        Assert.Null(error);
        Assert.Equal(("Game", -42, "/tmp/q", true, "a.png", 1.5, 3.0), (o.Scene, o.Seed, o.ConfigDirectory, o.Touch, o.ScreenshotPath, o.ScreenshotAfter, o.QuitAfter));
        Assert.False(o.Help);
    }

    /// <summary>
    /// Messages are compared whole, so rewording one means changing its row. The rows also fix some
    /// edges: a number with a leading space is refused, and a repeated option is an error even when
    /// both values agree or another option stands between.
    /// </summary>
    [Theory]
    [InlineData("unknown option: --lethal", "--lethal")]
    [InlineData("--scene needs a value: NAME", "--scene")]
    [InlineData("--seed needs a whole number from -2147483648 to 2147483647, not \"1.5\"", "--seed", "1.5")]
    [InlineData("--seed needs a whole number from -2147483648 to 2147483647, not \"99999999999999\"", "--seed", "99999999999999")]
    [InlineData("--seed needs a whole number from -2147483648 to 2147483647, not \" 7\"", "--seed", " 7")]
    [InlineData("--screenshot needs a file path, not an empty value", "--screenshot", "")]
    [InlineData("--config-dir needs a folder, not an empty value", "--config-dir", "")]
    [InlineData("--scene needs a scene name, not an empty value", "--scene", "")]
    [InlineData("--seed is given twice", "--seed", "1", "--seed", "1")]
    [InlineData("--touch is given twice", "--touch", "--scene", "Menu", "--touch")]
    [InlineData("--quit-after needs a number of seconds, not \"-1\"", "--quit-after", "-1")]
    [InlineData("--after needs --screenshot", "--after", "2")]
    [InlineData("unknown option: Game", "Game")]
    public void Bad_arguments_name_what_was_wrong(string message, params string[] args)
    {
        new CommandLine().Parse(args, out string? error);
        Assert.Equal(message, error);
    }

    [Fact]
    public void The_game_can_add_options_that_show_in_the_usage_and_land_among_the_extras()
    {
        var line = new CommandLine();
        // Null in place of a value name makes the option a bare switch, stored with an empty
        // string; a name such as "N" makes it take the next argument.
        line.AddExtra("--lethal-enemies", null, "enemies kill in one hit");
        line.AddExtra("--wave", "N", "start at wave N");
        LaunchOptions o = line.Parse(["--lethal-enemies", "--wave", "7"], out string? error);
        Assert.Null(error);
        Assert.Equal("", o.Extra["--lethal-enemies"]);
        Assert.Equal("7", o.Extra["--wave"]);
        Assert.Contains("--wave N", line.Usage(), StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => line.AddExtra("--seed", "N", "again"));
    }
}
