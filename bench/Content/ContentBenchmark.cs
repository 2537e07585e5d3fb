/*
 * Times two pairs of jobs in a headless world and prints milliseconds, bytes and ratios. Run
 * writes a small template document to a temporary folder, loads it, and passes it to
 * Instantiation, which sets copying it against BuildAll. Documents then sets LoadAll against
 * ParseAll over the repository's JSON files, or over that same template if there are none. Both
 * run their work unmeasured first and take their figures from Measure. The hand-built tree and the
 * document constants describe matching objects, so a change to one side needs the same change on
 * the other.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Game;

namespace Quellmarch.Bench.Content;

/// <summary>
/// Copies of a 10-object template against building the same tree by hand, and loading documents against
/// only parsing their JSON.
/// </summary>
public sealed class ContentBenchmark : IBenchmark
{
    private const int Copies = 1000;
    /// <summary>
    /// Counts the root, so a tree is one root and nine children; TemplateDocument and BuildAll both
    /// loop from 1 for that reason.
    /// </summary>
    private const int Objects = 10;

    public string Name => "content";

    public void Run(TextWriter output)
    {
        // The process id keeps two runs at the same time out of each other's folder.
        string temp = Path.Combine(Path.GetTempPath(), "quellmarch-bench-content-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(Path.Combine(temp, "Prefabs"));
        File.WriteAllText(Path.Combine(temp, "Prefabs", "Ten.json"), TemplateDocument());
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it reads from.
            using var host = new HeadlessHost(new WorldOptions { Seed = 0, ResourcesRoot = temp });
            host.World.MakeCurrent();
            // The template names its component "BenchPart", so this assembly's types must be known
            // before the load below.
            host.World.RegisterDocumentTypes(typeof(ContentBenchmark).Assembly);
            GameModule.Install(host.World);
            Template template = host.World.Resources.Load<Template>("Prefabs/Ten")
                ?? throw new InvalidOperationException("the benchmark template did not load");
            Instantiation(output, host.World, template);
            Documents(output, host.World, temp);
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    private static void Instantiation(TextWriter output, World world, Template template)
    {
        // Two unmeasured rounds keep first-call JIT compilation out of the figures.
        for (int warm = 0; warm < 2; warm++)
        {
            Measure(() => CopyAll(world, template));
            Measure(() => BuildAll(world));
        }

        (double copyMs, long copyBytes) = Measure(() => CopyAll(world, template));
        (double handMs, long handBytes) = Measure(() => BuildAll(world));
        output.WriteLine($"instantiate {Copies} copies of a {Objects}-object template (Instantiate, then destroy)");
        // Whole-number division drops the remainder, so 2,999 bytes over 1,000 copies would print
        // as 2.
        output.WriteLine($"  Instantiate     {copyMs,9:F2} ms  {copyBytes / Copies,8} B/copy");
        output.WriteLine($"  built by hand   {handMs,9:F2} ms  {handBytes / Copies,8} B/copy");
        output.WriteLine($"  ratio           {copyMs / handMs,9:F2} x time  {(double)copyBytes / handBytes,6:F2} x bytes");
    }

    private static void Documents(TextWriter output, World world, string temp)
    {
        string? resources = FindResources();
        var files = new List<string>();
        if (resources is not null)
        {
            foreach (string file in Directory.EnumerateFiles(resources, "*.json", SearchOption.AllDirectories))
            {
                // Keeps only files whose content Kind recognises, so other JSON lying in the
                // folder is not handed to the loader.
                if (!file.EndsWith(".sprite.json", StringComparison.Ordinal) && Kind(file) is not null)
                {
                    // Forward slashes on every platform, because LoadAll looks for the prefix
                    // "Scenes/".
                    files.Add(Path.GetRelativePath(resources, file).Replace('\\', '/'));
                }
            }
        }

        // The file system promises no order; sorting makes each run load the same sequence.
        files.Sort(StringComparer.Ordinal);
        string root = resources ?? temp;
        if (files.Count == 0)
        {
            output.WriteLine($"loading documents: src/resources has none yet; measuring the benchmark's own template instead");
            // The root has to change along with the list, since the names in it are relative to
            // the root.
            root = temp;
            files.Add("Prefabs/Ten.json");
        }

        // Taken as a starting count because the world's log may already hold errors from earlier
        // work.
        int errorsBefore = CountErrors(world);
        for (int warm = 0; warm < 2; warm++)
        {
            LoadAll(world, root, files);
            ParseAll(root, files);
        }

        // Both warm rounds load every file, so a document that logs one error each time adds 2 and
        // is reported as 1.
        int failed = (CountErrors(world) - errorsBefore) / 2;
        if (failed > 0)
        {
            output.WriteLine($"  {failed} document errors were logged while loading; the times include the failed loads");
        }

        // Each measurement covers all rounds together and is divided when printed; the ratio needs
        // no division, as both sides run the same number.
        const int Rounds = 20;
        (double loadMs, long loadBytes) = Measure(() =>
        {
            for (int i = 0; i < Rounds; i++)
            {
                LoadAll(world, root, files);
            }
        });
        (double parseMs, long parseBytes) = Measure(() =>
        {
            for (int i = 0; i < Rounds; i++)
            {
                ParseAll(root, files);
            }
        });
        output.WriteLine($"load {files.Count} documents from {(root == temp ? "the benchmark folder" : "src/resources")}, cold cache, mean of {Rounds}");
        output.WriteLine($"  load (build + fill) {loadMs / Rounds,9:F2} ms  {loadBytes / Rounds,10} B");
        output.WriteLine($"  JSON parse only     {parseMs / Rounds,9:F2} ms  {parseBytes / Rounds,10} B");
        output.WriteLine($"  ratio               {loadMs / parseMs,9:F2} x time  {(double)loadBytes / parseBytes,6:F2} x bytes");
    }

    /// <summary>
    /// Clearing up is part of the timed work, here and in BuildAll, so both sides pay for it alike.
    /// </summary>
    private static void CopyAll(World world, Template template)
    {
        var copies = new SceneObject[Copies];
        for (int i = 0; i < Copies; i++)
        {
            copies[i] = EngineObject.Instantiate(template, new Vector3(i, 0, 0), Quaternion.Identity)!;
        }

        DestroyAll(world, copies);
    }

    private static void BuildAll(World world)
    {
        var copies = new SceneObject[Copies];
        for (int i = 0; i < Copies; i++)
        {
            var root = new SceneObject("Root");
            root.Transform.LocalPosition = new Vector3(i, 0, 0);
            // The root's part has no next, while each child's points back to it, as the "next"
            // entry in ChildDocument does.
            BenchPart rootPart = Part(root, null);
            for (int c = 1; c < Objects; c++)
            {
                var child = new SceneObject("Child");
                child.Transform.SetParent(root.Transform, false);
                child.Transform.LocalPosition = new Vector3(c, 0.5f, 0);
                Part(child, rootPart);
            }

            // Spawned once the tree is complete; the children get no call of their own and come in
            // through their parent.
            world.Spawn(root);
            copies[i] = root;
        }

        DestroyAll(world, copies);
    }

    /// <summary>
    /// Speed, offset and path repeat the values in ChildDocument and RootDocument. The list is made
    /// anew for each part, so its allocation counts towards the hand-built side.
    /// </summary>
    private static BenchPart Part(SceneObject obj, BenchPart? next)
    {
        BenchPart part = obj.AddComponent<BenchPart>();
        part.speed = 2.5f;
        part.offset = new Vector3(1, 2, 3);
        part.path = [new Vector2(0, 0), new Vector2(1, 1)];
        part.next = next;
        part.owner = obj;
        return part;
    }

    private static void DestroyAll(World world, SceneObject[] objects)
    {
        foreach (SceneObject obj in objects)
        {
            world.Destroy(obj);
        }

        // No frame is stepped in this benchmark, so the queued destroys are carried out here,
        // within the measured time.
        world.FlushDestroys();
    }

    private static void LoadAll(World world, string root, List<string> files)
    {
        // A new store for each pass starts with nothing loaded, which is what makes the cache
        // cold. It shares the world's log, so CountErrors sees its failures, and the world's
        // types, so components can be resolved.
        var store = new ResourceStore(root, world.Log, world.Resources.Types);
        foreach (string file in files)
        {
            // A scene needs both the folder and an "objects" property; anything else loads by name
            // without its extension, "Prefabs/Ten.json" becoming "Prefabs/Ten". The cast gives the
            // two branches a common type.
            _ = file.StartsWith("Scenes/", StringComparison.Ordinal) && Kind(Path.Combine(root, file)) == "scene"
                ? store.ReadScene(file)
                : (object?)store.LoadDocument(file[..^5]);
        }
    }

    /// <summary>
    /// Counts over the whole log, so callers compare two results rather than read one.
    /// </summary>
    private static int CountErrors(World world)
    {
        int n = 0;
        foreach (Engine.Logging.LogEntry entry in world.Log.Entries)
        {
            if (entry.Level == Engine.Logging.LogLevel.Error)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Reads each file from disk as well, so the parse-only figure includes file access and not
    /// just the parsing.
    /// </summary>
    private static void ParseAll(string root, List<string> files)
    {
        foreach (string file in files)
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(root, file)));
        }
    }

    /// <summary>
    /// Tells documents apart by their top-level property, tested in order, so one holding both
    /// "objects" and "template" is a scene. Malformed JSON gives null, while a file that cannot be
    /// read still throws.
    /// </summary>
    private static string? Kind(string file)
    {
        try
        {
            using JsonDocument doc = JsonFile.Parse(file);
            // TryGetProperty throws on anything but an object, so a file holding a bare array has
            // to leave here.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            return doc.RootElement.TryGetProperty("objects", out _) ? "scene"
                : doc.RootElement.TryGetProperty("template", out _) ? "template"
                : doc.RootElement.TryGetProperty("asset", out _) ? "asset" : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Gives null instead of throwing when no folder is found, which lets Documents fall back to
    /// its own template.
    /// </summary>
    private static string? FindResources()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "resources");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// Collects first so that garbage from earlier work is less likely to cause a pause inside the
    /// timing. Bytes are those allocated by the calling thread; work an action did on other threads
    /// would not show.
    /// </summary>
    private static (double Ms, long Bytes) Measure(Action action)
    {
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        action();
        watch.Stop();
        return (watch.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static string TemplateDocument()
    {
        var children = new StringBuilder();
        for (int c = 1; c < Objects; c++)
        {
            // The comma goes before each child but the first, since JSON allows none after the
            // last. Child 3 gets position [3, 0.5], the same place BuildAll gives it.
            children.Append(c > 1 ? ",\n" : "")
                .Append(ChildDocument.Replace("@C@", c.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        }

        return RootDocument.Replace("@CHILDREN@", children.ToString(), StringComparison.Ordinal);
    }

    private const string ChildDocument = """      {"name": "Child", "transform": {"position": [@C@, 0.5]}, "components": [{"type": "BenchPart", "fields": {"speed": 2.5, "offset": [1, 2, 3], "path": [[0, 0], [1, 1]], "next": {"ref": "root"}, "owner": {"ref": "root"}}}]}""";

    /// <summary>
    /// The id "root" is what each {"ref": "root"} here and in ChildDocument points to, so renaming
    /// it means changing them all.
    /// </summary>
    private const string RootDocument = """
            {"template": {"id": "root", "name": "Root", "components": [{"type": "BenchPart", "fields": {"speed": 2.5, "offset": [1, 2, 3], "path": [[0, 0], [1, 1]], "owner": {"ref": "root"}}}],
              "children": [
            @CHILDREN@
              ]}}
            """;
}
