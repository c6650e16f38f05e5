namespace Copperhead.Engine.Serialization;

/// <summary>
/// A sound made at load from a description: a tone that may sweep, noise, a click, or a melody of tones,
/// shaped by an exponential decay and optionally by a tremolo, a low-pass (noise) and a fade at the end.
/// The same description always gives the same samples.
/// </summary>
public sealed class SoundRecipe
{
    /// <summary>"tone", "noise", "click" (noise with a very fast decay) or "melody" (tones in turn).</summary>
    public string kind = "tone";

    /// <summary>Seconds (a melody lasts its notes).</summary>
    public float duration = 0.2f;

    /// <summary>Starting pitch in hertz (tones).</summary>
    public float frequency = 440f;

    /// <summary>Pitch at the end (tones); 0 keeps the starting pitch.</summary>
    public float endFrequency;

    /// <summary>How fast the sound (each note of a melody) dies away, per second; 0 holds it.</summary>
    public float decay = 8f;

    /// <summary>Peak amplitude, 0..1.</summary>
    public float volume = 0.7f;

    /// <summary>Seed of the noise.</summary>
    public int seed = 1;

    /// <summary>Samples per second.</summary>
    public int sampleRate = 22050;

    /// <summary>How many sources are heard playing it at once, the nearest (0: no limit).</summary>
    public int voices = Audio.AudioClip.DefaultMaxVoices;

    /// <summary>Tones: how many odd overtones join the pitch (1: a pure tone; more: a buzz, as of an engine).</summary>
    public int harmonics = 1;

    /// <summary>Hertz of a swell in loudness (crickets' trill, wind's gusts); 0: none.</summary>
    public float tremolo;

    /// <summary>How deep the swell goes, 0..1 (1: down to silence).</summary>
    public float tremoloDepth = 0.5f;

    /// <summary>Noise: how much of the hiss is smoothed away, 0..0.999 (higher: a deeper rush, as of wind).</summary>
    public float smoothing;

    /// <summary>Seconds of fade to silence at the end, so that a loop meets its start without a click.</summary>
    public float fadeOut;

    /// <summary>A melody's pitches in hertz, one a note; 0 is a rest.</summary>
    public float[] notes = [];

    /// <summary>A melody's note length in seconds.</summary>
    public float noteLength = 0.25f;

    /// <summary>Each note of a melody sweeps to this multiple of its pitch (1: holds it; birds chirp up).</summary>
    public float noteSweep = 1f;

    /// <summary>How long the sound lasts: a melody lasts its notes.</summary>
    public float Length => kind == "melody" ? notes.Length * noteLength : duration;

    /// <summary>What is wrong with the description, or null when it can be made.</summary>
    public string? Problem()
    {
        if (kind == "melody" && (notes.Length is 0 or > 256 || noteLength is < 0.02f or > 2f || notes.Any(f => f is < 0f or > 20000f)))
        {
            return "a melody has 1 to 256 notes of 0 (a rest) to 20000 Hz, each 0.02 to 2 s long";
        }
        if (kind is not ("tone" or "noise" or "click" or "melody") || Length <= 0f || Length > 10f || sampleRate is < 8000 or > 48000)
        {
            return "a sound is a tone, noise, click or melody of 0..10 s at 8000..48000 samples a second";
        }
        if (harmonics is < 1 or > 16 || tremolo is < 0f or > 200f || tremoloDepth is < 0f or > 1f || smoothing is < 0f or > 0.999f
            || fadeOut < 0f || fadeOut > Length || noteSweep is <= 0f or > 8f || decay < 0f)
        {
            return "harmonics is 1..16, tremolo 0..200 Hz deep 0..1, smoothing 0..0.999, fadeOut within the sound, noteSweep above 0 to 8, decay 0 or more";
        }
        return null;
    }

    /// <summary>Makes the mono samples.</summary>
    public float[] Synthesize()
    {
        int n = System.Math.Max(1, (int)(Length * sampleRate));
        var samples = new float[n];
        uint state = (uint)seed * 2654435761u + 1u;
        double phase = 0;
        float smoothed = 0f;
        // Smoothing takes loudness out of the noise: this gives it back.
        float smoothingGain = smoothing > 0f ? MathF.Sqrt((1f + smoothing) / (1f - smoothing)) : 1f;
        float k = kind == "click" ? System.Math.Max(decay, 60f) : decay;
        int noteSamples = System.Math.Max(1, (int)(noteLength * sampleRate));
        int fadeSamples = (int)(fadeOut * sampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            int sinceStart = i;
            float s;
            if (kind == "melody")
            {
                int note = System.Math.Min(i / noteSamples, notes.Length - 1);
                sinceStart = i - note * noteSamples;
                t = sinceStart / (float)sampleRate;
                float f0 = notes[note];
                float f = f0 * (1f + (noteSweep - 1f) * (sinceStart / (float)noteSamples));
                phase += 2 * System.Math.PI * f / sampleRate;
                s = f0 > 0f ? Tone(phase) : 0f;
            }
            else if (kind == "tone")
            {
                float f = endFrequency > 0f ? frequency + (endFrequency - frequency) * (i / (float)n) : frequency;
                phase += 2 * System.Math.PI * f / sampleRate;
                s = Tone(phase);
            }
            else
            {
                state = state * 1664525u + 1013904223u;
                s = (state >> 8) / 8388608f - 1f;
                if (smoothing > 0f)
                {
                    smoothed = smoothed * smoothing + s * (1f - smoothing);
                    s = System.Math.Clamp(smoothed * smoothingGain, -1f, 1f);
                }
            }
            float envelope = volume * MathF.Exp(-k * t) * System.Math.Min(1f, sinceStart / 32f);
            if (tremolo > 0f)
            {
                envelope *= 1f - tremoloDepth * 0.5f * (1f + MathF.Sin(2f * MathF.PI * tremolo * (i / (float)sampleRate)));
            }
            if (fadeSamples > 0 && i >= n - fadeSamples)
            {
                envelope *= (n - i) / (float)fadeSamples;
            }
            samples[i] = s * envelope;
        }
        return samples;
    }

    // The pitch with its odd overtones at falling strength, kept within -1..1.
    private float Tone(double phase)
    {
        if (harmonics <= 1)
        {
            return (float)System.Math.Sin(phase);
        }
        double sum = 0;
        double norm = 0;
        for (int h = 0; h < harmonics; h++)
        {
            int m = 2 * h + 1;
            sum += System.Math.Sin(phase * m) / m;
            norm += 1.0 / m;
        }
        return (float)(sum / norm);
    }
}
