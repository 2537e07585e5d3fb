using Quellmarch.Engine.Content;
using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.Rendering;

/// <summary>A shader with parameter values, shared by every renderer that uses it: changing it changes them all.</summary>
public sealed class Material : Asset
{
    public Material()
        : this(Shader.Find(Shader.SpritesDefault))
    {
    }

    public Material(Shader? shader) => Shader = shader;

    /// <summary>A copy with the same shader and values.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        source.Properties.CopyTo(Properties);
    }

    public Shader? Shader { get; set; }

    public PropertyBlock Properties { get; } = new();

    public void SetFloat(string name, float value) => Properties.SetFloat(name, value);

    public float GetFloat(string name) => Properties.GetFloat(name);

    public void SetColor(string name, Color value) => Properties.SetColor(name, value);

    public Color GetColor(string name) => Properties.GetColor(name);

    public bool HasProperty(string name) => Properties.HasFloat(name) || Properties.HasColor(name);
}
