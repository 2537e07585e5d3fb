/*
 * Checks that logging survives trouble with its file: deletion while running, rotation, an
 * unusable folder and a sink that throws. Entries go through EngineLog.Write to the added sinks,
 * while the log also keeps them itself, which Contains reads. A sink reports its trouble through
 * Problem, which is null again once writing works.
 */
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Tests.Content;

namespace Quellmarch.Engine.Tests.Log;

public sealed class FileLogSinkTests
{
    [Fact]
    public void A_log_file_deleted_while_the_game_runs_is_started_afresh_and_rotation_goes_on()
    {
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Path, "logs", "quellmarch.log");
        var log = new EngineLog();
        // Each padded message below has at least 50 characters, so about four fill the 200 bytes
        // and twenty lines force several rotations.
        var sink = new FileLogSink(file, maxBytes: 200);
        log.AddSink(sink);

        log.Write(LogLevel.Info, "before");
        File.Delete(file);
        log.Write(LogLevel.Info, "after the delete");
        Assert.Contains("after the delete", File.ReadAllText(file), StringComparison.Ordinal);

        // Deleted again just before a rotation is due: the rotation must not lose the sink.
        for (int i = 0; i < 20; i++)
        {
            if (i == 5)
            {
                File.Delete(file);
            }

            log.Write(LogLevel.Warning, $"line {i} padded to make the file grow past its limit");
        }

        log.Dispose();
        Assert.Null(sink.Problem);
        string rotated = Path.Combine(folder.Path, "logs", "quellmarch.1.log");
        Assert.True(File.Exists(rotated));
        // The last line may sit in either file, depending on where the last rotation fell, so both
        // are searched.
        Assert.Contains("line 19", File.ReadAllText(rotated) + File.ReadAllText(file), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("file in place of the folder")]
    [InlineData("/proc")]
    public void A_log_folder_that_cannot_be_used_is_named_once_and_writes_never_throw(string kind)
    {
        using var folder = new TempFolder();
        // One case asks for a new folder under /proc, which refuses it; the other puts a plain
        // file where the folder should be.
        string directory = kind.StartsWith('/')
            ? Path.Combine(kind, "quellmarch-" + Guid.NewGuid().ToString("N"))
            : folder.Write("logs", "a file, not a folder");
        string file = Path.Combine(directory, "quellmarch.log");
        var log = new EngineLog();

        var sink = new FileLogSink(file);
        log.AddSink(sink);
        log.Write(LogLevel.Error, "still recorded");

        Assert.NotNull(sink.Problem);
        Assert.Contains(file, sink.Problem, StringComparison.Ordinal);
        // The log's own record does not depend on the sink having written anything.
        Assert.True(log.Contains(LogLevel.Error, "still recorded"));
        // Only the blocking file can be removed by the test; /proc stays unusable.
        if (!kind.StartsWith('/'))
        {
            // Once the folder can be used again, the sink finds it within a few dozen lines.
            File.Delete(directory);
            // The sink need not retry on each write, so 64 lines give it room to try the folder
            // again.
            for (int i = 0; i < 64; i++)
            {
                log.Write(LogLevel.Info, "line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            Assert.Null(sink.Problem);
            Assert.True(File.Exists(file));
        }
    }

    [Fact]
    public void A_sink_that_throws_anything_does_not_reach_the_caller()
    {
        var log = new EngineLog();
        log.AddSink(new ThrowingSink());

        log.Write(LogLevel.Info, "kept");

        Assert.True(log.Contains(LogLevel.Info, "kept"));
    }

    private sealed class ThrowingSink : ILogSink
    {
        /// <summary>
        /// This exception is not an IOException, so a log that caught only I/O errors would let it
        /// through to the caller.
        /// </summary>
        public void Write(in LogEntry entry) => throw new ObjectDisposedException("writer");

        public void Dispose()
        {
        }
    }
}
