using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Quellmarch.Desktop.Text;

/// <summary>
/// Reads and parses each font file once, however many font systems ask for it: a face and its outlines read
/// the same glyphs. A parsed face keeps its own copy of the file, so the bytes read are let go at once
/// rather than kept for later systems (two megabytes for the game's two faces).
/// </summary>
internal sealed class SharedFaceLoader : IDisposable
{
    private readonly StbTrueTypeSharpLoader faces = new(new StbTrueTypeSharpSettings());
    private readonly Dictionary<string, SharedFace> loaded = new(StringComparer.Ordinal);

    /// <summary>The face of the file at <paramref name="path"/>; a file that cannot be read throws as reading it does, one that is no font an <see cref="InvalidDataException"/>.</summary>
    public IFontSource Load(string path)
    {
        if (!loaded.TryGetValue(path, out SharedFace? face))
        {
            face = new SharedFace(Parse(File.ReadAllBytes(path)));
            loaded[path] = face;
        }

        return face;
    }

    private IFontSource Parse(byte[] data)
    {
        try
        {
            return faces.Load(data);
        }
        catch (Exception e) when (e.GetType() == typeof(Exception) || e is IndexOutOfRangeException)
        {
            // The parser says a file is no font only with a bare exception (or by reading past its end).
            throw new InvalidDataException(e.Message, e);
        }
    }

    public void Dispose()
    {
        foreach (SharedFace face in loaded.Values)
        {
            face.Face.Dispose();
        }

        loaded.Clear();
    }
}
