using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;

namespace Copperhead.Game.Flow;

/// <summary>
/// Tells the player what became of a store or social link pressed in the menu: that it is being opened,
/// then, for <see cref="shownFor"/> seconds, that it opened in the browser or that no browser could be
/// started (or, for a link that is no web address, that it cannot be opened). The opener answers on its own thread; the answer is read here, on the main thread.
/// </summary>
public class LinkNotice : Behaviour
{
    public const string Opening = "Opening the link in your browser...";
    public const string Opened = "The link opened in your browser";
    public const string NoBrowser = "No browser could be started to open the link";
    public const string NotALink = "This link cannot be opened";

    public UiText? label;
    public float shownFor = 2f;

    private Task<bool>? _pending;
    private float _left;

    /// <summary>What the notice says now (empty when it says nothing).</summary>
    public string Text => label != null ? label.Text : "";

    /// <summary>Follows the opening of a link until the opener answers.</summary>
    public void Follow(Task<bool> opening)
    {
        _pending = opening;
        Say(Opening);
        _left = float.PositiveInfinity;
        Answer();
    }

    /// <summary>Says for <see cref="shownFor"/> seconds that the link is no web address and was not opened.</summary>
    public void Refused()
    {
        _pending = null;
        Say(NotALink);
        _left = shownFor;
    }

    protected override void Update()
    {
        Answer();
        if (_pending is null && _left > 0f)
        {
            // Real seconds: the menu may be paused.
            _left -= Time.UnscaledDeltaTime;
            if (_left <= 0f)
            {
                Say("");
            }
        }
    }

    private void Answer()
    {
        if (_pending is not { IsCompleted: true } done)
        {
            return;
        }
        _pending = null;
        Say(done.IsCompletedSuccessfully && done.Result ? Opened : NoBrowser);
        _left = shownFor;
    }

    private void Say(string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
