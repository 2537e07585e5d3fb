using FontStashSharp.Interfaces;

namespace Quellmarch.Desktop.Text;

/// <summary>Loads a face through another loader and hands it out as its outline (<see cref="OutlineFontSource"/>).</summary>
internal sealed class OutlineFontLoader(IFontLoader faces, float widthPerFontSize) : IFontLoader
{
    public IFontSource Load(byte[] data) => new OutlineFontSource(faces.Load(data), widthPerFontSize);
}
