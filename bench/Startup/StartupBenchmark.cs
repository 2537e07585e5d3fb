using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Quellmarch.Bench.Startup;

/// <summary>
/// Seconds from process start to the interactive menu, and resident memory at the menu, side by side with a
/// bare MonoGame window, each started as a fresh process on the current X display: through the first scene
/// as players start, straight into the menu (--scene Menu), and a later start that finds the config folder
/// of an earlier one. Beside the bare window, one that draws a single sprite: the software GL driver builds
/// its sprite shader at that first draw, which the bare window never does. Measured twice: from the build
/// output (as ./run starts it), and from a linux-x64 ReadyToRun publish of the same assemblies (as the game
/// ships), where the bare windows are published alike.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    private const int Runs = 7;
    private const int MemoryRuns = 3;
    private const string MenuShown = "scene shown: Menu";
    private const string PublishRuntime = "linux-x64";
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(2);

    // Long enough for the music decoder's garbage to have filled the youngest generation a few times over.
    private static readonly TimeSpan Linger = TimeSpan.FromSeconds(20);

    public string Name => "startup";

    public void Run(TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("needs an X display: run it with DISPLAY set (an Xvfb will do)");
            return;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seconds from process start to the first interactive frame, median (min-max) of {Runs} starts each, interleaved;"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"resident memory {Settle.TotalSeconds:0} s after that frame, median of {MemoryRuns}, and the menu's also {Linger.TotalSeconds:0} s after it"));
        MeasureFolder(output, "build output, as ./run starts it", AppContext.BaseDirectory);

        string published = Path.Combine(Path.GetTempPath(), "quellmarch-startup-publish-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (Publish(published, output))
            {
                MeasureFolder(output, PublishRuntime + " publish, ReadyToRun, as the game ships", published);
            }
        }
        finally
        {
            DeleteFolder(published);
        }
    }

    private static void MeasureFolder(TextWriter output, string title, string folder)
    {
        string game = Path.Combine(folder, "Quellmarch.dll");
        string bench = Path.Combine(folder, "Quellmarch.Bench.dll");
        string[] bareArgs = [BareWindow.Argument];
        string[] spriteArgs = [BareWindow.Argument, BareWindow.OneSprite];
        var bare = new List<double>();
        var sprite = new List<double>();
        var front = new List<double>();
        var direct = new List<double>();
        var later = new List<double>();
        string kept = NewConfigFolder();
        try
        {
            // The later starts share one folder that an earlier start has filled (profile, settings, platform file).
            FreshStart.Run(game, [], kept, MenuShown);
            for (int i = 0; i < Runs; i++)
            {
                bare.Add(InFreshFolder(config => FreshStart.Run(bench, bareArgs, config, BareWindow.FirstFrame)).Seconds);
                sprite.Add(InFreshFolder(config => FreshStart.Run(bench, spriteArgs, config, BareWindow.FirstFrame)).Seconds);
                front.Add(InFreshFolder(config => FreshStart.Run(game, [], config, MenuShown)).Seconds);
                direct.Add(InFreshFolder(config => FreshStart.Run(game, ["--scene", "Menu"], config, MenuShown)).Seconds);
                later.Add(FreshStart.Run(game, [], kept, MenuShown).Seconds);
            }
        }
        finally
        {
            DeleteFolder(kept);
        }

        var bareMemory = new List<double>();
        var spriteMemory = new List<double>();
        var menuMemory = new List<double>();
        var lingerMemory = new List<double>();
        for (int i = 0; i < MemoryRuns; i++)
        {
            lingerMemory.Add(InFreshFolder(config => FreshStart.Run(game, [], config, MenuShown, Linger)).ResidentMiB);
            bareMemory.Add(InFreshFolder(config => FreshStart.Run(bench, [.. bareArgs, BareWindow.StayOpen], config, BareWindow.FirstFrame, Settle)).ResidentMiB);
            spriteMemory.Add(InFreshFolder(config => FreshStart.Run(bench, [.. spriteArgs, BareWindow.StayOpen], config, BareWindow.FirstFrame, Settle)).ResidentMiB);
            menuMemory.Add(InFreshFolder(config => FreshStart.Run(game, [], config, MenuShown, Settle)).ResidentMiB);
        }

        // The headline compares with the bare window; the last column with one that draws a sprite, as any game must.
        double yardstick = Median(bare);
        double withSprite = Median(sprite);
        output.WriteLine(title + ":");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {"",-30} {"seconds",6} {"(min-max)",-13}   vs bare   vs one sprite"));
        Row(output, "bare MonoGame window", bare, yardstick, withSprite);
        Row(output, "bare window, one sprite", sprite, yardstick, withSprite);
        Row(output, "menu through the first scene", front, yardstick, withSprite);
        Row(output, "menu opened directly", direct, yardstick, withSprite);
        Row(output, "menu, a later start", later, yardstick, withSprite);
        double menu = Median(menuMemory);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  resident memory: bare window {Median(bareMemory):0.0} MiB, one sprite {Median(spriteMemory):0.0} MiB, menu {menu:0.0} MiB   {menu / Median(bareMemory):0.00}x   {menu / Median(spriteMemory):0.00}x vs one sprite"));
        double lingered = Median(lingerMemory);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  the menu {Linger.TotalSeconds:0} s after it is shown: {lingered:0.0} MiB   {lingered / Median(bareMemory):0.00}x   {lingered / Median(spriteMemory):0.00}x vs one sprite"));
    }

    private static void Row(TextWriter output, string label, List<double> seconds, double yardstick, double withSprite) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {label,-30} {Median(seconds),6:0.000} ({seconds.Min():0.000}-{seconds.Max():0.000})   {Median(seconds) / yardstick,5:0.00}x   {Median(seconds) / withSprite,5:0.00}x"));

    /// <summary>Publishes this benchmark (which carries the game and the bare window) the way the game ships.</summary>
    private static bool Publish(string folder, TextWriter output)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            output.WriteLine("(the " + PublishRuntime + " publish is measured on 64-bit Linux only)");
            return false;
        }

        string? project = BenchProject();
        if (project is null)
        {
            output.WriteLine("(the benchmark's project file was not found above " + AppContext.BaseDirectory + "; no publish measured)");
            return false;
        }

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { "publish", project, "-c", "Release", "-r", PublishRuntime, "--self-contained", "false",
            "-p:PublishReadyToRun=true", "-o", folder, "-nologo", "-v", "quiet" })
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start) ?? throw new InvalidOperationException("could not start dotnet publish");
        Task<string> errors = process.StandardError.ReadToEndAsync();
        string said = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            output.WriteLine("(dotnet publish failed; no publish measured)");
            output.WriteLine(said + errors.Result);
            return false;
        }

        return true;
    }

    private static string? BenchProject()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string project = Path.Combine(folder.FullName, "Quellmarch.Bench.csproj");
            if (File.Exists(project))
            {
                return project;
            }
        }

        return null;
    }

    private static (double Seconds, double ResidentMiB) InFreshFolder(Func<string, (double, double)> start)
    {
        string config = NewConfigFolder();
        try
        {
            return start(config);
        }
        finally
        {
            DeleteFolder(config);
        }
    }

    private static string NewConfigFolder() => Path.Combine(Path.GetTempPath(), "quellmarch-startup-" + Guid.NewGuid().ToString("N"));

    private static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Median(List<double> values)
    {
        List<double> sorted = [.. values.Order()];
        return sorted[sorted.Count / 2];
    }
}
