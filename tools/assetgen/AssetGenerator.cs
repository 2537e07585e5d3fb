using System.Collections.Concurrent;
using Quellmarch.AssetGen.Audio;
using Quellmarch.AssetGen.Core;
using Quellmarch.AssetGen.Sprites;

namespace Quellmarch.AssetGen;

/// <summary>
/// Regenerates every sprite and sound. Each asset is a pure function of code and seeds, so the work
/// runs in parallel while the bytes stay the same from run to run.
/// </summary>
public static class AssetGenerator
{
    /// <summary>Writes everything under <paramref name="resourcesDir"/> and, when given, the contact sheet.</summary>
    /// <returns>The files written, relative to <paramref name="resourcesDir"/>, in a fixed order.</returns>
    public static IReadOnlyList<string> Run(string resourcesDir, string? contactSheetPath)
    {
        var jobs = SpriteCatalog.All();
        var sounds = SoundCatalog.All();
        var rendered = new RenderedSprite[jobs.Count];
        var written = new ConcurrentBag<string>();

        var work = new List<Action>();
        foreach (var sound in sounds)
        {
            work.Add(() =>
            {
                string path = "Audio/" + sound.FileName;
                byte[] wav = WavWriter.Encode(sound.Render(), sound.Channels);
                Write(resourcesDir, path, sound.Streamed ? OggEncoder.Encode(wav) : wav);
                written.Add(path);
            });
        }

        for (int i = 0; i < jobs.Count; i++)
        {
            int index = i;
            work.Add(() =>
            {
                var sprite = SpriteRenderer.Render(jobs[index]);
                rendered[index] = sprite;
                string png = jobs[index].Path + ".png";
                Write(resourcesDir, png, PngEncoder.Encode(sprite.Rgba, sprite.Width, sprite.Height));
                Write(resourcesDir, jobs[index].Path + ".sprite.json", System.Text.Encoding.UTF8.GetBytes(SpriteRenderer.Sidecar(jobs[index])));
                written.Add(png);
                written.Add(jobs[index].Path + ".sprite.json");
            });
        }

        // The music is queued first: it is the longest job and should not start last.
        Parallel.ForEach(work, a => a());

        if (contactSheetPath != null)
        {
            var sheet = ContactSheet.Compose(rendered);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(contactSheetPath))!);
            File.WriteAllBytes(contactSheetPath, sheet);
        }

        return written.Order(StringComparer.Ordinal).ToList();
    }

    private static void Write(string root, string relative, byte[] bytes)
    {
        string full = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }
}
