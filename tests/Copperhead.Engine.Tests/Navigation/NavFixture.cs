/*
 * Builds the small scenes that the navigation tests run in. The constructor makes the runner and
 * then the ground; a test adds boxes and water, calls Bake, and then places agents and steps Run.
 * Bake must come after the geometry it is meant to cover.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Navigation;
using Copperhead.Engine.Physics;

namespace Copperhead.Engine.Tests.Navigation;

/// <summary>A headless engine with a ground box and helpers to add walls, water and agents.</summary>
internal sealed class NavFixture
{
    public NavFixture(float groundSize = 30f)
    {
        Run = new HeadlessRunner();
        // One metre thick and centred at -0.5, so the top of the ground is at y = 0.
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(groundSize, 1f, groundSize));
    }

    public HeadlessRunner Run { get; }

    public NavSurface? Surface { get; private set; }

    public static BoxCollider Box(string name, Vector3 center, Vector3 size, float yaw = 0f, float pitch = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = center;
        // Angles are given in degrees and converted; a positive pitch tilts the box's +z side
        // down.
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public BoxCollider Water(Vector3 center, Vector3 size)
    {
        var box = Box("Water", center, size);
        // Water is a trigger box marked with the water area, so its top face becomes the surface
        // swimmers use.
        box.IsTrigger = true;
        box.SceneObject.AddComponent<NavModifier>().Area = NavArea.Water;
        return box;
    }

    public NavSurface Bake(float radius = 0.4f, float cell = 0.3f)
    {
        var surface = new SceneObject("Navigation").AddComponent<NavSurface>();
        surface.AgentRadius = radius;
        surface.CellSize = cell;
        surface.Bake();
        Surface = surface;
        return surface;
    }

    /// <summary>
    /// This radius belongs to the agent alone; the clearance kept from walls in the bake comes from
    /// the radius given to Bake.
    /// </summary>
    public NavAgent Agent(Vector3 at, float speed = 4f, float radius = 0.5f, NavAreaMask areas = NavAreaMask.All)
    {
        var o = new SceneObject("Agent");
        o.Transform.Position = at;
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Radius = radius;
        agent.AreaMask = areas;
        return agent;
    }
}
