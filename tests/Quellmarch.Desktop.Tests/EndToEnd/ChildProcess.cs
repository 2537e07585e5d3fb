using System.Diagnostics;
using System.Text;

namespace Quellmarch.Desktop.Tests.EndToEnd;

/// <summary>
/// Runs a program with both its output streams read at once, line by line as they come: a child that fills
/// one pipe while the test waits on the other can then never stall.
/// </summary>
public sealed class ChildProcess : IDisposable
{
    private readonly StringBuilder output = new();
    private readonly StringBuilder error = new();

    private ChildProcess(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        Process = Process.Start(start)!;
        Process.OutputDataReceived += (_, e) => Append(output, e.Data);
        Process.ErrorDataReceived += (_, e) => Append(error, e.Data);
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    public Process Process { get; }

    /// <summary>Standard output so far.</summary>
    public string Output => Read(output);

    /// <summary>Standard error so far.</summary>
    public string Error => Read(error);

    /// <summary>Both streams so far, output first.</summary>
    public string AllOutput => Output + Error;

    public static ChildProcess Start(ProcessStartInfo start)
    {
        ArgumentNullException.ThrowIfNull(start);
        return new ChildProcess(start);
    }

    /// <summary>Runs the program to its end: its exit code and both streams; fails the test if it outlives <paramref name="timeout"/>.</summary>
    public static (int ExitCode, string Output, string Error) Run(ProcessStartInfo start, TimeSpan timeout)
    {
        using ChildProcess child = Start(start);
        child.WaitForExit(timeout);
        return (child.Process.ExitCode, child.Output, child.Error);
    }

    /// <summary>Waits for the end and for the last lines of both streams; fails the test with what it said if it does not end.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        Assert.True(Process.WaitForExit(timeout), Process.StartInfo.FileName + " did not exit; it said:\n" + AllOutput);

        // The parameterless wait also waits for both streams to be read to their end.
        Process.WaitForExit();
        return Process.ExitCode;
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
            Process.WaitForExit(5000);
        }

        Process.Dispose();
    }

    private static void Append(StringBuilder text, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (text)
        {
            text.Append(line).Append('\n');
        }
    }

    private static string Read(StringBuilder text)
    {
        lock (text)
        {
            return text.ToString();
        }
    }
}
