/*
 * Feeds damaged versions of the shipped documents to the loader on several threads and fails on
 * any hang, escaped error, silent refusal, half-finished load or slow step. Each worker owns a
 * private resources folder, in which it writes one mutant, runs MutantCheck on it, restores the
 * document and adds the result to a shared bag. The test thread meanwhile joins the workers and
 * reads their start times from a shared array to spot one that is stuck. Once they finish or one
 * hangs, Summary turns the bag into a report that is printed and added to any failure message.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace Quellmarch.Game.Tests.Fuzz;

/// <summary>
/// Seeded mutants of every shipped document, each loaded through the real store, then a scene load and a few
/// frames. Every mutant must load or be refused with its file and a JSON path; nothing may escape to the
/// caller, no load or frame may take a second, and a failed load must leave the cache as it was.
/// <para>The default run (10,000 mutants) takes under a minute. A longer one:
/// <c>QUELLMARCH_FUZZ_MUTANTS=10000 dotnet test tests/Quellmarch.Game.Tests -c Release --filter DocumentFuzz --logger "console;verbosity=detailed"</c>
/// (<c>QUELLMARCH_FUZZ_SEED</c> picks another set, <c>QUELLMARCH_FUZZ_ONLY=N</c> replays mutant N).</para>
/// </summary>
public sealed class DocumentFuzzTests(ITestOutputHelper output)
{
    private const int DefaultMutants = 10_000;

    // A step stuck this long is a hang, not a slow machine.
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(30);

    [Fact]
    public void DocumentFuzz_every_mutant_loads_or_is_refused_by_name_and_nothing_escapes()
    {
        int mutants = Setting("QUELLMARCH_FUZZ_MUTANTS", DefaultMutants);
        int seed = Setting("QUELLMARCH_FUZZ_SEED", 1);
        // A malformed number here throws, unlike the other two settings, which quietly fall back
        // to their defaults.
        int? only = Environment.GetEnvironmentVariable("QUELLMARCH_FUZZ_ONLY") is { } o ? int.Parse(o, CultureInfo.InvariantCulture) : null;
        string source = FuzzResources.Source;
        string[] documents = FuzzResources.Documents(source);
        // Half the processors are used, from one to eight: 4 gives two workers and 32 gives eight.
        // A replay needs just one.
        int workers = only is null ? Math.Clamp(Environment.ProcessorCount / 2, 1, 8) : 1;

        var results = new ConcurrentBag<(int Index, string Document, string Kind, MutantResult Result)>();
        // One slot per worker, written by that worker and read by the test thread to find hangs.
        var running = new (int Index, long Started)[workers];
        var threads = new Thread[workers];
        var clock = Stopwatch.StartNew();
        for (int w = 0; w < workers; w++)
        {
            // The lambda needs its own copy, because the loop variable is shared by all the
            // lambdas and moves on before a thread may read it.
            int worker = w;
            // Background threads do not keep the process alive, so a stuck mutant cannot stop the
            // test run from ending.
            threads[w] = new Thread(() =>
            {
                using var root = new FuzzResources(source);
                // Workers stride through the indices: with four, worker 2 takes 2, 6, 10 and so
                // on. In a replay of mutant N the loop runs from N up to N + 1, so once.
                for (int i = only ?? worker; i < (only + 1 ?? mutants); i += workers)
                {
                    // The generator depends only on the seed and the index, never on the worker,
                    // so a mutant can be replayed whatever the thread count. Seed 1 and index 5
                    // give 1,000,008, and large seeds wrap instead of throwing.
                    var random = new Random(unchecked((seed * 1_000_003) + i));
                    string document = documents[i % documents.Length];
                    string kind = DocumentMutator.Kinds[random.Next(DocumentMutator.Kinds.Length)];
                    Volatile.Write(ref running[worker].Started, clock.ElapsedTicks);
                    running[worker].Index = i;
                    byte[] original = root.Read(document);
                    byte[] mutant = DocumentMutator.Mutate(original, kind, document[..^".json".Length], random);
                    root.Write(document, mutant);
                    MutantResult result = MutantCheck.Run(root.Path, document, replay: only is not null);
                    if (only is not null)
                    {
                        output.WriteLine($"mutant {i}: {kind} of {document}\n{System.Text.Encoding.UTF8.GetString(mutant)}\n{result.Outcome}{result.Detail}");
                    }

                    // Restores the folder before the next mutant, so only one document is ever
                    // damaged at a time and a failure points to it alone.
                    root.Write(document, original);
                    results.Add((i, document, kind, result));
                }

                // A negative start marks the worker as done, so the hang check skips it while
                // others still run.
                Volatile.Write(ref running[worker].Started, -1);
            })
            { IsBackground = true, Name = "fuzz " + worker };
            threads[w].Start();
        }

        var hangs = new List<string>();
        foreach (Thread thread in threads)
        {
            // Wakes once a second to check all workers, not just the joined one, so a hang in a
            // later thread is noticed too.
            while (!thread.Join(1000))
            {
                for (int w = 0; w < workers; w++)
                {
                    long started = Volatile.Read(ref running[w].Started);
                    // Stopwatch ticks vary with the clock's frequency, so they are scaled to
                    // TimeSpan ticks: at a billion a second, 30 billion become 300 million, which
                    // is 30 seconds.
                    if (started >= 0 && TimeSpan.FromTicks((long)((clock.ElapsedTicks - started) * (TimeSpan.TicksPerSecond / (double)Stopwatch.Frequency))) > Hang)
                    {
                        hangs.Add($"mutant {running[w].Index} ({documents[running[w].Index % documents.Length]}) never finished");
                    }
                }

                if (hangs.Count > 0)
                {
                    break;
                }
            }

            if (hangs.Count > 0)
            {
                break;
            }
        }

        // After a hang other workers may still be adding results. The concurrent bag allows
        // reading meanwhile, so the summary covers whatever was finished.
        string summary = Summary(results, documents.Length, hangs.Count, clock.Elapsed, seed);
        output.WriteLine(summary);
        Assert.True(hangs.Count == 0, string.Join("\n", hangs) + "\n" + summary);
        // The bag has no order, so sorting by index makes the eight reported failures the lowest
        // numbered ones.
        var bad = results.Where(r => r.Result.Outcome is MutantOutcome.Unhandled or MutantOutcome.Silent or MutantOutcome.HalfLoad || r.Result.SlowSteps > 0)
            .OrderBy(r => r.Index).Take(8)
            .Select(r => $"mutant {r.Index} ({r.Kind} of {r.Document}): {r.Result.Outcome}, {r.Result.SlowSteps} slow steps\n{r.Result.Detail}")
            .ToList();
        Assert.True(bad.Count == 0, summary + "\n\n" + string.Join("\n\n", bad));
    }

    private static string Summary(ConcurrentBag<(int Index, string Document, string Kind, MutantResult Result)> results, int documents, int hangs, TimeSpan took, int seed)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{results.Count} mutants of {documents} documents (seed {seed}) in {took.TotalSeconds:0.0} s: ");
        foreach (MutantOutcome outcome in Enum.GetValues<MutantOutcome>())
        {
            text.Append(CultureInfo.InvariantCulture, $"{outcome} {results.Count(r => r.Result.Outcome == outcome)}, ");
        }

        text.Append(CultureInfo.InvariantCulture, $"slow {results.Count(r => r.Result.SlowSteps > 0)}, hangs {hangs}");
        // Average and Max throw on an empty sequence, which happens if the workers hang before any
        // result is stored.
        if (!results.IsEmpty)
        {
            text.Append(CultureInfo.InvariantCulture, $"; live objects after the frames: mean {results.Average(r => r.Result.LiveObjects):0}, most {results.Max(r => r.Result.LiveObjects)}");
        }

        // Groups identical messages across mutants, most frequent first; a mutant can add several
        // to the count. These faults are only reported and do not fail the test.
        var guarded = results.SelectMany(r => r.Result.Guarded.Select(m => (r.Index, Message: m))).GroupBy(f => f.Message).OrderByDescending(g => g.Count()).ToList();
        text.Append(CultureInfo.InvariantCulture, $"; faults caught by the frame guard: {guarded.Sum(g => g.Count())}");
        foreach (IGrouping<string, (int Index, string Message)> g in guarded.Take(10))
        {
            text.Append(CultureInfo.InvariantCulture, $"\n  {g.Count()} × {g.Key} (first in mutant {g.Min(f => f.Index)})");
        }

        return text.ToString();
    }

    /// <summary>
    /// An unset variable or text that is not a whole number gives the fallback, since TryParse
    /// returns false for null as well.
    /// </summary>
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : fallback;
}
