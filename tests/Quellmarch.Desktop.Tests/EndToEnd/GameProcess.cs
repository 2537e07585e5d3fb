using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quellmarch.Desktop.Tests.EndToEnd;

/// <summary>
/// The real game executable on an X display, with its own config folder and an OpenAL wave-file device,
/// so everything it logs, shows and plays can be read back. Input goes through xdotool.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly string display;

    private GameProcess(string display, string[] args, IReadOnlyDictionary<string, string>? environment, string? settingsJson = null)
    {
        this.display = display;
        WorkDirectory = Path.Combine(Path.GetTempPath(), "quellmarch-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(WorkDirectory);
        ConfigDirectory = Path.Combine(WorkDirectory, "config");
        if (settingsJson is not null)
        {
            Directory.CreateDirectory(ConfigDirectory);
            File.WriteAllText(Path.Combine(ConfigDirectory, "settings.json"), settingsJson);
        }

        WavePath = Path.Combine(WorkDirectory, "sound.wav");
        string alConf = Path.Combine(WorkDirectory, "alsoft.conf");
        File.WriteAllText(alConf, "drivers=wave\n[wave]\nfile=" + WavePath + "\n");

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = WorkDirectory,
        };
        start.ArgumentList.Add(Executable);
        start.ArgumentList.Add("--config-dir");
        start.ArgumentList.Add(ConfigDirectory);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment["ALSOFT_CONF"] = alConf;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(WorkDirectory, "data");
        start.Environment.Remove("ALSOFT_DRIVERS");
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The built game: next to these tests when its resources came along, else the desktop project's output.</summary>
    public static string Executable
    {
        get
        {
            string here = Path.Combine(AppContext.BaseDirectory, "Quellmarch.dll");
            if (Directory.Exists(Path.Combine(AppContext.BaseDirectory, "resources")) && File.Exists(here))
            {
                return here;
            }

            string built = Path.Combine(RepositoryRoot, "src", "desktop", "bin", "Release", "net10.0", "Quellmarch.dll");
            return File.Exists(built) ? built : here;
        }
    }

    public static string RepositoryRoot
    {
        get
        {
            string? dir = AppContext.BaseDirectory;
            while (dir is not null && !File.Exists(Path.Combine(dir, "Quellmarch.sln")))
            {
                dir = Path.GetDirectoryName(dir);
            }

            return dir ?? AppContext.BaseDirectory;
        }
    }

    public string WorkDirectory { get; }

    public string ConfigDirectory { get; }

    public string WavePath { get; }

    public string LogPath => Path.Combine(ConfigDirectory, "logs", "quellmarch.log");

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>Everything the game wrote to its console so far.</summary>
    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    /// <summary>Starts the game and waits for its first frame; fails the test with the game's output if it never comes.</summary>
    public static GameProcess Start(XServer server, params string[] args) => Start(server, null, args);

    /// <summary>As <see cref="Start(XServer, string[])"/>, with extra environment variables for the game.</summary>
    public static GameProcess Start(XServer server, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        Assert.True(server.Error is null, "no X server: " + server.Error);
        var game = new GameProcess(server.Display, args, environment);
        game.WaitForLog("first frame", TimeSpan.FromSeconds(30));

        // Without a window manager nothing gives the new window the keyboard; the game must see it gain focus first.
        game.Focus();
        Thread.Sleep(200);
        return game;
    }

    /// <summary>As <see cref="Start(XServer, string[])"/>, with a settings file in place before the game reads it.</summary>
    public static GameProcess StartWithSettings(XServer server, string settingsJson, params string[] args)
    {
        Assert.True(server.Error is null, "no X server: " + server.Error);
        var game = new GameProcess(server.Display, args, null, settingsJson);
        game.WaitForLog("first frame", TimeSpan.FromSeconds(30));
        game.Focus();
        Thread.Sleep(200);
        return game;
    }

    /// <summary>Runs the game to its end without a display (for options that never open a window).</summary>
    public static (int ExitCode, string Output) RunToEnd(params string[] args)
    {
        using var game = new GameProcess("", args, null);
        Assert.True(game.process.WaitForExit(30_000), "the game did not exit: " + game.Output);
        game.process.WaitForExit();
        return (game.ExitCode, game.Output);
    }

    public void WaitForLog(string line, TimeSpan timeout)
    {
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < timeout)
        {
            if (LogHas(line))
            {
                return;
            }

            if (process.HasExited)
            {
                break;
            }

            Thread.Sleep(50);
        }

        Assert.Fail("the game never logged \"" + line + "\"; it said:\n" + Output);
    }

    public bool LogHas(string line)
    {
        foreach (string l in LogLines())
        {
            if (l.EndsWith(" " + line, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public List<string> LogLines()
    {
        var lines = new List<string>();
        if (!File.Exists(LogPath))
        {
            return lines;
        }

        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        string? l;
        while ((l = reader.ReadLine()) is not null)
        {
            lines.Add(l);
        }

        return lines;
    }

    /// <summary>The game's window id (xdotool).</summary>
    public ulong Window()
    {
        string id = Tool("xdotool", "search", "--sync", "--name", "^Quellmarch$").Trim().Split('\n')[^1];
        return ulong.Parse(id, CultureInfo.InvariantCulture);
    }

    /// <summary>Gives the window the keyboard, retrying while it is still being mapped.</summary>
    public void Focus()
    {
        string window = Window().ToString(CultureInfo.InvariantCulture);
        var wait = Stopwatch.StartNew();
        while (TryTool(["xdotool", "windowfocus", "--sync", window], out string error) is null)
        {
            Assert.True(wait.Elapsed < TimeSpan.FromSeconds(10), "could not focus the window: " + error);
            Thread.Sleep(100);
        }
    }

    /// <summary>Holds a key (an X key name such as "Right") for a while, long enough for several frames to see it.</summary>
    public void HoldKey(string key, TimeSpan duration)
    {
        Focus();
        Tool("xdotool", "keydown", key);
        Thread.Sleep(duration);
        Tool("xdotool", "keyup", key);
    }

    /// <summary>Resizes the window as a person dragging its border would.</summary>
    public void Resize(int width, int height) =>
        Tool("xdotool", "windowsize", "--sync", Window().ToString(CultureInfo.InvariantCulture),
            width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    /// <summary>Clicks at a point of the window, in window pixels (at 1280×720 the window is the game view).</summary>
    public void Click(int x, int y)
    {
        string window = Window().ToString(CultureInfo.InvariantCulture);
        Tool("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Tool("xdotool", "mousedown", "1");
        Thread.Sleep(120);
        Tool("xdotool", "mouseup", "1");
    }

    /// <summary>The window as it is on screen now, through ImageMagick's import.</summary>
    public PngImage CaptureWindow()
    {
        string path = Path.Combine(WorkDirectory, "window-" + Guid.NewGuid().ToString("N") + ".png");
        // xwd grabs in milliseconds where import takes over a second while the game renders, so the dump is
        // taken first and converted afterwards; fleeting things such as damage numbers are then caught.
        string dump = Path.ChangeExtension(path, ".xwd");
        Tool("xwd", "-silent", "-id", Window().ToString(CultureInfo.InvariantCulture), "-out", dump);
        Tool("convert", "xwd:" + dump, "PNG24:" + path);
        File.Delete(dump);
        return PngImage.Load(path);
    }

    /// <summary>The real time stamp of the first log line with that message, or null.</summary>
    public double? LogTime(string message)
    {
        foreach (string l in LogLines())
        {
            if (l.EndsWith(" " + message, StringComparison.Ordinal))
            {
                return double.Parse(l.AsSpan(1, l.IndexOf(']', StringComparison.Ordinal) - 1), NumberStyles.Float, CultureInfo.InvariantCulture);
            }
        }

        return null;
    }

    /// <summary>The message of the first log line starting with <paramref name="prefix"/>, waiting for it to appear.</summary>
    public string WaitForLogStarting(string prefix, TimeSpan timeout)
    {
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < timeout && !process.HasExited)
        {
            foreach (string l in LogLines())
            {
                int at = l.IndexOf("] ", StringComparison.Ordinal);
                string message = at < 0 ? l : l[(at + 2)..].TrimStart();
                int space = message.IndexOf(' ', StringComparison.Ordinal);
                message = space < 0 ? message : message[(space + 1)..].TrimStart();
                if (message.StartsWith(prefix, StringComparison.Ordinal))
                {
                    return message;
                }
            }

            Thread.Sleep(50);
        }

        Assert.Fail("the game never logged a line starting \"" + prefix + "\"; it said:\n" + Output);
        return "";
    }

    /// <summary>Closes the window as its close button would and waits for the process to end.</summary>
    public int CloseWindow()
    {
        Assert.True(X11.RequestClose(display, Window()), "could not send the close message");
        return WaitForExit(TimeSpan.FromSeconds(20));
    }

    public int WaitForExit(TimeSpan timeout)
    {
        Assert.True(process.WaitForExit((int)timeout.TotalMilliseconds), "the game did not exit; it said:\n" + Output);
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }

        process.Dispose();
        try
        {
            Directory.Delete(WorkDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by a dying process; the temp folder is cleaned by the system.
        }
    }

    private string Tool(string program, params string[] args)
    {
        string? stdout = TryTool([program, .. args], out string error);
        Assert.True(stdout is not null, program + " " + string.Join(' ', args) + " failed: " + error);
        return stdout;
    }

    /// <summary>Runs a tool on the game's display; its output, or null with its error text.</summary>
    private string? TryTool(string[] command, out string error)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in command.AsSpan(1))
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        using Process p = Process.Start(start)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), command[0] + " hung");
        return p.ExitCode == 0 ? stdout.Result : null;
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.Append(line).Append('\n');
        }
    }
}
