using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Navigation;
using Copperhead.Engine.Physics;
using Copperhead.Game.Vehicles;

namespace Copperhead.Game.Bot;

/// <summary>
/// The bot at the wheel: for an objective only a vehicle can reach (its trigger counts objects tagged
/// "Vehicle"), it walks to the nearest vehicle, presses E, and drives W A S D toward the goal along a path
/// over the navigation surface (water for a boat, ground for the jeep), backing out when it runs into
/// something; once the objective wants the player on foot again it presses E to get out. Only the
/// keyboard, as a player would.
/// </summary>
public sealed class BotDriver
{
    private const string VehicleTag = "Vehicle";
    private const float CornerReached = 2f;

    private readonly IBotHands _input;
    private readonly NavPath _path = new();
    private Vector3 _pathGoal = new(float.NaN);
    private int _corner;
    private float _slowTime;
    private float _escapeTime;
    private int _escapeThrottle;
    private float _escapeSteer;
    private float _sinceE = 10f;

    public BotDriver(IBotHands input)
    {
        _input = input;
    }

    public List<string> Notes { get; } = new();

    /// <summary>True when the objective's trigger counts only vehicles.</summary>
    public static bool NeedsVehicle(SceneObject objective) =>
        objective.GetComponent<TriggerBinding>() is { } binding && binding.OnlyTag == VehicleTag;

    /// <summary>The seat the player sits in, if any.</summary>
    public static VehicleSeat? Seated()
    {
        foreach (var seat in EngineObject.FindAllOfType<VehicleSeat>())
        {
            if (seat.Seated)
            {
                return seat;
            }
        }
        return null;
    }

    /// <summary>The vehicle nearest to a place, to walk to and board.</summary>
    public static VehicleSeat? Nearest(Vector3 at)
    {
        VehicleSeat? best = null;
        float bestDistance = float.MaxValue;
        foreach (var seat in EngineObject.FindAllOfType<VehicleSeat>())
        {
            if (seat.driver is null)
            {
                continue;
            }
            float d = Vector3.Distance(seat.driver.Transform.Position, at);
            if (d < bestDistance)
            {
                best = seat;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>On foot beside the vehicle: presses E now and then until the seat takes the player.</summary>
    public void Board(float frame)
    {
        _sinceE += frame;
        if (_sinceE > 0.5f)
        {
            _input.Tap(Key.E);
            _sinceE = 0f;
        }
    }

    /// <summary>Gets out of the vehicle (one press; the next after a moment if the first went unheard).</summary>
    public void GetOut(float frame)
    {
        Release();
        Board(frame);
    }

    /// <summary>Drives the seated vehicle toward the goal for one frame.</summary>
    public void Drive(VehicleSeat seat, Vector3 goal, float frame)
    {
        var driver = seat.driver!;
        var at = driver.Transform.Position;
        var target = NextCorner(at, goal, driver.floats);
        var forward = Flat(driver.Transform.Forward);
        var want = Flat(target - at);
        float error = want.LengthSquared() > 0f && forward.LengthSquared() > 0f ? SignedAngle(forward, want) : 0f;

        if (_escapeTime > 0f)
        {
            _escapeTime -= frame;
            Keys(_escapeThrottle, _escapeSteer);
            return;
        }
        // The way lies behind: back up turning the other way, so the nose swings round toward it.
        bool backing = MathF.Abs(error) > 110f;
        // A sharp turn is taken slowly: braking while the way lies well to a side, since the vehicle turns
        // fastest at walking pace and would circle a corner at full speed.
        bool brake = !backing && MathF.Abs(error) > 45f && driver.Speed > 4f;
        int throttle = backing ? -1 : brake ? 0 : 1;
        float steer = error > 6f ? 1f : error < -6f ? -1f : 0f;
        if (backing)
        {
            steer = -steer;
        }
        _slowTime = MathF.Abs(driver.Speed) < 0.6f ? _slowTime + frame : 0f;
        if (_slowTime > 1.5f)
        {
            // Stuck against something: go the other way for a moment, turning toward the goal, and try again.
            _slowTime = 0f;
            _escapeTime = 1.4f;
            _escapeThrottle = -throttle == 0 ? -1 : -throttle;
            _escapeSteer = _escapeThrottle < 0 ? -MathF.Sign(error) : MathF.Sign(error);
            _pathGoal = new Vector3(float.NaN);
            Notes.Add($"the {seat.vehicleName} is stuck at {at}, going {(_escapeThrottle < 0 ? "back" : "forward")} a moment");
            Keys(_escapeThrottle, _escapeSteer);
            return;
        }
        Keys(throttle, steer, brake);
    }

    /// <summary>Lets go of the driving keys.</summary>
    public void Release() => Keys(0, 0);

    private void Keys(int throttle, float steer, bool brake = false)
    {
        _input.Hold(Key.Space, brake);
        _input.Hold(Key.W, throttle > 0);
        _input.Hold(Key.S, throttle < 0);
        _input.Hold(Key.D, steer > 0f);
        _input.Hold(Key.A, steer < 0f);
        _input.Hold(Key.LeftShift, false);
    }

    private Vector3 NextCorner(Vector3 at, Vector3 goal, bool water)
    {
        // Written so that the first goal (after NaN) plans too: a comparison with NaN is false.
        if (!(Flat(goal - _pathGoal).Length() <= 1f))
        {
            _pathGoal = goal;
            _corner = 0;
            var surface = EngineObject.FindFirstOfType<NavSurface>();
            var areas = water ? NavAreaMask.Water : NavAreaMask.Ground;
            if (surface is null || surface.CalculatePath(at, goal, areas, _path) == NavPathStatus.Invalid)
            {
                _path.Clear();
                Notes.Add($"no way to drive from {at} to {goal}");
            }
        }
        while (_corner < _path.Count && Flat(_path[_corner] - at).Length() < CornerReached)
        {
            _corner++;
        }
        return _corner < _path.Count ? _path[_corner] : goal;
    }

    private static float SignedAngle(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;
        // Left-handed, y up: a positive cross y turns +z toward +x, to the right.
        return Vector3.Cross(a, b).Y >= 0f ? angle : -angle;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
