/*
 * Starts child processes that save settings in a loop, kills them at varying moments and checks
 * that the file left behind holds one complete generation. Lanes run in parallel, each with its
 * own folder, and a lane's rounds build on the same file, so generations must never go backwards.
 * RunAndKill produces the interrupted save and Check judges it.
 */
using System.Diagnostics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Tests.Content;

public sealed class SettingsCrashTests
{
    /// <summary>
    /// Shared out over the lanes: 200 / 4 gives 50 kills in each.
    /// </summary>
    private const int Kills = 200;
    private const int Lanes = 4;

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_old_or_the_new_values()
    {
        using var folder = new TempFolder();
        var failures = new List<string>();
        Parallel.For(0, Lanes, lane =>
        {
            string dir = Path.Combine(folder.Path, lane.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // A fixed seed per lane repeats the same delays on every run, although the exact
            // moment of the kill still depends on timing.
            var random = new Random(1000 + lane);
            int last = -1;
            for (int round = 0; round < Kills / Lanes; round++)
            {
                RunAndKill(dir, random.Next(0, 40));
                string? problem = Check(dir, ref last);
                if (problem is not null)
                {
                    // Lanes add to one plain list from several threads, which needs the lock.
                    lock (failures)
                    {
                        failures.Add($"lane {lane}, kill {round}: {problem}");
                    }

                    return;
                }
            }
        });

        Assert.Empty(failures);
    }

    private static void RunAndKill(string dir, int delayMs)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(SettingsCrashChild).Assembly.Location);
        start.ArgumentList.Add(SettingsCrashChild.Mode);
        start.ArgumentList.Add(dir);
        using Process child = Process.Start(start)!;
        // Blocks until the child reports a finished save, so process startup does not use up the
        // delay and a file surely exists.
        string? first = child.StandardOutput.ReadLine();
        Assert.Equal("saved", first);
        Thread.Sleep(delayMs);
        child.Kill();
        // The child must be gone before its file is opened for checking.
        child.WaitForExit();
    }

    private static string? Check(string dir, ref int last)
    {
        var log = new EngineLog();
        SettingsStore store = SettingsStore.Open(dir, log);
        if (log.Entries.Count > 0)
        {
            return "the file did not parse: " + log.Entries[0].Message;
        }

        int generation = store.GetInt("generation", -1);
        if (generation < 0 || generation < last)
        {
            return $"generation {generation} after {last}";
        }

        // Both values are recomputed from the generation: 7 needs "value-7" followed by seven x's
        // and a ratio of exactly 1.
        if (store.GetString("text") != SettingsCrashChild.Text(generation) || store.GetFloat("ratio") != SettingsCrashChild.Ratio(generation))
        {
            return $"values of generation {generation} are mixed";
        }

        last = generation;
        return null;
    }
}
