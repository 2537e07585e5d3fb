using FontStashSharp.Interfaces;

namespace Quellmarch.Desktop.Text;

/// <summary>Hands a font system a face loaded beforehand, whatever bytes it is given.</summary>
internal sealed class PreparedFaceLoader(IFontSource face) : IFontLoader
{
    /// <summary>What a font system is given to add: the face is already loaded.</summary>
    public static readonly byte[] NoBytes = [];

    public IFontSource Load(byte[] data) => face;
}
