/*
 * Runs the game to its end with command-line switches and checks exit code and output, once as
 * shipped and once with test support. Help must exit with 0 and an unknown option with 2.
 */
using Quellmarch.Desktop.Tests.EndToEnd;

namespace Quellmarch.Desktop.Tests.Game;

public class GameOptionTests
{
    /// <summary>
    /// Shared by both tests: the shipped game must hide and refuse these, while test support must
    /// list them.
    /// </summary>
    private static readonly string[] TestSwitches = ["--lethal-enemies", "--quick-waves"];

    [Fact]
    public void The_shipped_game_lists_only_player_options_and_refuses_the_test_switches()
    {
        (int exitCode, string output) = GameProcess.RunShippedToEnd("--help");
        Assert.Equal(0, exitCode);
        Assert.Contains("--touch", output, StringComparison.Ordinal);
        Assert.All(TestSwitches, s => Assert.DoesNotContain(s, output, StringComparison.Ordinal));

        foreach (string testSwitch in TestSwitches)
        {
            (int code, string refused) = GameProcess.RunShippedToEnd(testSwitch);
            Assert.Equal(2, code);
            Assert.Contains("unknown option: " + testSwitch, refused, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void With_test_support_the_help_lists_its_switches_and_a_misspelt_one_is_refused()
    {
        (int exitCode, string output) = GameProcess.RunToEnd("--help");
        Assert.Equal(0, exitCode);
        // The trailing space rejects a longer option that merely starts with the switch's name.
        Assert.All(TestSwitches, s => Assert.Contains(s + " ", output, StringComparison.Ordinal));

        (int badCode, string badOutput) = GameProcess.RunToEnd("--lethal-enemie");
        // Lacks only the final "s" of a real switch, so accepting unambiguous prefixes would fail
        // here.
        Assert.Equal(2, badCode);
        Assert.Contains("unknown option: --lethal-enemie", badOutput, StringComparison.Ordinal);
    }
}
