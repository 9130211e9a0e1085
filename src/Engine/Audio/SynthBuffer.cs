namespace Engine.Audio;

/// <summary>A mono float buffer that notes are mixed into, with a repeatable noise source.</summary>
public sealed class SynthBuffer
{
    readonly float[] data;
    uint noise = 0x9E3779B9;

    internal SynthBuffer(float seconds, int rate)
    {
        Rate = rate;
        data = new float[(int)MathF.Ceiling(seconds * rate)];
    }

    public int Rate { get; }
    public float Seconds => data.Length / (float)Rate;

    /// <summary>
    /// Mixes a note in: a linear attack, an exponential decay while it sounds (0: none) and a
    /// short linear release at its end so it never clicks. Vibrato in Hz (depth a quarter tone).
    /// </summary>
    public void Note(float start, float length, float frequency, float amplitude, SynthWave wave,
        float attack = 0.005f, float decay = 0f, float release = 0.02f, float vibrato = 0f, float glideTo = 0f)
    {
        int first = (int)(start * Rate);
        int count = (int)(length * Rate);
        double phase = 0;
        for (int i = 0; i < count && first + i < data.Length; i++)
        {
            float t = i / (float)Rate;
            float env = t < attack ? t / attack : 1f;
            if (decay > 0f) env *= MathF.Exp(-t * decay);
            float left = length - t;
            if (left < release) env *= MathF.Max(0f, left / release);
            float f = glideTo > 0f ? frequency + (glideTo - frequency) * (t / length) : frequency;
            if (vibrato > 0f) f *= 1f + 0.015f * MathF.Sin(MathF.Tau * vibrato * t);
            phase += f / Rate;
            phase -= System.Math.Floor(phase);
            data[first + i] += amplitude * env * Wave(wave, (float)phase);
        }
    }

    /// <summary>A drum: a sine falling from one pitch to another, decaying fast.</summary>
    public void Kick(float start, float amplitude)
    {
        int first = (int)(start * Rate);
        int count = (int)(0.14f * Rate);
        double phase = 0;
        for (int i = 0; i < count && first + i < data.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 50f + 90f * MathF.Exp(-t * 30f);
            phase += f / Rate;
            data[first + i] += amplitude * MathF.Exp(-t * 22f) * MathF.Sin(MathF.Tau * (float)phase) * MathF.Min(1f, (0.14f - t) / 0.01f);
        }
    }

    float Wave(SynthWave wave, float p) => wave switch
    {
        SynthWave.Sine => MathF.Sin(MathF.Tau * p),
        SynthWave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
        SynthWave.SoftSquare => (MathF.Sin(MathF.Tau * p) + MathF.Sin(3f * MathF.Tau * p) / 3f + MathF.Sin(5f * MathF.Tau * p) / 5f) * 0.9f,
        _ => NextNoise(),
    };

    float NextNoise()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return (noise >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>The samples, limited to -1..1.</summary>
    internal float[] Finish()
    {
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Max(-1f, MathF.Min(1f, data[i]));
        return data;
    }

    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
