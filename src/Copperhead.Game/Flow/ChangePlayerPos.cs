using Copperhead.Engine.Core;

namespace Copperhead.Game.Flow;

/// <summary>
/// Puts the player at the day or the night start point as the level is created, before the motor's
/// first step, so play begins where the stored mode says.
/// </summary>
public class ChangePlayerPos : Behaviour
{
    public SceneObject? _DayPosition;
    public SceneObject? _NightPosition;

    private SceneObject? _player;

    protected override void Awake()
    {
        _player = SceneObject.FindWithTag("Player");
        if (_player == null)
        {
            Log.Error("ChangePlayerPos--> Awake: the scene has no object tagged \"Player\"");
        }
        else
        {
            _player.Transform.SetParent(null, worldPositionStays: true);
        }
        ChangePlayerPosition(DayNight.Stored);
    }

    public void ChangePlayerPosition(string value)
    {
        if (_player == null)
        {
            Log.Info("Player Ref is not Set");
            return;
        }
        if (!DayNight.IsKnown(value))
        {
            return;
        }
        var point = value == DayNight.Day ? _DayPosition : _NightPosition;
        if (point == null)
        {
            Log.Warning("ChangePlayerPos--> ChangePlayerPosition: no start point is set for " + value);
            return;
        }
        _player.Transform.Position = point.Transform.Position;
    }
}
