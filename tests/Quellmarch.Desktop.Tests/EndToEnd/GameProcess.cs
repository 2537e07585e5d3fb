using System.Diagnostics;
using System.Globalization;
using Quellmarch.TestSupport;

namespace Quellmarch.Desktop.Tests.EndToEnd;

/// <summary>
/// The real game executable on an X display, with its own config folder and an OpenAL wave-file device,
/// so everything it logs, shows and plays can be read back. Input goes through xdotool. The game runs with
/// the test-support module (test scenes, diagnostics, --quick-waves, --lethal-enemies), loaded through the
/// environment variable that names its assembly, unless a test asks for the game as shipped.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly ChildProcess child;
    private readonly string display;

    private GameProcess(string display, string[] args, IReadOnlyDictionary<string, string>? environment, bool testSupport = true, string? settings = null, IReadOnlyDictionary<string, string>? configFiles = null)
    {
        this.display = display;
        WorkDirectory = Path.Combine(Path.GetTempPath(), "quellmarch-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(WorkDirectory);
        ConfigDirectory = Path.Combine(WorkDirectory, "config");
        WavePath = Path.Combine(WorkDirectory, "sound.wav");
        string alConf = Path.Combine(WorkDirectory, "alsoft.conf");
        File.WriteAllText(alConf, "drivers=wave\n[wave]\nfile=" + WavePath + "\n");
        if (settings is not null)
        {
            Directory.CreateDirectory(ConfigDirectory);
            File.WriteAllText(Path.Combine(ConfigDirectory, "settings.json"), settings);
        }

        foreach ((string name, string text) in configFiles ?? new Dictionary<string, string>())
        {
            Directory.CreateDirectory(ConfigDirectory);
            File.WriteAllText(Path.Combine(ConfigDirectory, name), text);
        }

        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = WorkDirectory };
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
        start.Environment.Remove(TestSupportModule.EnvironmentVariable);
        if (testSupport)
        {
            start.Environment[TestSupportModule.EnvironmentVariable] = TestSupportAssembly;
        }

        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        child = ChildProcess.Start(start);
    }

    /// <summary>The test-support assembly the game loads, built next to these tests.</summary>
    public static string TestSupportAssembly => typeof(TestSupportModule).Assembly.Location;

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

    public bool HasExited => child.Process.HasExited;

    public int ExitCode => child.Process.ExitCode;

    /// <summary>Everything the game wrote to its console so far, standard output first.</summary>
    public string Output => child.AllOutput;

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

    /// <summary>As <see cref="Start(XServer, string[])"/>, with files (by name) put into the config folder before the game starts.</summary>
    public static GameProcess StartWithConfig(XServer server, IReadOnlyDictionary<string, string> configFiles, params string[] args)
    {
        Assert.True(server.Error is null, "no X server: " + server.Error);
        var game = new GameProcess(server.Display, args, null, configFiles: configFiles);
        game.WaitForLog("first frame", TimeSpan.FromSeconds(30));
        game.Focus();
        Thread.Sleep(200);
        return game;
    }

    /// <summary>As <see cref="Start(XServer, string[])"/>, with a settings file in place before the game reads it.</summary>
    public static GameProcess StartWithSettings(XServer server, string settings, params string[] args)
    {
        Assert.True(server.Error is null, "no X server: " + server.Error);
        var game = new GameProcess(server.Display, args, null, settings: settings);
        game.WaitForLog("first frame", TimeSpan.FromSeconds(30));
        game.Focus();
        Thread.Sleep(200);
        return game;
    }

    /// <summary>Runs the game to its end without a display (for options that never open a window).</summary>
    public static (int ExitCode, string Output) RunToEnd(params string[] args) => RunToEnd(testSupport: true, args);

    /// <summary>As <see cref="RunToEnd(string[])"/>, with the game as players get it: no test-support module.</summary>
    public static (int ExitCode, string Output) RunShippedToEnd(params string[] args) => RunToEnd(testSupport: false, args);

    /// <summary>
    /// Runs the game on the display until it ends by itself (give it --quit-after), starting from the stored
    /// settings given as the text of settings.json; the finished process keeps its folders until disposed.
    /// </summary>
    public static GameProcess RunUntilExit(XServer server, string? settings, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        Assert.True(server.Error is null, "no X server: " + server.Error);
        var game = new GameProcess(server.Display, args, environment, settings: settings);
        game.WaitForExit(TimeSpan.FromSeconds(30));
        return game;
    }

    private static (int ExitCode, string Output) RunToEnd(bool testSupport, string[] args)
    {
        using var game = new GameProcess("", args, null, testSupport);
        game.WaitForExit(TimeSpan.FromSeconds(30));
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

            if (HasExited)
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

    /// <summary>
    /// The whole log so far, oldest first: a long run fills the log past its size limit, and the game
    /// moves the older lines to quellmarch.1.log, quellmarch.2.log and so on (higher is older).
    /// </summary>
    public List<string> LogLines()
    {
        var lines = new List<string>();
        string folder = Path.GetDirectoryName(LogPath)!;
        var rotated = new List<(int Number, string Path)>();
        if (Directory.Exists(folder))
        {
            foreach (string file in Directory.EnumerateFiles(folder, "quellmarch.*.log"))
            {
                string middle = Path.GetFileNameWithoutExtension(file)["quellmarch.".Length..];
                if (int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
                {
                    rotated.Add((number, file));
                }
            }
        }

        foreach ((int _, string file) in rotated.OrderByDescending(r => r.Number))
        {
            ReadInto(file, lines);
        }

        ReadInto(LogPath, lines);
        return lines;
    }

    private static void ReadInto(string file, List<string> lines)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            string? l;
            while ((l = reader.ReadLine()) is not null)
            {
                lines.Add(l);
            }
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Not written yet, or moved on by a rotation between the listing and the read.
        }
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
        MoveTo(window, x, y);
        Tool("xdotool", "mousedown", "1");
        Thread.Sleep(120);
        Tool("xdotool", "mouseup", "1");
        // The game samples the mouse once a frame: a release, a move and the next press inside one slow frame
        // would read as a drag from here to the next click's point.
        Thread.Sleep(150);
    }

    /// <summary>
    /// Presses at one point and moves the held pointer to another in a few steps, as a thumb drags; runs
    /// <paramref name="whileHeld"/> with the button still down and releases it afterwards.
    /// </summary>
    public void Drag(int fromX, int fromY, int toX, int toY, Action whileHeld)
    {
        string window = Window().ToString(CultureInfo.InvariantCulture);
        MoveTo(window, fromX, fromY);
        Thread.Sleep(100);
        Tool("xdotool", "mousedown", "1");
        try
        {
            Thread.Sleep(150);
            const int Steps = 5;
            for (int step = 1; step <= Steps; step++)
            {
                MoveTo(window, fromX + ((toX - fromX) * step / Steps), fromY + ((toY - fromY) * step / Steps));
                Thread.Sleep(60);
            }

            whileHeld();
        }
        finally
        {
            Tool("xdotool", "mouseup", "1");
            Thread.Sleep(150);
        }
    }

    /// <summary>The window as it is on screen now, through ImageMagick's import.</summary>
    public PngImage CaptureWindow() => CaptureWindow(static () => { });

    /// <summary>
    /// The window's pixels; <paramref name="grabbed"/> runs as soon as they are taken, before the slower
    /// conversion, for checks on the log that must see the game as it was at the grab.
    /// </summary>
    public PngImage CaptureWindow(Action grabbed)
    {
        ArgumentNullException.ThrowIfNull(grabbed);
        string path = Path.Combine(WorkDirectory, "window-" + Guid.NewGuid().ToString("N") + ".png");
        // xwd grabs in milliseconds where import takes over a second while the game renders, so the dump is
        // taken first and converted afterwards; fleeting things such as damage numbers are then caught.
        string dump = Path.ChangeExtension(path, ".xwd");
        Tool("xwd", "-silent", "-id", Window().ToString(CultureInfo.InvariantCulture), "-out", dump);
        grabbed();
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

    /// <summary>The messages of the log so far, without their time stamps and levels.</summary>
    public List<string> LogMessages() => LogLines().ConvertAll(Message);

    /// <summary>The message of the first log line starting with <paramref name="prefix"/>, waiting for it to appear.</summary>
    public string WaitForLogStarting(string prefix, TimeSpan timeout)
    {
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < timeout && !HasExited)
        {
            foreach (string message in LogMessages())
            {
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

    public int WaitForExit(TimeSpan timeout) => child.WaitForExit(timeout);

    private void MoveTo(string window, int x, int y) =>
        Tool("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    public void Dispose()
    {
        child.Dispose();
        try
        {
            Directory.Delete(WorkDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by a dying process; the temp folder is cleaned by the system.
        }
    }

    private static string Message(string line)
    {
        int at = line.IndexOf("] ", StringComparison.Ordinal);
        string message = at < 0 ? line : line[(at + 2)..].TrimStart();
        int space = message.IndexOf(' ', StringComparison.Ordinal);
        return space < 0 ? message : message[(space + 1)..].TrimStart();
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
        var start = new ProcessStartInfo(command[0]);
        foreach (string a in command.AsSpan(1))
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        (int exitCode, string stdout, string stderr) = ChildProcess.Run(start, TimeSpan.FromSeconds(20));
        error = stderr;
        return exitCode == 0 ? stdout : null;
    }
}
