using Quellmarch.Desktop.Tests.EndToEnd;

namespace Quellmarch.Desktop.Tests.Game;

public class GameOptionTests
{
    [Fact]
    public void The_help_lists_the_games_own_switch_and_the_switch_takes_no_value()
    {
        (int exitCode, string output) = GameProcess.RunToEnd("--help");
        Assert.Equal(0, exitCode);
        Assert.Contains("--lethal-enemies", output, StringComparison.Ordinal);

        (int badCode, string badOutput) = GameProcess.RunToEnd("--lethal-enemie");
        Assert.Equal(2, badCode);
        Assert.Contains("unknown option: --lethal-enemie", badOutput, StringComparison.Ordinal);
    }
}
