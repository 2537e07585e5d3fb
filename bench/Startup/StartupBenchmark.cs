using System.Diagnostics;
using System.Globalization;

namespace Quellmarch.Bench.Startup;

/// <summary>
/// Seconds from process start to the interactive menu, side by side with a bare MonoGame window's first frame,
/// each started as a fresh process on the current X display: through the first scene as players start, and
/// straight into the menu (--scene Menu) as the game started before it had a first scene.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    private const int Runs = 7;
    private const string MenuShown = "scene shown: Menu";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public string Name => "startup";

    public void Run(TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("needs an X display: run it with DISPLAY set (an Xvfb will do)");
            return;
        }

        string here = AppContext.BaseDirectory;
        string game = Path.Combine(here, "Quellmarch.dll");
        string bench = Path.Combine(here, "Quellmarch.Bench.dll");
        var bare = new List<double>();
        var front = new List<double>();
        var direct = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            bare.Add(Seconds(bench, [BareWindow.Argument], BareWindow.FirstFrame));
            front.Add(Seconds(game, [], MenuShown));
            direct.Add(Seconds(game, ["--scene", "Menu"], MenuShown));
        }

        double yardstick = Median(bare);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median of {Runs} fresh starts each, seconds to the first interactive frame:"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bare MonoGame window          {yardstick,7:0.000}   1.00x"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  menu through the first scene  {Median(front),7:0.000}   {Median(front) / yardstick:0.00}x"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  menu opened directly          {Median(direct),7:0.000}   {Median(direct) / yardstick:0.00}x"));
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>Starts <paramref name="assembly"/> with a fresh config folder and no sound, and times it until it prints <paramref name="line"/>.</summary>
    private static double Seconds(string assembly, string[] args, string line)
    {
        string config = Path.Combine(Path.GetTempPath(), "quellmarch-startup-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(assembly);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.ArgumentList.Add("--config-dir");
        start.ArgumentList.Add(config);

        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment["XDG_DATA_HOME"] = config;
        var watch = Stopwatch.StartNew();
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + assembly);
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        try
        {
            while (process.StandardOutput.ReadLine() is { } text)
            {
                if (text.EndsWith(line, StringComparison.Ordinal))
                {
                    return watch.Elapsed.TotalSeconds;
                }

                if (watch.Elapsed > Timeout)
                {
                    break;
                }
            }

            throw new InvalidOperationException(assembly + " never printed \"" + line + "\"");
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit();
            }

            if (Directory.Exists(config))
            {
                Directory.Delete(config, recursive: true);
            }
        }
    }
}
