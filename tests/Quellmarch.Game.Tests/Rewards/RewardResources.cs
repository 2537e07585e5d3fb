/*
 * Builds a throwaway resources folder in the temp directory for tests that need their own skills
 * and extension cards. The constructor copies shipped files in, then chained calls to Skill,
 * Extension and Write add JSON documents, and Root is the path to give to the game. Dispose
 * deletes the whole folder, so whatever reads from it must be finished by then.
 */
namespace Quellmarch.Game.Tests.Rewards;

/// <summary>
/// A resources folder with the shipped templates, art and tables, and skill and extension documents of
/// the test's own in place of the shipped ones.
/// </summary>
internal sealed class RewardResources : IDisposable
{
    public static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "resources");

    /// <param name="everything">Copy all the shipped resources, skills and cards included.</param>
    public RewardResources(bool everything = false)
    {
        if (everything)
        {
            Copy(Shipped, Root);
            return;
        }

        foreach (string folder in new[] { "Prefabs", "Sprites/UI", "SkillIcon", "Languages", "Fonts" })
        {
            Copy(Path.Combine(Shipped, folder), Path.Combine(Root, folder));
        }

        // Both folders are created empty, so they exist even when a test adds no skill or no card.
        Directory.CreateDirectory(Path.Combine(Root, "SkillsAssets"));
        Directory.CreateDirectory(Path.Combine(Root, "NewGachaAssets", "Normal"));
    }

    /// <summary>
    /// The initializer runs before the constructor body, which already copies into Root. The GUID
    /// gives each instance its own folder, so tests running side by side do not collide.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "quellmarch-rewards-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Reads the shipped table and not the copy under Root, so it works without an instance. The
    /// file has to be a flat JSON object of strings.
    /// </summary>
    public static Dictionary<string, string> Table(string name) =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Shipped, "Languages", name + ".json")))!;

    /// <summary>
    /// Id and name go into the JSON text unescaped, so they must not contain quotes or backslashes.
    /// The id is both the file name and the skill's own id.
    /// </summary>
    public RewardResources Skill(string id, string name)
    {
        Write(
            $"SkillsAssets/{id}.json",
            "{\"asset\": \"SkillData\", \"fields\": {\"_skillID\": \"" + id + "\", \"skillName\": \"" + name
            + "\", \"description\": \"" + name + " desc\", \"skillIcon\": {\"asset\": \"SkillIcon/sword\"}}}");
        return this;
    }

    /// <summary>An extension card filed under the skill <paramref name="skillFile"/> (a file of SkillsAssets), or under none.</summary>
    public RewardResources Extension(string file, string name, string? skillFile)
    {
        // The fragment brings its own leading comma, so leaving it out still gives valid JSON.
        // With skillFile "sword" the card points to SkillsAssets/sword.
        string skill = skillFile is null ? "" : ", \"skillData\": {\"asset\": \"SkillsAssets/" + skillFile + "\"}";
        Write(
            $"NewGachaAssets/Normal/{file}.json",
            "{\"asset\": \"GachaAssets\", \"fields\": {\"gachaName\": \"" + name + "\", \"skillIcon\": {\"asset\": \"SkillIcon/magic\"}" + skill + "}}");
        return this;
    }

    /// <summary>
    /// Creates missing folders and overwrites an existing file, so a test can replace a shipped
    /// document after copying everything.
    /// </summary>
    public RewardResources Write(string relative, string text)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// <summary>
    /// Directory.Delete throws when the folder is gone, so dispose an instance once.
    /// </summary>
    public void Dispose() => Directory.Delete(Root, recursive: true);

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Files are found at any depth and keep their relative path, but empty folders are not
        // carried over. File.Copy refuses to overwrite, so the target must not hold the same files
        // yet.
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
