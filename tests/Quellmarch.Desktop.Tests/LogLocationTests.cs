/*
 * Pins the order in which LogLocation.Directory chooses a folder. The environment lookup is passed
 * in as a function, so no real variable is touched, and empty strings count as unset.
 */
namespace Quellmarch.Desktop.Tests;

public sealed class LogLocationTests
{
    [Fact]
    public void The_config_folder_wins_then_the_xdg_data_folder_then_the_home_folder()
    {
        Assert.Equal("/c/logs", LogLocation.Directory("/c", _ => "/xdg"));
        Assert.Equal("/xdg/quellmarch/logs", LogLocation.Directory(null, v => v == "XDG_DATA_HOME" ? "/xdg" : null));
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal(Path.Combine(home, ".local", "share", "quellmarch", "logs"), LogLocation.Directory("", _ => ""));
    }
}
