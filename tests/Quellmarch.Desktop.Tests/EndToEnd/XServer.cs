using System.Diagnostics;
using System.Globalization;

namespace Quellmarch.Desktop.Tests.EndToEnd;

/// <summary>One Xvfb of 1280×720 on a display number nobody else uses; a test class shares it.</summary>
public sealed class XServer : IDisposable
{
    // Test classes run in parallel: they must not both pick the same free number.
    private static readonly Lock Choosing = new();

    private Process? process;

    public XServer()
    {
        if (DesktopTools.Missing().Count > 0)
        {
            Display = "";
            Error = "missing " + string.Join(", ", DesktopTools.Missing());
            return;
        }

        lock (Choosing)
        {
            (Display, Error) = StartOnFreeDisplay();
        }
    }

    private (string Display, string? Error) StartOnFreeDisplay()
    {
        for (int n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (LockHolder(n) is { } holder && IsRunning(holder))
            {
                continue;
            }

            var start = new ProcessStartInfo("Xvfb", [":" + Number(n), "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            Process started = Process.Start(start)!;
            started.BeginErrorReadLine();
            started.BeginOutputReadLine();
            // The server is ours once its lock names it and its socket is there; a server that lost the number
            // to another one exits on its own.
            var wait = Stopwatch.StartNew();
            while (!(LockHolder(n) == started.Id && File.Exists("/tmp/.X11-unix/X" + Number(n))) && !started.HasExited
                && wait.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(50);
            }

            if (started.HasExited || LockHolder(n) != started.Id)
            {
                Stop(started);
                continue;
            }

            process = started;
            return (":" + Number(n), null);
        }

        return ("", "no free X display number");
    }

    /// <summary>The DISPLAY value, e.g. ":93".</summary>
    public string Display { get; }

    /// <summary>Why the server is not running, or null.</summary>
    public string? Error { get; }

    public void Dispose()
    {
        if (process is not null)
        {
            Stop(process);
            process = null;
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The process id written in the display's lock file, or null.</summary>
    private static int? LockHolder(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText("/tmp/.X" + Number(n) + "-lock").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int pid)
                ? pid
                : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static bool IsRunning(int pid) => Directory.Exists("/proc/" + Number(pid));

    // A terminated (not killed) server removes its lock and socket, so the number is free again.
    private static void Stop(Process p)
    {
        if (!p.HasExited)
        {
            _ = Signals.Terminate(p.Id);
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }

        p.Dispose();
    }
}
