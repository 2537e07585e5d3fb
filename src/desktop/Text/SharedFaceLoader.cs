using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Quellmarch.Desktop.Text;

/// <summary>
/// Loads each font file's bytes once, however many font systems ask: a face and its outlines read the same
/// glyphs, and a parsed face holds a copy of its megabyte file.
/// </summary>
internal sealed class SharedFaceLoader : IFontLoader, IDisposable
{
    private readonly StbTrueTypeSharpLoader faces = new(new StbTrueTypeSharpSettings());
    private readonly List<(byte[] Data, SharedFace Face)> loaded = [];

    public IFontSource Load(byte[] data)
    {
        foreach ((byte[] known, SharedFace face) in loaded)
        {
            if (ReferenceEquals(known, data))
            {
                return face;
            }
        }

        var shared = new SharedFace(faces.Load(data));
        loaded.Add((data, shared));
        return shared;
    }

    public void Dispose()
    {
        foreach ((_, SharedFace face) in loaded)
        {
            face.Face.Dispose();
        }

        loaded.Clear();
    }
}
