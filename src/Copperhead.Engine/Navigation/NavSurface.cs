using System.Diagnostics;
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;

namespace Copperhead.Engine.Navigation;

/// <summary>
/// The navigation surface of a scene, baked from its static colliders (those without a rigid body) when the
/// scene starts, or on the first query before that: walkable where the slope, the step height and the head
/// room allow an agent of <see cref="AgentRadius"/> and <see cref="AgentHeight"/>. Colliders under a
/// <see cref="NavModifier"/> give their top surfaces its area kind. Agents without a surface of their own
/// use the first enabled one.
/// </summary>
public sealed class NavSurface : Behaviour
{
    /// <summary>The side of a cell in metres: smaller is finer and slower to bake.</summary>
    public float CellSize = 0.3f;

    /// <summary>How far agents keep from walls and edges.</summary>
    public float AgentRadius = 0.4f;

    /// <summary>The head room agents need.</summary>
    public float AgentHeight = 1f;

    /// <summary>The steepest walkable slope in degrees.</summary>
    public float MaxSlope = 45f;

    /// <summary>The highest step agents climb or drop between neighbouring cells.</summary>
    public float StepHeight = 0.4f;

    /// <summary>The colliders' layers that count.</summary>
    public LayerMask Layers = LayerMask.Everything;

    /// <summary>The region baked, around <see cref="Center"/> (x and z; zero: all the static colliders).</summary>
    public Vector3 Size;

    /// <summary>The middle of the region baked when <see cref="Size"/> is set.</summary>
    public Vector3 Center;

    private NavMeshData? _data;

    /// <summary>Whether the surface has been baked.</summary>
    public bool IsBaked => _data is not null;

    /// <summary>The walkable cells of the last bake.</summary>
    public int CellCount => _data is null ? 0 : CountWalkable(_data);

    /// <summary>The rectangles the path search runs over.</summary>
    public int RegionCount => _data?.Rects.Length ?? 0;

    /// <summary>How long the last bake took, in milliseconds.</summary>
    public double BakeMilliseconds { get; private set; }

    internal NavMeshData Data
    {
        get
        {
            if (_data is null)
            {
                Bake();
            }
            return _data!;
        }
    }

    /// <summary>Bakes the surface again from the colliders as they are now.</summary>
    public void Bake()
    {
        var watch = Stopwatch.StartNew();
        var sources = new List<(Collider, NavArea)>();
        var all = new List<Collider>();
        Engine?.Scenes.FindAllOfType(all);
        var region = default(Math.Bounds);
        bool any = false;
        foreach (var c in all)
        {
            if (!Counts(c, out var area))
            {
                continue;
            }
            sources.Add((c, area));
            var b = c.Bounds;
            if (any)
            {
                region.Encapsulate(b);
            }
            else
            {
                region = b;
                any = true;
            }
        }
        if (Size.X > 0f && Size.Z > 0f)
        {
            region = new Math.Bounds(Center, Size);
        }
        var settings = new NavBuildSettings
        {
            CellSize = CellSize,
            AgentRadius = AgentRadius,
            AgentHeight = AgentHeight,
            MaxSlope = MaxSlope,
            StepHeight = StepHeight,
            Min = region.Min,
            Max = region.Max,
        };
        if (!float.IsFinite(CellSize) || CellSize <= 0f)
        {
            Log.WriteTo(Engine?.Log, LogLevel.Warning, $"NavSurface--> Bake: the cell size {CellSize} of '{Name}' is not a positive number; 0.3 is used");
            settings.CellSize = 0.3f;
        }
        _data = NavMeshBuilder.Build(settings, sources, Engine?.Log);
        BakeMilliseconds = watch.Elapsed.TotalMilliseconds;
        Log.WriteTo(Engine?.Log, LogLevel.Info, $"NavSurface--> Bake: '{Name}' has {CountWalkable(_data)} cells in {_data.Rects.Length} regions ({BakeMilliseconds:0.#} ms)");
    }

    /// <summary>
    /// The point of the surface nearest to <paramref name="position"/> within <paramref name="maxDistance"/>
    /// on the given areas; false when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 position, out Vector3 hit, float maxDistance, NavAreaMask areas = NavAreaMask.All)
    {
        return Data.FindNearest(position, maxDistance, areas, out hit) >= 0;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with the way from <paramref name="from"/> to <paramref name="to"/> over the
    /// given areas (both ends taken to the nearest surface point within 2 m) and returns how far it reaches.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, NavAreaMask areas, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var data = Data;
        int start = data.FindNearest(from, 2f, areas, out var s);
        int goal = data.FindNearest(to, 2f, areas, out var g);
        if (start < 0)
        {
            path.Clear();
            return NavPathStatus.Invalid;
        }
        data.FindPath(start, s, goal, goal >= 0 ? g : to, areas, path);
        return path.Status;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (Engine is { } loop)
        {
            loop.Navigation.AddSurface(this);
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (Engine is { } loop)
        {
            loop.Navigation.RemoveSurface(this);
        }
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (_data is null)
        {
            Bake();
        }
    }

    private bool Counts(Collider c, out NavArea area)
    {
        area = NavArea.Ground;
        if (c is CharacterController || !Layers.Contains(c.SceneObject.Layer) || c.AttachedRigidBody is not null)
        {
            return false;
        }
        var modifier = c.GetComponentInParent<NavModifier>();
        if (modifier is not null)
        {
            area = modifier.Area;
        }
        return !c.IsTrigger || modifier is not null;
    }

    private static int CountWalkable(NavMeshData data)
    {
        int n = 0;
        for (int i = 0; i < data.CellCount; i++)
        {
            n += data.CellRect[i] >= 0 ? 1 : 0;
        }
        return n;
    }
}
