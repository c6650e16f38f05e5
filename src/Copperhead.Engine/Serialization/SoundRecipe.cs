namespace Copperhead.Engine.Serialization;

/// <summary>
/// A sound made at load from a description: a tone that may sweep, or noise, shaped by an exponential
/// decay. The same description always gives the same samples.
/// </summary>
public sealed class SoundRecipe
{
    /// <summary>"tone", "noise" or "click" (noise with a very fast decay).</summary>
    public string kind = "tone";

    /// <summary>Seconds.</summary>
    public float duration = 0.2f;

    /// <summary>Starting pitch in hertz (tones).</summary>
    public float frequency = 440f;

    /// <summary>Pitch at the end (tones); 0 keeps the starting pitch.</summary>
    public float endFrequency;

    /// <summary>How fast the sound dies away, per second.</summary>
    public float decay = 8f;

    /// <summary>Peak amplitude, 0..1.</summary>
    public float volume = 0.7f;

    /// <summary>Seed of the noise.</summary>
    public int seed = 1;

    /// <summary>Samples per second.</summary>
    public int sampleRate = 22050;

    /// <summary>How many sources are heard playing it at once, the nearest (0: no limit).</summary>
    public int voices = Audio.AudioClip.DefaultMaxVoices;

    /// <summary>Makes the mono samples.</summary>
    public float[] Synthesize()
    {
        int n = System.Math.Max(1, (int)(duration * sampleRate));
        var samples = new float[n];
        uint state = (uint)seed * 2654435761u + 1u;
        double phase = 0;
        float k = kind == "click" ? System.Math.Max(decay, 60f) : decay;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            float envelope = volume * MathF.Exp(-k * t) * System.Math.Min(1f, i / 32f);
            float s;
            if (kind == "tone")
            {
                float f = endFrequency > 0f ? frequency + (endFrequency - frequency) * (i / (float)n) : frequency;
                phase += 2 * System.Math.PI * f / sampleRate;
                s = (float)System.Math.Sin(phase);
            }
            else
            {
                state = state * 1664525u + 1013904223u;
                s = (state >> 8) / 8388608f - 1f;
            }
            samples[i] = s * envelope;
        }
        return samples;
    }
}
