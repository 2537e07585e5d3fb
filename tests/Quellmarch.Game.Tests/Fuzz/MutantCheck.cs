using System.Diagnostics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Game.Tests.Fuzz;

/// <summary>
/// Loads one mutated document the way the game reaches it (through the real resource store, then a scene
/// load and a few frames) and says how that went.
/// </summary>
internal static class MutantCheck
{
    public const int Frames = 60;

    private const string FirstCard = "Draw/GachaResultWindow/Content/GachaCard";

    /// <summary>No single load or frame may take longer than this.</summary>
    public static readonly TimeSpan Slow = TimeSpan.FromSeconds(1);

    /// <param name="root">The worker's resources, holding the mutant.</param>
    /// <param name="document">The mutated document's path.</param>
    /// <param name="replay">Keep the whole log, to show what one mutant did.</param>
    public static MutantResult Run(string root, string document, bool replay = false)
    {
        var result = new MutantResult();
        using var host = new HeadlessHost(new BootSettings
        {
            World = new WorldOptions { Seed = 0, ResourcesRoot = root },
            Modules = [new GameModule()],
            LoadFirstScene = false,
        });
        host.FrameDelta = 0.1f;
        host.World.MakeCurrent();
        ResourceStore store = host.World.Resources;
        string before = store.CachedDocuments;
        bool isScene = document.StartsWith("Scenes/", StringComparison.Ordinal);
        try
        {
            bool loaded = Timed(result, () => LoadDocument(host, document));
            if (!loaded)
            {
                result.Outcome = Refusal(host, document);
                if (result.Outcome == MutantOutcome.Silent)
                {
                    result.Detail = "it said: " + string.Join("\n", host.LogEntries.Select(e => e.Message));
                }

                // A scene is not cached; the templates it read are whole documents of intact files.
                if (store.HalfRead != 0 || (!isScene && store.CachedDocuments != before))
                {
                    result.Outcome = MutantOutcome.HalfLoad;
                    result.Detail = $"cache before: {before}\ncache after: {store.CachedDocuments}, {store.HalfRead} half-read";
                }
            }
            else
            {
                result.Outcome = MutantOutcome.Loaded;
            }

            string scene = isScene
                ? Path.GetFileNameWithoutExtension(document)
                : document.StartsWith("Languages/", StringComparison.Ordinal) || document == SceneList.FileName ? "Menu" : "SampleScene";
            Timed(result, () => host.LoadScene(scene));

            // Past the opening draw, so waves start and the templates are copied.
            host.StepFrames(1);
            host.Click(FirstCard);
            for (int i = 0; i < Frames; i++)
            {
                Timed(result, () =>
                {
                    host.StepFrames(1);
                    return true;
                });
            }

            result.LiveObjects = host.World.LiveObjects.Count;
        }
        catch (Exception e)
        {
            result.Outcome = MutantOutcome.Unhandled;
            result.Detail = e.ToString();
        }

        if (replay)
        {
            result.Detail += "\n" + string.Join("\n", host.LogEntries.Select(e => e.Level + " " + e.Message));
        }

        foreach (LogEntry entry in host.LogEntries)
        {
            if (entry.Level == LogLevel.Error && entry.Message.Contains(" threw in ", StringComparison.Ordinal))
            {
                result.Guarded.Add(FirstLine(entry.Message));
            }
        }

        return result;
    }

    private static bool LoadDocument(HeadlessHost host, string document)
    {
        ResourceStore store = host.World.Resources;
        if (document == SceneList.FileName)
        {
            return SceneList.Load(store) is not null;
        }

        if (document.StartsWith("Scenes/", StringComparison.Ordinal))
        {
            return store.ReadScene(document) is not null;
        }

        if (document.EndsWith(".sprite.json", StringComparison.Ordinal))
        {
            return store.Load<SpriteSheet>(document[..^".sprite.json".Length]) is not null;
        }

        if (document.StartsWith("Languages/", StringComparison.Ordinal))
        {
            return store.Load<TextAsset>(document[..^".json".Length]) is not null;
        }

        return store.LoadDocument(document[..^".json".Length]) is not null;
    }

    /// <summary>A refusal must name the file and where in it (a JSON path, or a line and byte for broken syntax).</summary>
    private static MutantOutcome Refusal(HeadlessHost host, string document)
    {
        foreach (LogEntry entry in host.LogEntries)
        {
            if (entry.Level == LogLevel.Error && entry.Message.StartsWith(document + ": ", StringComparison.Ordinal)
                && (entry.Message.Contains(": $", StringComparison.Ordinal) || entry.Message.Contains("at line ", StringComparison.Ordinal)))
            {
                return MutantOutcome.Refused;
            }
        }

        return MutantOutcome.Silent;
    }

    private static bool Timed(MutantResult result, Func<bool> step)
    {
        var clock = Stopwatch.StartNew();
        bool done = step();
        if (clock.Elapsed > Slow)
        {
            result.SlowSteps++;
        }

        return done;
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? message : message[..end];
    }
}
