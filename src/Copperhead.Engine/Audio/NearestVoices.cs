namespace Copperhead.Engine.Audio;

/// <summary>
/// The voices of one clip nearest to the listener in a frame, as many as the clip lets be heard, nearest
/// first; of two at the same distance the lower voice number comes first.
/// </summary>
internal sealed class NearestVoices
{
    private float[] _distances;
    private int[] _voices;
    private int _count;

    public NearestVoices(AudioClip clip)
    {
        Clip = clip;
        _distances = new float[System.Math.Max(clip.MaxVoices, 1)];
        _voices = new int[_distances.Length];
    }

    public AudioClip Clip { get; }

    /// <summary>The audio system's frame in which a voice of the clip was last offered.</summary>
    public int LastHeardFrame;

    public void Clear()
    {
        _count = 0;
        // The clip's limit may have changed since the last frame.
        int limit = System.Math.Max(Clip.MaxVoices, 1);
        if (limit != _distances.Length)
        {
            _distances = new float[limit];
            _voices = new int[limit];
        }
    }

    /// <summary>Keeps the voice if it is among the nearest so far.</summary>
    public void Offer(float distance, int voice)
    {
        int limit = _distances.Length;
        int at = _count;
        while (at > 0 && Before(distance, voice, _distances[at - 1], _voices[at - 1]))
        {
            at--;
        }
        if (at >= limit)
        {
            return;
        }
        int last = System.Math.Min(_count, limit - 1);
        for (int k = last; k > at; k--)
        {
            _distances[k] = _distances[k - 1];
            _voices[k] = _voices[k - 1];
        }
        _distances[at] = distance;
        _voices[at] = voice;
        _count = System.Math.Min(_count + 1, limit);
    }

    /// <summary>How many of the kept voices, other than <paramref name="voice"/> itself, are nearer than it.</summary>
    public int Nearer(float distance, int voice)
    {
        int nearer = 0;
        for (int k = 0; k < _count; k++)
        {
            if (_voices[k] != voice && Before(_distances[k], _voices[k], distance, voice))
            {
                nearer++;
            }
        }
        return nearer;
    }

    private static bool Before(float distance, int voice, float than, int thanVoice) =>
        distance < than || (distance == than && voice < thanVoice);
}
