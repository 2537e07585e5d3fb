/*
 * Starts the game as a separate process on damaged settings, unusable config folders or a damaged
 * scene, and judges it by its exit code and printed output. Each test goes through Start, which
 * makes a new work folder, lets a callback prepare the config path, runs the game for a short time
 * and returns a Run. Break is the callback that writes the damaged settings files.
 */
using System.Diagnostics;
using System.Text;

namespace Quellmarch.Desktop.Tests.EndToEnd;

/// <summary>
/// The real game started on what a player's disk may really hold: broken settings files and config folders
/// it cannot use. It must start, say what is wrong with which file or folder, and keep the other settings.
/// </summary>
public sealed class BrokenConfigTests(XServer server) : IClassFixture<XServer>
{
    /// <summary>
    /// A fragment without outer braces, so that Break can splice it into objects that also hold a
    /// damaged entry.
    /// </summary>
    private const string Kept = "\"float\": {\"BGMVolume\": 0.3}, \"int\": {\"SelectedLanguage\": 1}";

    /// <summary>
    /// Pairs each kind of damage with words the game must print about it. Kind has to match a case
    /// in Break; one without its own case falls to the default there and gets a dangling link.
    /// </summary>
    private static readonly (string Kind, string Said)[] Files =
    [
        ("invalid UTF-8", "dropped \"name\""),
        ("lone surrogate", "dropped \"name\""),
        ("bad value", "dropped \"SFXEnabled\""),
        ("pipe", "is empty or not a regular file"),
        ("folder", "is a folder, not a file"),
        ("dangling link", "which does not exist"),
    ];

    // One game at a time: the window tests beside these measure timings that a burst of starts would upset.
    [DesktopFact]
    public void Broken_settings_files_are_named_and_the_other_settings_kept()
    {
        foreach ((string kind, string said) in Files)
        {
            Run run = Start(config => Break(config, kind));
            string where = $"{kind}: exit {run.ExitCode}, said:\n{run.Output}";
            Assert.True(run.ExitCode == 0, where);
            Assert.DoesNotContain("Unhandled exception", run.Output, StringComparison.Ordinal);
            Assert.Contains(Path.Combine(run.Config, "settings.json"), run.Output, StringComparison.Ordinal);
            Assert.Contains(said, run.Output, StringComparison.Ordinal);
            Assert.Contains("first frame", run.Output, StringComparison.Ordinal);
            // In these cases the file is still a regular one holding two good settings, so it can
            // be read back after the game has exited. The pipe, the folder and the link have no
            // such content.
            if (kind is "invalid UTF-8" or "lone surrogate" or "bad value")
            {
                string saved = File.ReadAllText(Path.Combine(run.Config, "settings.json"));
                Assert.True(saved.Contains("\"BGMVolume\": 0.3", StringComparison.Ordinal) && saved.Contains("\"SelectedLanguage\": 1", StringComparison.Ordinal), where + "\nsaved:\n" + saved);
            }
        }
    }

    [DesktopFact]
    public void A_config_folder_that_cannot_be_used_is_named_once_and_the_game_runs_on()
    {
        // /proc is the kernel's own file system, where a program cannot create folders, so this
        // path can be neither found nor made.
        string underProc = Path.Combine("/proc", "quellmarch-" + Guid.NewGuid().ToString("N"));
        // Start creates the work folder but not the config folder, which leaves the path free for
        // a plain file.
        Run fileInPlace = Start(config => File.WriteAllText(config, "a file, not a folder"));
        Run proc = Start(_ => { }, underProc);

        foreach (Run run in new[] { fileInPlace, proc })
        {
            string where = $"exit {run.ExitCode}, said:\n{run.Output}";
            Assert.True(run.ExitCode == 0, where);
            Assert.DoesNotContain("Unhandled exception", run.Output, StringComparison.Ordinal);
            // Stack trace lines in .NET start this way, so this also rules out an exception that
            // was caught and printed in full.
            Assert.DoesNotContain("   at ", run.Output, StringComparison.Ordinal);
            Assert.Contains($"Config folder {run.Config} cannot be used", run.Output, StringComparison.Ordinal);
            Assert.Contains($"Log file {Path.Combine(run.Config, "logs", "quellmarch.log")} cannot be written", run.Output, StringComparison.Ordinal);
            Assert.Contains("first frame", run.Output, StringComparison.Ordinal);
        }
    }

    [DesktopFact]
    public void One_bad_byte_in_the_first_scene_is_named_and_the_game_runs_on()
    {
        // The built game again, its own files linked, but with a menu scene that has one byte of invalid
        // UTF-8 in the camera's name. The entry assembly is a real copy so the game looks for its resources here.
        string game = Path.Combine(Path.GetTempPath(), "quellmarch-e2e-game-" + Guid.NewGuid().ToString("N"));
        string built = Path.GetDirectoryName(GameProcess.Executable)!;
        string entry = Path.GetFileNameWithoutExtension(GameProcess.Executable);
        string menuScene = Path.Combine("resources", "Scenes", "Menu.json");
        foreach (string file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(built, file);
            string copy = Path.Combine(game, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            // The menu scene has to be a real copy because it is rewritten below, and writing
            // through a link would change the built game itself. The prefix match also copies the
            // files named after the entry assembly, such as its .dll and .runtimeconfig.json.
            if (relative == menuScene || Path.GetFileName(relative).StartsWith(entry + ".", StringComparison.Ordinal))
            {
                File.Copy(file, copy);
            }
            else
            {
                File.CreateSymbolicLink(copy, file);
            }
        }

        try
        {
            string menu = Path.Combine(game, "resources", "Scenes", "Menu.json");
            byte[] bytes = File.ReadAllBytes(menu);
            // Points just past the opening quote and the word Main, 5 bytes into the match.
            int at = bytes.AsSpan().IndexOf("\"Main Camera\""u8) + "\"Main".Length;
            // 0xC3 opens a two-byte UTF-8 sequence, but the space after Main follows it and cannot
            // complete one, so this single byte makes the name invalid.
            File.WriteAllBytes(menu, [.. bytes[..at], 0xC3, .. bytes[at..]]);

            Run run = Start(_ => { }, executable: Path.Combine(game, Path.GetFileName(GameProcess.Executable)));

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}, said:\n{run.Output}");
            Assert.Contains("Scenes/Menu.json: $.objects[0].name: text that is not valid UTF-8", run.Output, StringComparison.Ordinal);
            Assert.Contains("first frame", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            // Deleting a symbolic link removes the link alone, so the built game's files stay.
            Directory.Delete(game, recursive: true);
        }
    }

    private static void Break(string config, string kind)
    {
        Directory.CreateDirectory(config);
        string file = Path.Combine(config, "settings.json");
        switch (kind)
        {
            case "invalid UTF-8":
                // Written as bytes because encoding a string would always yield valid UTF-8.
                File.WriteAllBytes(file, [.. Encoding.UTF8.GetBytes("{" + Kept + ", \"string\": {\"name\": \"Main "), 0xC3, .. Encoding.UTF8.GetBytes(" Camera\"}}")]);
                break;
            case "lone surrogate":
                // The doubled backslash puts the escape itself in the file, so its bytes are valid
                // UTF-8; the fault appears only when the JSON text is unescaped to half of a
                // surrogate pair.
                File.WriteAllText(file, "{" + Kept + ", \"string\": {\"name\": \"\\ud800\"}}");
                break;
            case "bad value":
                File.WriteAllText(file, "{\"float\": {\"BGMVolume\": 0.3}, \"int\": {\"SelectedLanguage\": 1, \"SFXEnabled\": \"yes\"}}");
                break;
            case "pipe":
                // Opening a pipe for reading normally blocks until someone writes, and nobody does
                // here. A game that simply opened it would hang until Start gives up on it.
                using (Process mkfifo = Process.Start("mkfifo", file))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "folder":
                Directory.CreateDirectory(file);
                break;
            default:
                // The folder "elsewhere" is never created, so the link leads nowhere.
                File.CreateSymbolicLink(file, Path.Combine(config, "elsewhere", "settings.json"));
                break;
        }
    }

    /// <summary>
    /// The callback runs before the process starts and receives the config path, which may not
    /// exist yet. By default that path lies in the new work folder, so runs do not share settings.
    /// </summary>
    private Run Start(Action<string> prepare, string? configDirectory = null, string? executable = null)
    {
        Assert.True(server.Error is null, "no X server: " + server.Error);
        string work = Path.Combine(Path.GetTempPath(), "quellmarch-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        string config = configDirectory ?? Path.Combine(work, "config");
        prepare(config);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = work,
        };
        foreach (string arg in new[] { executable ?? GameProcess.Executable, "--config-dir", config, "--quit-after", "2" })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = server.Display;
        // OpenAL Soft's null driver lets the game run on a machine without a sound device.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment["XDG_DATA_HOME"] = Path.Combine(work, "data");
        var output = new StringBuilder();
        using Process game = Process.Start(start)!;
        game.OutputDataReceived += (_, e) => Append(output, e.Data);
        game.ErrorDataReceived += (_, e) => Append(output, e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        if (!game.WaitForExit(60_000))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit: " + output);
        }

        // The wait with a timeout can return before the last redirected lines have arrived; this
        // one also waits for both streams to end, so the output is complete.
        game.WaitForExit();
        lock (output)
        {
            return new Run(config, game.ExitCode, output.ToString());
        }
    }

    /// <summary>
    /// Called for both output streams, possibly from two threads at once, and StringBuilder is not
    /// made for that, hence the lock. A null line marks the end of a stream.
    /// </summary>
    private static void Append(StringBuilder output, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }

    private sealed record Run(string Config, int ExitCode, string Output);
}
