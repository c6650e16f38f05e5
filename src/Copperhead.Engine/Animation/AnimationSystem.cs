using Copperhead.Engine.Core;

namespace Copperhead.Engine.Animation;

/// <summary>
/// Advances and applies every enabled <see cref="Animation"/> once a frame, after the frame hooks and
/// before the late ones, so late hooks see this frame's poses. One per engine (<c>engine.Animation</c>).
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly Clock _clock;

    /// <summary>The animations of an engine, run on its <paramref name="clock"/>.</summary>
    public AnimationSystem(Clock clock) => _clock = clock ?? throw new ArgumentNullException(nameof(clock));

    private readonly List<Animation> _active = new();

    /// <summary>How many animation components are running.</summary>
    public int Count => _active.Count;

    internal void Add(Animation animation)
    {
        if (!_active.Contains(animation))
        {
            _active.Add(animation);
        }
    }

    internal void Remove(Animation animation) => _active.Remove(animation);

    /// <inheritdoc />
    public void AfterUpdate()
    {
        float dt = _clock.DeltaTime;
        for (int i = 0; i < _active.Count; i++)
        {
            _active[i].Tick(dt);
        }
    }
}
