using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Navigation;

/// <summary>
/// Moves its object over a navigation surface: <see cref="SetDestination"/> finds a path, and each frame the
/// agent accelerates along it up to <see cref="Speed"/>, turns toward where it goes at
/// <see cref="AngularSpeed"/>, brakes to stop within <see cref="StoppingDistance"/> of the end, and keeps
/// <see cref="Radius"/> away from other agents. It stays on the cells of <see cref="AreaMask"/>. It moves in
/// game time, so it stands still while the game is paused.
/// </summary>
public sealed class NavAgent : Behaviour
{
    // How far from a point an agent may start or be warped to find the surface.
    private const float PlaceDistance = 3f;

    // How far from a destination the surface is looked for.
    private const float GoalDistance = 30f;

    /// <summary>The top speed in metres per second.</summary>
    public float Speed = 3.5f;

    /// <summary>How fast the speed changes, in metres per second per second.</summary>
    public float Acceleration = 8f;

    /// <summary>The turning speed in degrees per second.</summary>
    public float AngularSpeed = 120f;

    /// <summary>How near the end of its path the agent stops.</summary>
    public float StoppingDistance;

    /// <summary>How far other agents are kept.</summary>
    public float Radius = 0.5f;

    /// <summary>The agent's height (agents one above the other by more do not push each other).</summary>
    public float Height = 1f;

    /// <summary>Whether the agent slows down before the end of its path.</summary>
    public bool AutoBraking = true;

    /// <summary>The area kinds the agent walks on.</summary>
    public NavAreaMask AreaMask = NavAreaMask.All;

    /// <summary>The surface to walk on; null: the scene's first.</summary>
    public NavSurface? Surface;

    private readonly NavPath _path = new();
    private NavMeshData? _data;
    private int _cell = -1;
    private int _corner;
    private bool _hasPath;
    private Vector3 _position;
    private Vector3 _velocity;
    private Vector3 _destination;
    private float _remaining;

    /// <summary>Whether the agent has a path it is following.</summary>
    public bool HasPath => _hasPath;

    /// <summary>The distance left along the path (0 without one).</summary>
    public float RemainingDistance => _hasPath ? _remaining : 0f;

    /// <summary>Where the agent was last sent.</summary>
    public Vector3 Destination => _destination;

    /// <summary>The agent's velocity.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Whether the agent stands on a surface.</summary>
    public bool IsOnNavMesh => _cell >= 0 && _data is not null && IsActiveAndEnabled;

    /// <summary>Whether the present path reaches the destination.</summary>
    public NavPathStatus PathStatus => _hasPath ? _path.Status : NavPathStatus.Invalid;

    /// <summary>The corners of the present path.</summary>
    public NavPath Path => _path;

    internal NavMeshData? ActiveData => _data;

    internal Vector3 AgentPosition => _position;

    /// <summary>
    /// Sends the agent toward <paramref name="target"/> (the nearest surface point to it). When the target
    /// cannot be reached, the path ends at the reachable point nearest to it. False when the agent is not on
    /// a surface or no surface is near the target.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        if (!EnsurePlaced())
        {
            return false;
        }
        int goal = _data!.FindNearest(target, GoalDistance, AreaMask, out var goalPoint);
        if (goal < 0)
        {
            ResetPath();
            return false;
        }
        _data.FindPath(_cell, _position, goal, goalPoint, AreaMask, _path);
        _hasPath = _path.Count >= 2;
        _corner = 1;
        _remaining = _hasPath ? _path.Length : 0f;
        return _hasPath;
    }

    /// <summary>Places the agent on the surface point nearest to <paramref name="position"/> and drops its path; false when none is near.</summary>
    public bool Warp(Vector3 position)
    {
        var data = ResolveData();
        if (data is null)
        {
            return false;
        }
        int cell = data.FindNearest(position, PlaceDistance, AreaMask, out var point);
        if (cell < 0)
        {
            return false;
        }
        _data = data;
        _cell = cell;
        _position = point;
        _velocity = Vector3.Zero;
        ResetPath();
        Transform.Position = point;
        return true;
    }

    /// <summary>Drops the present path; the agent slows to a stop.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _path.Clear();
        _remaining = 0f;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (Engine is { } loop)
        {
            loop.Navigation.AddAgent(this);
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (Engine is { } loop)
        {
            loop.Navigation.RemoveAgent(this);
        }
        _cell = -1;
        _velocity = Vector3.Zero;
        ResetPath();
    }

    private NavMeshData? ResolveData()
    {
        var surface = Surface;
        if (surface is null || !surface.IsActiveAndEnabled)
        {
            surface = Engine is { } loop ? loop.Navigation.DefaultSurface : null;
        }
        return surface?.Data;
    }

    private bool EnsurePlaced()
    {
        var data = ResolveData();
        if (data is null)
        {
            _cell = -1;
            return false;
        }
        var at = Transform.Position;
        // Placed already, and nobody moved the object since: nothing to do.
        if (_cell >= 0 && ReferenceEquals(data, _data) && Vector3.DistanceSquared(at, _position) < 1e-6f)
        {
            return true;
        }
        _data = data;
        _cell = data.FindNearest(at, PlaceDistance, AreaMask, out var point);
        _position = point;
        return _cell >= 0;
    }

    internal void Tick(float dt)
    {
        if (!EnsurePlaced())
        {
            return;
        }
        var data = _data!;
        var desired = _hasPath ? Steer() : Vector3.Zero;
        var change = desired - _velocity;
        float maxChange = MathF.Max(Acceleration, 0f) * dt;
        if (change.LengthSquared() > maxChange * maxChange)
        {
            change = Vector3.Normalize(change) * maxChange;
        }
        _velocity += change;
        var step = _velocity * dt;
        // Never past the end of the path within one frame.
        if (_hasPath && _corner == _path.Count - 1)
        {
            var toEnd = Flat(_path[_corner] - _position);
            float stepLen = step.Length();
            float endLen = toEnd.Length();
            if (stepLen > endLen && stepLen > 0f)
            {
                step *= endLen / stepLen;
            }
        }
        if (step.LengthSquared() > 0f)
        {
            var from = _position;
            _position = data.MoveAlongSurface(_cell, from, from + step, AreaMask, out _cell);
            _velocity = Flat(_position - from) / dt;
            Transform.Position = _position;
            Turn(dt);
        }
        if (_hasPath)
        {
            _remaining = Remaining();
            if (_corner == _path.Count - 1 && _remaining < 0.01f)
            {
                // At the end: the path is done and the agent stands.
                ResetPath();
                _velocity = Vector3.Zero;
            }
        }
    }

    // The velocity wanted now: toward the next corner, slowing so as to stop within the stopping distance.
    private Vector3 Steer()
    {
        // A corner is passed on reaching it, or on coming near it with the next one in sight: agents
        // crowding round one corner need not all touch it.
        while (_corner < _path.Count - 1 && PassedCorner())
        {
            _corner++;
        }
        float remaining = Remaining();
        _remaining = remaining;
        if (remaining <= MathF.Max(StoppingDistance, 0f) && _corner == _path.Count - 1)
        {
            return Vector3.Zero;
        }
        var to = Flat(_path[_corner] - _position);
        float len = to.Length();
        if (len < 1e-6f)
        {
            return Vector3.Zero;
        }
        float speed = MathF.Max(Speed, 0f);
        if (AutoBraking && Acceleration > 0f)
        {
            float left = MathF.Max(remaining - MathF.Max(StoppingDistance, 0f), 0f);
            speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * left) + 0.05f);
        }
        return to / len * speed;
    }

    private bool PassedCorner()
    {
        float d = Flat(_path[_corner] - _position).LengthSquared();
        if (d < 0.01f)
        {
            return true;
        }
        float near = Radius + 0.5f;
        return d < near * near && _data!.IsClear(_position, _path[_corner + 1], AreaMask);
    }

    private float Remaining()
    {
        if (!_hasPath || _corner >= _path.Count)
        {
            return 0f;
        }
        float sum = Flat(_path[_corner] - _position).Length();
        for (int i = _corner + 1; i < _path.Count; i++)
        {
            sum += Flat(_path[i] - _path[i - 1]).Length();
        }
        return sum;
    }

    private void Turn(float dt)
    {
        if (_velocity.LengthSquared() < 0.01f)
        {
            return;
        }
        var forward = Transform.Forward;
        float current = MathF.Atan2(forward.X, forward.Z);
        float wanted = MathF.Atan2(_velocity.X, _velocity.Z);
        float delta = MathF.IEEERemainder(wanted - current, MathF.Tau);
        float maxTurn = MathF.Max(AngularSpeed, 0f) * MathF.PI / 180f * dt;
        float yaw = current + System.Math.Clamp(delta, -maxTurn, maxTurn);
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f);
    }

    /// <summary>Pushes the agent along the surface (the navigation system keeps agents apart with it).</summary>
    internal void Nudge(Vector3 offset)
    {
        if (_cell < 0 || _data is null)
        {
            return;
        }
        _position = _data.MoveAlongSurface(_cell, _position, _position + offset, AreaMask, out _cell);
        Transform.Position = _position;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
