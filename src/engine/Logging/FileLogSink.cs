namespace Quellmarch.Engine.Logging;

/// <summary>
/// Appends to a log file and rotates it when it grows past a limit, keeping a few old files
/// (quellmarch.log, quellmarch.1.log, …).
/// </summary>
public sealed class FileLogSink : ILogSink
{
    private readonly string path;
    private readonly long maxBytes;
    private readonly int keep;
    private StreamWriter? writer;

    public FileLogSink(string path, long maxBytes = 1 << 20, int keep = 3)
    {
        this.path = path;
        this.maxBytes = maxBytes;
        this.keep = keep;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        Open();
    }

    public string Path => path;

    public void Write(in LogEntry entry)
    {
        if (writer is null)
        {
            return;
        }

        writer.WriteLine(LogFormat.Line(entry));
        writer.Flush();
        if (writer.BaseStream.Length > maxBytes)
        {
            Rotate();
        }
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }

    private void Open()
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        writer = new StreamWriter(stream);
    }

    private void Rotate()
    {
        writer?.Dispose();
        for (int i = keep - 1; i >= 1; i--)
        {
            string from = Numbered(i);
            if (File.Exists(from))
            {
                File.Move(from, Numbered(i + 1), overwrite: true);
            }
        }

        File.Move(path, Numbered(1), overwrite: true);
        Open();
    }

    private string Numbered(int n) =>
        System.IO.Path.ChangeExtension(path, null) + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".log";
}
