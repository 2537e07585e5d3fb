using System.Diagnostics;
using System.Globalization;

namespace Quellmarch.Bench.Startup;

/// <summary>
/// One start of a program as a new process on the current X display, with no sound device: how long until it
/// prints a given line, and, when asked, its resident memory a while after that.
/// </summary>
internal static class FreshStart
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Starts <paramref name="assembly"/> with <paramref name="args"/> and the config folder
    /// <paramref name="config"/> (which also holds the log), and returns the seconds until it prints
    /// <paramref name="line"/>; with <paramref name="settle"/> it then waits that long and reads the resident
    /// memory in MiB (NaN where the system does not tell).
    /// </summary>
    public static (double Seconds, double ResidentMiB) Run(string assembly, IEnumerable<string> args, string config, string line, TimeSpan? settle = null)
    {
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
            double seconds = SecondsUntil(process, watch, line, assembly);
            if (settle is not { } wait)
            {
                return (seconds, double.NaN);
            }

            // Keep reading, so a chatty log never blocks the program on a full pipe.
            _ = process.StandardOutput.ReadToEndAsync();
            Thread.Sleep(wait);
            return (seconds, ResidentMiB(process.Id));
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit();
            }
        }
    }

    private static double SecondsUntil(Process process, Stopwatch watch, string line, string assembly)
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

    private static double ResidentMiB(int pid)
    {
        string status = "/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/status";
        if (!File.Exists(status))
        {
            return double.NaN;
        }

        foreach (string entry in File.ReadLines(status))
        {
            // "VmRSS:   189828 kB"
            if (entry.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                string kib = entry["VmRSS:".Length..].Trim().Split(' ')[0];
                return double.Parse(kib, CultureInfo.InvariantCulture) / 1024.0;
            }
        }

        return double.NaN;
    }
}
