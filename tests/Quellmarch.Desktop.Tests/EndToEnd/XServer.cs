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
            if (File.Exists("/tmp/.X" + Number(n) + "-lock") || File.Exists("/tmp/.X11-unix/X" + Number(n)))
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
            var wait = Stopwatch.StartNew();
            while (!File.Exists("/tmp/.X11-unix/X" + Number(n)) && !started.HasExited && wait.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(50);
            }

            // A server that lost the race for the number exits on its own soon after starting.
            Thread.Sleep(300);
            if (started.HasExited || !File.Exists("/tmp/.X11-unix/X" + Number(n)))
            {
                // Another server took the number between our check and its start.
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

    private static void Stop(Process p)
    {
        if (!p.HasExited)
        {
            p.Kill();
            p.WaitForExit(5000);
        }

        p.Dispose();
    }
}
