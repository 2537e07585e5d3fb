namespace Quellmarch.Engine.Rendering;

public enum DrawKind
{
    /// <summary>A textured quad (or a solid one when the texture is null).</summary>
    Quad,

    /// <summary>One laid-out run of text.</summary>
    Text,
}
