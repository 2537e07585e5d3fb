namespace Quellmarch.Engine.Logging;

/// <summary>
/// Appends to a log file and rotates it when it grows past a limit, keeping a few old files
/// (quellmarch.log, quellmarch.1.log, …). It never throws: a file that cannot be written is said once
/// (to the given reporter, else standard error) and the lines are dropped until it can be opened again;
/// a file deleted while the game runs is started afresh.
/// </summary>
public sealed class FileLogSink : ILogSink
{
    private const int RetryEvery = 64;

    private readonly string path;
    private readonly long maxBytes;
    private readonly int keep;
    private readonly Action<string>? reporter;
    private StreamWriter? writer;
    private int droppedSinceTry;
    private bool disposed;

    public FileLogSink(string path, long maxBytes = 1 << 20, int keep = 3, Action<string>? reporter = null)
    {
        this.path = path;
        this.reporter = reporter;
        this.maxBytes = maxBytes;
        this.keep = keep;
        TryOpen();
    }

    public string Path => path;

    /// <summary>Why the file cannot be written now (its lines are dropped); null while it works.</summary>
    public string? Problem { get; private set; }

    public void Write(in LogEntry entry)
    {
        // A file that could not be opened is tried again now and then, not on every line.
        if (disposed || (writer is null && ++droppedSinceTry % RetryEvery != 0))
        {
            return;
        }

        if ((writer is null || !File.Exists(path)) && !TryOpen())
        {
            return;
        }

        try
        {
            writer!.WriteLine(LogFormat.Line(entry));
            writer.Flush();
            if (writer.BaseStream.Length > maxBytes)
            {
                Rotate();
            }
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            Fail(e);
        }
    }

    public void Dispose()
    {
        disposed = true;
        Close();
    }

    private bool TryOpen()
    {
        Close();
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            writer = new StreamWriter(stream);
            Problem = null;
            droppedSinceTry = 0;
            return true;
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            Fail(e);
            return false;
        }
    }

    private void Rotate()
    {
        Close();
        for (int i = keep - 1; i >= 1; i--)
        {
            string from = Numbered(i);
            if (File.Exists(from))
            {
                File.Move(from, Numbered(i + 1), overwrite: true);
            }
        }

        if (File.Exists(path))
        {
            File.Move(path, Numbered(1), overwrite: true);
        }

        TryOpen();
    }

    private void Fail(Exception e)
    {
        Close();
        if (Problem is not null)
        {
            return;
        }

        Problem = $"Log file {path} cannot be written ({e.Message}); logging to the console only";
        if (reporter is not null)
        {
            reporter(Problem);
            return;
        }

        try
        {
            Console.Error.WriteLine("quellmarch: " + Problem);
        }
        catch (IOException)
        {
            // Nowhere left to say it.
        }
    }

    private void Close()
    {
        StreamWriter? open = writer;
        writer = null;
        try
        {
            open?.Dispose();
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            // The buffered tail could not be flushed; the next open starts clean.
        }
    }

    private static bool IsFileTrouble(Exception e) =>
        e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException or ArgumentException;

    private string Numbered(int n) =>
        System.IO.Path.ChangeExtension(path, null) + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".log";
}
