using Quellmarch.Engine.Content;

namespace Quellmarch.Engine.Animation;

/// <summary>Sprite frames shown one after another: <see cref="sprites"/> when given, else the frames of <see cref="sheet"/>.</summary>
public sealed class AnimationClip
{
    public string name = "";

    public SpriteSheet? sheet;

    public List<Sprite> sprites = [];

    public float frameRate = 12f;

    public bool loop = true;

    public int FrameCount => sprites.Count > 0 ? sprites.Count : sheet?.Frames.Count ?? 0;

    /// <summary>Seconds one pass through the frames takes.</summary>
    public float Length => frameRate > 0f && FrameCount > 0 ? FrameCount / frameRate : 0f;

    public Sprite? GetFrame(int index) => sprites.Count > 0 ? sprites[index] : sheet?.Frames[index];

    /// <summary>The frame shown <paramref name="seconds"/> after the clip started; looping clips wrap, others hold the last frame.</summary>
    public Sprite? FrameAt(float seconds)
    {
        int count = FrameCount;
        if (count == 0)
        {
            return null;
        }

        int index = frameRate > 0f ? (int)MathF.Floor(seconds * frameRate) : 0;
        index = loop ? ((index % count) + count) % count : Math.Clamp(index, 0, count - 1);
        return GetFrame(index);
    }
}
