namespace Quellmarch.AssetGen.Audio;

/// <summary>
/// A stereo buffer that wraps: a note that rings past the end continues at the start, so the loop
/// point is just another moment in the music and never clicks.
/// </summary>
internal sealed class LoopBuffer(int frames)
{
    public int Frames { get; } = frames;

    public float[] Left { get; } = new float[frames];

    public float[] Right { get; } = new float[frames];

    public void Add(int frame, float value, float pan)
    {
        int i = ((frame % Frames) + Frames) % Frames;
        float l = MathF.Cos((pan + 1) * MathF.PI / 4);
        float r = MathF.Sin((pan + 1) * MathF.PI / 4);
        Left[i] += value * l;
        Right[i] += value * r;
    }

    /// <summary>Ping-pong echo with feedback, computed around the loop (two passes settle the wrap).</summary>
    public LoopBuffer Echo(float delaySeconds, float feedback, float mix)
    {
        int d = (int)(delaySeconds * Dsp.Sr);
        var wetL = new float[Frames];
        var wetR = new float[Frames];
        for (int pass = 0; pass < 3; pass++)
        {
            for (int i = 0; i < Frames; i++)
            {
                int j = ((i - d) % Frames + Frames) % Frames;
                float inL = Left[j] + (wetR[j] * feedback);
                float inR = Right[j] + (wetL[j] * feedback);
                wetL[i] = inL;
                wetR[i] = inR;
            }
        }

        var result = new LoopBuffer(Frames);
        for (int i = 0; i < Frames; i++)
        {
            result.Left[i] = Left[i] + (mix * wetL[i]);
            result.Right[i] = Right[i] + (mix * wetR[i]);
        }

        return result;
    }

    public void Mix(LoopBuffer other, float gain)
    {
        for (int i = 0; i < Frames; i++)
        {
            Left[i] += other.Left[i] * gain;
            Right[i] += other.Right[i] * gain;
        }
    }
}
