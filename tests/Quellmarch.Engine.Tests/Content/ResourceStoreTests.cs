/*
 * Checks what a booted world's resource store returns, caches and logs, by loading fixture content
 * or files written into a temporary folder. Each test boots its own host, so cached assets and log
 * entries do not carry over between tests. A failed load gives null or an empty array, so the
 * reason for a failure is read from the host's log. Caching is proved by object identity, or by
 * editing a file on disk and seeing which text comes back.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Tests.Content.Types;

namespace Quellmarch.Engine.Tests.Content;

public sealed class ResourceStoreTests
{
    [Theory]
    [InlineData("../secret")]
    [InlineData("Sprites/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    [InlineData("Sprites\\..\\..\\secret")]
    public void A_path_leaving_the_root_is_refused_and_never_read(string path)
    {
        using var folder = new TempFolder();
        // The content root is a subfolder, so secret.txt lies just above it and "../secret" names
        // a file that really exists. Without that file a null result could simply mean that
        // nothing was found.
        string inside = Path.Combine(folder.Path, "inside");
        Directory.CreateDirectory(inside);
        folder.Write("secret.txt", "do not read");
        using var host = ContentWorld.Boot(inside);

        Assert.Null(host.World.Resources.Load<TextAsset>(path));
        // Checked before LoadAll runs, so the entry must come from Load. A merely missing resource
        // logs nothing, which makes this message the proof that the path was refused.
        Assert.Contains(host.LogEntries, e => e.Level == LogLevel.Error && e.Message.Contains("Resource path refused", StringComparison.Ordinal) && e.Message.Contains(path, StringComparison.Ordinal));
        Assert.Empty(host.World.Resources.LoadAll<TextAsset>(path));
    }

    [Fact]
    public void A_missing_resource_is_null_and_logs_nothing()
    {
        using var host = ContentWorld.Boot();
        Assert.Null(host.World.Resources.Load<Sprite>("Sprites/Nothing"));
        Assert.Null(host.World.Resources.Load<Template>("Prefabs/Nothing"));
        Assert.Null(host.World.Resources.Load<SkillInfo>("Data/Nothing"));
        Assert.Null(host.World.Resources.Load<AudioClip>("Audio/Nothing"));
        Assert.Empty(host.World.Resources.LoadAll<SkillInfo>("Nowhere"));
        // One check covers the boot and all five lookups above: a missing path is an ordinary
        // answer, not an error.
        Assert.Empty(host.LogEntries);
    }

    [Fact]
    public void A_malformed_file_is_reported_by_name_and_gives_null()
    {
        using var host = ContentWorld.Boot();
        Assert.Null(host.World.Resources.Load<Sprite>("Sprites/Broken"));
        LogEntry error = Assert.Single(host.LogEntries);
        Assert.Equal(LogLevel.Error, error.Level);
        // The message starts with the path relative to the content root and includes the
        // extension, although the caller asked without one.
        Assert.StartsWith("Sprites/Broken.png: not a PNG file", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LoadAll_returns_every_asset_of_the_type_in_ordinal_order_of_path()
    {
        using var host = ContentWorld.Boot();
        SkillInfo[] skills = host.World.Resources.LoadAll<SkillInfo>("Data");
        // Only "Data" is asked for, yet the files lie in "Data/Skills", so the search goes into
        // subfolders. The paths come back without extensions.
        Assert.Equal(["Data/Skills/Arrow", "Data/Skills/Blink", "Data/Skills/Fireball", "Data/Skills/WithBom"], skills.Select(s => s.Path));
        // Load and LoadAll share one cached instance per path, so references obtained either way
        // can be compared directly.
        Assert.Same(host.World.Resources.Load<SkillInfo>("Data/Skills/Blink"), skills[1]);

        // Templates in another folder and data assets of other types are not picked up.
        Assert.Equal(["Prefabs/Enemy"], host.World.Resources.LoadAll<Template>("Prefabs").Select(t => t.Path));
        Assert.Empty(host.World.Resources.LoadAll<Template>("Data"));
        Assert.DoesNotContain(host.LogEntries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_path_is_read_once_until_unused_assets_are_let_go()
    {
        using var folder = new TempFolder();
        string file = folder.Write("Texts/Note.txt", "first");
        using var host = ContentWorld.Boot(folder.Path);

        // The first half runs in a separate method so that its local reference to the asset is
        // gone before the collection below.
        LoadTwiceAcrossAnEdit(host.World.Resources, file);
        host.World.Resources.UnloadUnused();
        // The first collection finds unreachable objects, the wait lets their finalizers run, and
        // the second collection reclaims what those finalizers had kept alive.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The file has held "second" since the edit in the helper, so this text can only come from
        // a new read.
        Assert.Equal("second", host.World.Resources.Load<TextAsset>("Texts/Note")!.Text);
    }

    [Fact]
    public void Loaded_lists_what_was_read_and_reads_nothing_itself()
    {
        using var host = ContentWorld.Boot();
        ResourceStore store = host.World.Resources;
        Template enemy = store.Load<Template>("Prefabs/Enemy")!;

        // The enemy names one skill, read with it; the other skills on disk were never asked for, so they
        // are not listed, and listing does not read them.
        Assert.Equal([enemy], store.Loaded<Template>());
        Assert.Equal(["Data/Skills/Fireball"], store.Loaded<SkillInfo>().Select(s => s.Path));
        // The listing is repeated because one that loaded files as a side effect would give a
        // longer answer the second time.
        Assert.Equal(["Data/Skills/Fireball"], store.Loaded<SkillInfo>().Select(s => s.Path));

        SkillInfo[] skills = store.LoadAll<SkillInfo>("Data");
        // LoadAll promises ordinal order but Loaded is not expected to, so its paths are sorted
        // before the comparison.
        Assert.Equal(skills.Select(s => s.Path), store.Loaded<SkillInfo>().Select(s => s.Path).Order(StringComparer.Ordinal));
        Assert.Equal([enemy], store.Loaded<Template>());
    }

    /// <summary>
    /// Inlining would move the local "held" into the caller's frame, where it could stay alive
    /// through the caller's collections and keep the old asset from being released.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoadTwiceAcrossAnEdit(ResourceStore store, string file)
    {
        TextAsset held = store.Load<TextAsset>("Texts/Note")!;
        File.WriteAllText(file, "second");
        // The file already says "second", but the cached object is returned without another look
        // at the disk.
        Assert.Same(held, store.Load<TextAsset>("Texts/Note"));

        // Still referenced here, so letting go of unused assets keeps this one.
        store.UnloadUnused();
        GC.Collect();
        Assert.Same(held, store.Load<TextAsset>("Texts/Note"));
        // Reading "held" after the collection also keeps the reference live across it; the asset
        // must survive because it is in use, and it still has its old text.
        Assert.Equal("first", held.Text);
    }

    [Fact]
    public void Sprites_sheets_and_textures_come_from_the_image_header_and_its_sidecar()
    {
        using var host = ContentWorld.Boot();
        SpriteSheet sheet = host.World.Resources.Load<SpriteSheet>("Sprites/Strip")!;
        Assert.Equal(4, sheet.Frames.Count);
        // Frames are 16 pixels wide and laid out from the left, so index 3 starts at 3 * 16 = 48
        // and ends at 64, the full texture width checked below.
        Assert.Equal(new Rect(48, 0, 16, 16), sheet.Frames[3].Region);
        Sprite first = host.World.Resources.Load<Sprite>("Sprites/Strip")!;
        // Asking for a single sprite from a sheet gives the sheet's own first frame, not a
        // separate copy.
        Assert.Same(sheet.Frames[0], first);
        Assert.Equal(16f, first.PixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 0f), first.Pivot);
        Assert.Equal(new Vector4(1, 2, 3, 4), first.Border);
        Assert.Equal(64, first.Texture.Width);
        // The path is the same in all three loads; the requested type decides whether the sheet, a
        // sprite or the texture comes back, and the sprite shares the cached texture.
        Assert.Same(host.World.Resources.Load<Texture>("Sprites/Strip"), first.Texture);

        Sprite plain = host.World.Resources.Load<Sprite>("Sprites/Plain")!;
        Assert.Equal(new Rect(0, 0, 10, 20), plain.Region);
        Assert.Equal(100f, plain.PixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 0.5f), plain.Pivot);
        Assert.False(plain.IsSliced);
    }

    [Fact]
    public void Sound_and_text_files_load_with_their_header_facts()
    {
        using var host = ContentWorld.Boot();
        AudioClip clip = host.World.Resources.Load<AudioClip>("Audio/Beep")!;
        // The last argument compares to four decimal places, which leaves room for rounding in the
        // computed length.
        Assert.Equal(0.5f, clip.Length, 4);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal("Beep", clip.Name);
        Assert.EndsWith("Beep.wav", clip.FilePath, StringComparison.Ordinal);

        AudioClip tune = host.World.Resources.Load<AudioClip>("Audio/Tune")!;
        Assert.Equal(2f, tune.Length);
        Assert.Equal(2, tune.Channels);
        Assert.Equal(44100, tune.SampleRate);

        Assert.Equal("hello\n", host.World.Resources.Load<TextAsset>("Texts/Hello")!.Text);
        // A text asset can also be a JSON file: "scenes" at the content root gives the raw text of
        // the scene list.
        Assert.Contains("\"first\": \"Menu\"", host.World.Resources.Load<TextAsset>("scenes")!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_static_facade_reads_the_current_world()
    {
        using var host = ContentWorld.Boot();
        // The static facade works on whichever world is current, so this must come before its
        // first use. Identical instances then show that it shares the world's cache.
        host.World.MakeCurrent();
        Assert.Same(host.World.Resources.Load<Sprite>("Sprites/Plain"), Resources.Load<Sprite>("Sprites/Plain"));
        Assert.Equal(4, Resources.LoadAll<SkillInfo>("Data/Skills").Length);
    }
}
