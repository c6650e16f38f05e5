using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Navigation;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Combat;
using Copperhead.Game.Flow;
using Copperhead.Game.Player;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Bot;

/// <summary>
/// A player for River Camp that anyone can watch win. It acts only through the input layer, as a person at
/// the keyboard and mouse would: W A S D to move, Shift to run, the left button to fire, R to reload, Space
/// to jump, G for the flashlight, mouse motion to look, and a click on the in-game menu's "Start Game". It
/// decides from what a player can see: the objective it is on (the objective's place in the world), the
/// enemies in view of the camera within sight (shorter at night), the ice blocks, and a path over the
/// navigation surface. Its own choices (a way round when stuck) come from its seed, so a run is the same
/// for the same seed. <see cref="Decide"/> runs once before each frame.
/// </summary>
public sealed class RiverCampBot
{
    // The look turns this many degrees for a pixel of mouse motion (the bindings' 0.03 a pixel, 4 degrees a unit).
    private const float DegreesPerPixel = 0.12f;
    private const float ArrivedDistance = 1.2f;

    // A goal this far above the feet is up a ladder: below that, the bot does not climb.
    private const float ClimbHeight = 3f;

    private readonly IBotHands _input;
    private readonly Random _random;
    private readonly NavPath _path = new();
    private readonly float _sight;
    private Vector3 _pathGoal = new(float.NaN);
    private int _corner;
    private Vector3 _lastPlace;
    private float _stuckTime;
    private float _dodgeTime;
    private float _dodgeSide;
    private bool _clicked;
    private bool _lit;
    private bool _placed;
    private bool _lettingGo;
    private readonly BotDriver _driver;

    /// <summary>A bot that works <paramref name="hands"/>, with its own choices from <paramref name="seed"/>.</summary>
    public RiverCampBot(IBotHands hands, int seed, bool night)
    {
        _input = hands ?? throw new ArgumentNullException(nameof(hands));
        _random = new Random(seed);
        _sight = night ? 22f : 40f;
        _driver = new BotDriver(_input);
        Night = night;
    }

    /// <summary>Whether it plays by night (the flashlight goes on, enemies are seen nearer).</summary>
    public bool Night { get; }

    /// <summary>What the bot did, for a failing test or the log to show.</summary>
    public List<string> Notes { get; } = new();

    /// <summary>How many frames it fired at an enemy in its sights.</summary>
    public int ShotsAimed { get; private set; }

    /// <summary>What the bot did at the wheel.</summary>
    public List<string> DrivingNotes => _driver.Notes;

    /// <summary>True once "Start Game" was clicked (and, at night, the flashlight switched on): from now on it plays.</summary>
    public bool Playing => _clicked && (_lit || !Night);

    private static SceneObject? Player => SceneObject.FindWithTag("Player");

    /// <summary>
    /// Decides this frame's input: waits for the in-game menu and clicks its "Start Game", at night switches
    /// the flashlight on, then looks, moves and shoots. Does nothing while there is no player or the game
    /// stands still after its end.
    /// </summary>
    public void Decide(float frame)
    {
        // The player's body is switched off while it drives: the bot drives on without it.
        var player = Player;
        if (!_clicked)
        {
            if (player is null)
            {
                return;
            }
            if (StartButton() is { } button)
            {
                _input.Click(button.Rect.Center);
                _clicked = true;
            }
            return;
        }
        if (!Playing)
        {
            _input.Tap(Key.G);
            _lit = true;
            return;
        }
        if (Time.TimeScale == 0f)
        {
            Rest();
            return;
        }
        if (AtTheWheel(player, frame) || player is null)
        {
            return;
        }
        if (!_placed)
        {
            _placed = true;
            _lastPlace = player.Transform.Position;
        }
        Play(player, frame);
    }

    private static GuiCommand? StartButton()
    {
        if (EngineLoop.Current.Gui is not GuiSystem gui)
        {
            return null;
        }
        foreach (var c in gui.Commands)
        {
            if (c.Kind == GuiCommandKind.Button && c.Text == "Start Game")
            {
                return c;
            }
        }
        return null;
    }

    // The game ended: the bot lets go of everything, as a player lifts their hands.
    private void Rest()
    {
        _input.Hold(Key.W, false);
        _input.Hold(Key.S, false);
        _input.Hold(Key.A, false);
        _input.Hold(Key.D, false);
        _input.Hold(Key.LeftShift, false);
        _input.Hold(Key.Space, false);
        _lettingGo = false;
        _input.HoldLeftButton(false);
    }

    private void Play(SceneObject player, float frame)
    {
        var eye = Eye();
        var enemy = EnemyInView(eye);
        var goal = WayDown(player.Transform.Position, Goal(player.Transform.Position, out bool pushing));
        Vector3 move = Direction(player.Transform.Position, goal, pushing);
        move = Unstick(player.Transform.Position, move, frame);
        KeepOffLadders(player, goal);

        bool firing = false;
        if (enemy is not null)
        {
            var aimAt = enemy.Transform.Position + new Vector3(0f, 0.25f, 0f);
            float error = LookAt(aimAt - eye);
            firing = error < 3f;
        }
        else if (move.LengthSquared() > 0f)
        {
            // Look where it walks, a little down so the ground and what lies on it are in view.
            var ahead = new Vector3(move.X, 0f, move.Z);
            LookAt(ahead * 10f - new Vector3(0f, 1.2f, 0f));
        }
        Walk(move, run: enemy is null && !pushing);
        Shoot(firing);
    }

    // A stretch only a vehicle can make: board the nearest one, drive it, and get out when the objective is
    // on foot again. False when the bot walks this frame.
    private bool AtTheWheel(SceneObject? player, float frame)
    {
        if (CurrentObjective() is not { } objective)
        {
            return false;
        }
        bool needs = BotDriver.NeedsVehicle(objective);
        if (BotDriver.Seated() is { } seat)
        {
            if (needs)
            {
                _driver.Drive(seat, objective.Transform.Position, frame);
            }
            else
            {
                _driver.GetOut(frame);
            }
            return true;
        }
        if (needs && player is not null && BotDriver.Nearest(player.Transform.Position) is { Offered: true })
        {
            Walk(Vector3.Zero, run: false);
            _driver.Board(frame);
            return true;
        }
        return false;
    }

    private static SceneObject? CurrentObjective()
    {
        var level = EngineObject.FindFirstOfType<LinkedLevels>();
        if (level is null || level.objectives.Length == 0)
        {
            return null;
        }
        return level.objectives[Math.Clamp(level.CompletedCount, 0, level.objectives.Length - 1)];
    }

    private static Vector3 Eye() => Camera.Main?.Transform.Position ?? Player!.Transform.Position + new Vector3(0f, 1.8f, 0f);

    // The nearest living enemy within sight, in front of the camera and not behind anything.
    private SceneObject? EnemyInView(Vector3 eye)
    {
        SceneObject? best = null;
        float bestDistance = _sight;
        var forward = Camera.Main?.Transform.Forward ?? Vector3.UnitZ;
        foreach (var nav in EngineObject.FindAllOfType<NavShark>())
        {
            if (!nav.Enabled || nav.GetComponent<NavAgent>() is not { Enabled: true })
            {
                continue;
            }
            var at = nav.Transform.Position + new Vector3(0f, 0.25f, 0f);
            var to = at - eye;
            float d = to.Length();
            if (d >= bestDistance || d < 0.5f)
            {
                continue;
            }
            // Enemies behind are heard, not seen: the bot turns to those close by (a bite is near).
            if (Vector3.Dot(Vector3.Normalize(to), forward) < 0.3f && d > 9f)
            {
                continue;
            }
            if (Physics.Raycast(eye, to / d, out var hit, d + 0.5f) && hit.Transform.Root != nav.Transform)
            {
                continue;
            }
            best = nav.SceneObject;
            bestDistance = d;
        }
        return best;
    }

    // Where the current objective wants the bot: its trigger, or behind the next ice block.
    private Vector3 Goal(Vector3 at, out bool pushing)
    {
        pushing = false;
        var level = EngineObject.FindFirstOfType<LinkedLevels>()!;
        int index = Math.Clamp(level.CompletedCount, 0, level.objectives.Length - 1);
        var objective = level.objectives[index];
        // The objective before a drive leads to the vehicle; should the bot stand elsewhere, it walks to it.
        if (BotDriver.NeedsVehicle(objective) && BotDriver.Nearest(at) is { } vehicle)
        {
            return vehicle.driver!.Transform.Position;
        }
        if (objective.GetComponent<RemoveIceObjective>() is not { } pit)
        {
            return objective.Transform.Position;
        }
        var pitAt = pit.Transform.Position + (pit.GetComponent<BoxCollider>()?.Center ?? Vector3.Zero);
        SceneObject? block = null;
        float farthest = -1f;
        foreach (var b in SceneObject.FindAllWithTag(pit.blockTagToRemove))
        {
            float d = Flat(b.Transform.Position - pitAt).Length();
            if (d > farthest)
            {
                farthest = d;
                block = b;
            }
        }
        if (block is null)
        {
            return pitAt;
        }
        var toPit = Flat(pitAt - block.Transform.Position);
        var along = toPit.LengthSquared() > 0f ? Vector3.Normalize(toPit) : Vector3.UnitX;
        var behind = block.Transform.Position - along * 1.3f;
        // Behind the block and lined up with it: push on toward the pit.
        var offset = Flat(at - block.Transform.Position);
        float back = -Vector3.Dot(offset, along);
        float side = (offset + along * back).Length();
        if (back > 0.4f && back < 2.5f && side < 0.45f)
        {
            pushing = true;
            return pitAt + along * 2f;
        }
        if (back <= 0.4f && offset.Length() < 3f)
        {
            return RoundTheBlock(block.Transform.Position, along, offset, back);
        }
        return behind;
    }

    // Near a block but not behind it: walking straight for the place behind it would shove it away from the
    // pit, the place moving on with it. The bot first steps out to the block's side, then back past it.
    private static Vector3 RoundTheBlock(Vector3 block, Vector3 along, Vector3 offset, float back)
    {
        const float Beside = 1.5f;
        var across = new Vector3(-along.Z, 0f, along.X);
        float sideways = Vector3.Dot(offset, across);
        float side = sideways >= 0f ? 1f : -1f;
        if (MathF.Abs(sideways) < Beside - 0.3f)
        {
            return block + across * (side * Beside) - along * back;
        }
        return block + across * (side * Beside) - along * 1.3f;
    }

    // Up on a floor a ladder leads to (the watchtower's deck), with the goal far below: the way down is over
    // the ladder's top, which takes hold of the bot, and letting go of it there.
    private static Vector3 WayDown(Vector3 at, Vector3 goal)
    {
        if (goal.Y > at.Y - ClimbHeight)
        {
            return goal;
        }
        foreach (var ladder in EngineObject.FindAllOfType<Ladder>())
        {
            if (ladder.ladderTop is { } top && MathF.Abs(top.Transform.Position.Y - at.Y) < 1.5f && Flat(top.Transform.Position - at).Length() < 8f)
            {
                return top.Transform.Position;
            }
        }
        return goal;
    }

    // The way to the goal: along a path on the navigation surface, or straight on when pushing or near.
    private Vector3 Direction(Vector3 at, Vector3 goal, bool pushing)
    {
        var flat = Flat(goal - at);
        if (flat.Length() < 0.25f)
        {
            return Vector3.Zero;
        }
        if (pushing || flat.Length() < 3f)
        {
            return Vector3.Normalize(flat);
        }
        if (Flat(goal - _pathGoal).Length() > 1f)
        {
            Plan(at, goal);
        }
        while (_corner < _path.Count && Flat(_path[_corner] - at).Length() < ArrivedDistance)
        {
            _corner++;
        }
        if (_corner >= _path.Count)
        {
            // The surface holds no way there (a gate opened after it was laid down): head straight for it.
            return Vector3.Normalize(flat);
        }
        var next = Flat(_path[_corner] - at);
        return next.LengthSquared() > 0f ? Vector3.Normalize(next) : Vector3.Normalize(flat);
    }

    private void Plan(Vector3 at, Vector3 goal)
    {
        _pathGoal = goal;
        _corner = 0;
        var surface = EngineObject.FindFirstOfType<NavSurface>();
        if (surface is null || surface.CalculatePath(at, goal, NavAreaMask.Ground, _path) == NavPathStatus.Invalid)
        {
            _path.Clear();
            Notes.Add($"no path from {at} to {goal}");
        }
    }

    // Walking into something for a while: step aside for a moment, to a side of the seed's choosing, and jump.
    private Vector3 Unstick(Vector3 at, Vector3 move, float frame)
    {
        if (_dodgeTime > 0f)
        {
            _dodgeTime -= frame;
            var side = Vector3.Cross(Vector3.UnitY, move.LengthSquared() > 0f ? move : Vector3.UnitZ) * _dodgeSide;
            return Vector3.Normalize(side + move * 0.3f);
        }
        if (move.LengthSquared() == 0f || Flat(at - _lastPlace).Length() > 0.6f)
        {
            _lastPlace = at;
            _stuckTime = 0f;
            return move;
        }
        _stuckTime += frame;
        if (_stuckTime > 1.5f)
        {
            _stuckTime = 0f;
            _dodgeTime = 0.8f;
            _dodgeSide = _random.Next(2) == 0 ? -1f : 1f;
            _pathGoal = new Vector3(float.NaN);
            _input.Tap(Key.Space);
            Notes.Add($"stuck at {at}, stepping {(_dodgeSide < 0 ? "left" : "right")}");
        }
        return move;
    }

    // The way past the watchtower brushes its ladder: walking into one takes hold of it, and forward then
    // climbs. Unless the goal is up there, the bot holds the jump key while it hangs on, which lets go in the
    // next physics step. A tap would not do: it lasts one frame, and a short frame may have no physics step.
    private void KeepOffLadders(SceneObject player, Vector3 goal)
    {
        bool onLadder = player.GetComponent<FPScontroller>() is { onLadder: true };
        bool letGo = onLadder && goal.Y < player.Transform.Position.Y + ClimbHeight;
        if (letGo != _lettingGo)
        {
            _lettingGo = letGo;
            _input.Hold(Key.Space, letGo);
            if (letGo)
            {
                Notes.Add($"on a ladder at {player.Transform.Position}, letting go");
            }
        }
    }

    // Turns the view toward a direction with mouse motion; returns how far off it still is, in degrees.
    private float LookAt(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-6f)
        {
            return 180f;
        }
        var d = Vector3.Normalize(direction);
        float wantYaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float wantPitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * 180f / MathF.PI;
        float yaw = Player!.Transform.EulerAngles.Y;
        float pitch = Camera.Main is { } cam ? Signed(cam.Transform.LocalEulerAngles.X) : 0f;
        float yawError = Signed(wantYaw - yaw);
        float pitchError = wantPitch - pitch;
        // Most of the way each frame: the look eases a little, and a full step would overshoot.
        // Whole pixels, as a mouse reports them.
        _input.Move(new Vector2(MathF.Round(yawError * 0.6f / DegreesPerPixel), MathF.Round(pitchError * 0.6f / DegreesPerPixel)));
        return MathF.Sqrt(yawError * yawError + pitchError * pitchError);
    }

    private void Walk(Vector3 worldMove, bool run)
    {
        var player = Player!.Transform;
        var right = player.Right;
        var forward = player.Forward;
        float h = Vector3.Dot(worldMove, Flat(right));
        float v = Vector3.Dot(worldMove, Flat(forward));
        // Eight ways to go with four keys: a key is held while the way has enough of its side in it.
        const float Enough = 0.38f;
        _input.Hold(Key.W, v > Enough);
        _input.Hold(Key.S, v < -Enough);
        _input.Hold(Key.D, h > Enough);
        _input.Hold(Key.A, h < -Enough);
        _input.Hold(Key.LeftShift, run && v > 0.8f);
    }

    private void Shoot(bool firing)
    {
        var weapon = Player!.GetComponentInChildren<WeaponManager>()?.SelectedWeapon;
        if (weapon is null)
        {
            _input.HoldLeftButton(false);
            return;
        }
        if (weapon.noBullets && !weapon.isReload)
        {
            _input.HoldLeftButton(false);
            _input.Tap(Key.R);
            return;
        }
        if (firing)
        {
            ShotsAimed++;
        }
        _input.HoldLeftButton(firing);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float Signed(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }
}
