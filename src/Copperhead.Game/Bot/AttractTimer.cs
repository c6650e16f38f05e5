using Copperhead.Engine.Core;
using Copperhead.Engine.Input;

namespace Copperhead.Game.Bot;

/// <summary>
/// The title menu's idle timer: any key, mouse motion, click, wheel or pad input starts it again; after
/// the attract run's idle seconds of real time without any it asks for that run (<see cref="AttractRun"/>).
/// Real time, not game time, so neither the frame rate nor a paused clock changes when the bot comes.
/// </summary>
public sealed class AttractTimer : Behaviour
{
    private double _lastInput = double.NaN;
    private bool _asked;

    /// <summary>Real seconds since the last input (or since the menu opened).</summary>
    public double Idle => double.IsNaN(_lastInput) ? 0.0 : Time.RealTimeSinceStartup - _lastInput;

    protected override void Start()
    {
        _lastInput = Time.RealTimeSinceStartup;
    }

    protected override void Update()
    {
        if (double.IsNaN(_lastInput) || PlayerActivity.Any(Input.Current.Backend))
        {
            _lastInput = Time.RealTimeSinceStartup;
            return;
        }
        var attract = AttractRun.Current;
        if (!_asked && Idle >= attract.IdleSeconds)
        {
            _asked = true;
            Log.Info($"Attract: no input on the title menu for {attract.IdleSeconds:0} s: the bot plays {AttractRun.Scene} until a key is pressed");
            attract.Request();
        }
    }
}
