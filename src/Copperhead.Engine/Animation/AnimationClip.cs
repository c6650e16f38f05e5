using Copperhead.Engine.Core;
using Copperhead.Engine.Math;

namespace Copperhead.Engine.Animation;

/// <summary>
/// Keyframed local position, rotation (Euler degrees) and scale curves of an object and its children,
/// addressed by path from the object that carries the <see cref="Animation"/> component.
/// </summary>
public sealed class AnimationClip : Asset
{
    private readonly List<AnimationClipCurve> _curves = new();
    private AnimationTrack[]? _tracks;
    private float _length = -1f;

    /// <summary>An empty clip.</summary>
    public AnimationClip()
    {
    }

    /// <summary>An empty clip with a name.</summary>
    public AnimationClip(string name) => Name = name;

    /// <summary>The curves in the order they were set.</summary>
    public IReadOnlyList<AnimationClipCurve> Curves => _curves;

    /// <summary>The clip's own wrap mode; default leaves it to the animation component.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    /// <summary>Seconds the clip lasts: set explicitly, or the time of the last key of any curve.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0f)
            {
                return _length;
            }
            float end = 0f;
            foreach (var c in _curves)
            {
                if (c.Curve.Length > 0)
                {
                    end = System.Math.Max(end, c.Curve[c.Curve.Length - 1].Time);
                }
            }
            return end;
        }
        set => _length = value;
    }

    /// <summary>Sets (or replaces) the curve of one channel of the object at <paramref name="path"/>.</summary>
    public void SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        path ??= "";
        _curves.RemoveAll(c => c.Path == path && c.Property == property);
        _curves.Add(new AnimationClipCurve(path, property, curve));
        _tracks = null;
    }

    /// <summary>Removes every curve.</summary>
    public void ClearCurves()
    {
        _curves.Clear();
        _tracks = null;
    }

    /// <summary>The curves grouped by the object they drive, built once and kept.</summary>
    internal AnimationTrack[] Tracks
    {
        get
        {
            if (_tracks is not null)
            {
                return _tracks;
            }
            var list = new List<AnimationTrack>();
            foreach (var c in _curves)
            {
                var track = list.Find(t => t.Path == c.Path);
                if (track is null)
                {
                    track = new AnimationTrack(c.Path);
                    list.Add(track);
                }
                track.Channels[(int)c.Property] = c.Curve;
            }
            _tracks = list.ToArray();
            return _tracks;
        }
    }
}
