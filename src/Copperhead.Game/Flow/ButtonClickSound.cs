using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;

namespace Copperhead.Game.Flow;

/// <summary>
/// Every button below this object (those of hidden panels too) plays the click when pressed. The source
/// is an interface sound (<see cref="AudioSource.IgnorePause"/>), so a dialog's buttons click while the
/// game is stopped, and the click is a one-shot, so it plays out when the press loads another scene.
/// </summary>
public class ButtonClickSound : Behaviour
{
    public AudioSource? source;

    private UiButton[] _buttons = [];

    protected override void Awake()
    {
        source ??= GetComponent<AudioSource>();
        _buttons = GetComponentsInChildren<UiButton>(includeInactive: true);
        for (int i = 0; i < _buttons.Length; i++)
        {
            _buttons[i].OnClick += Play;
        }
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < _buttons.Length; i++)
        {
            _buttons[i].OnClick -= Play;
        }
    }

    public void Play()
    {
        if (source != null && source.Clip != null)
        {
            source.PlayOneShot(source.Clip);
        }
    }
}
