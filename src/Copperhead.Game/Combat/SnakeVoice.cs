using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;

namespace Copperhead.Game.Combat;

/// <summary>
/// A snake's sounds: its audio source hisses on its own (a looping clip) while it lives, and each hit its
/// health takes plays <see cref="hurtSound"/> over it. A dead snake lies silent: the bodies of a fight
/// would otherwise hiss on for their ten seconds on the ground.
/// </summary>
public class SnakeVoice : Behaviour
{
    public Health? _health;
    public AudioClip? hurtSound;

    private Health? _subscribed;
    // Made once: a method group turned into a delegate anew at every subscription would cost memory each time.
    private Action? _onHurt;
    private AudioSource? _source;

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        if (_health == null)
        {
            return;
        }
        _subscribed = _health;
        _subscribed.HealthDecreasedEvent += _onHurt ??= Hurt;
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null)
        {
            _subscribed.HealthDecreasedEvent -= _onHurt;
            _subscribed = null;
        }
    }

    private void Hurt()
    {
        if (_source == null)
        {
            return;
        }
        if (hurtSound is not null)
        {
            _source.PlayOneShot(hurtSound);
        }
        if (_health != null && _health.getHealth() <= 0f)
        {
            _source.Stop();
        }
    }
}
