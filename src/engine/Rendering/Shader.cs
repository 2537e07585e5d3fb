using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Rendering;

/// <summary>
/// A named way of drawing. There is no shader compiler: every shader draws the sprite and lets the tint
/// parameters pull it toward a colour (see <see cref="SpriteTint"/>); the name is kept so look-ups by name work.
/// </summary>
public sealed class Shader
{
    public const string SpritesDefault = "Sprites/Default";

    private static readonly Shader[] Known = [new(SpritesDefault)];

    private Shader(string name) => Name = name;

    public string Name { get; }

    /// <summary>The shader of that name, or null (with a warning) when there is none.</summary>
    public static Shader? Find(string name)
    {
        foreach (Shader shader in Known)
        {
            if (string.Equals(shader.Name, name, StringComparison.Ordinal))
            {
                return shader;
            }
        }

        Log.Warning($"Shader.Find: no shader named \"{name}\"");
        return null;
    }

    public override string ToString() => Name;
}
