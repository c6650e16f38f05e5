/*
 * Start finds the navigation agent once; after that, Update turns each press of mouse button 0
 * into a ray from the main camera and gives the agent the point it hits.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Navigation;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;

namespace Copperhead.Game.Vehicles;

/// <summary>Click to move: a click on anything with a collider sends the character's navigation agent there.</summary>
public class HeroControl : Behaviour
{
    /// <summary>
    /// Stays null when the object has no NavAgent; Update then ignores clicks.
    /// </summary>
    private NavAgent? agent;

    protected override void Start()
    {
        agent = GetComponent<NavAgent>();
        if (agent == null)
        {
            Log.Warning("HeroControl--> Start: " + Name + " has no NavAgent");
        }
    }

    protected override void Update()
    {
        if (agent == null || !Input.GetMouseButtonDown(0))
        {
            return;
        }
        // Looked up per click, so the ray starts from whichever camera is main at that moment.
        if (Camera.Main is not { } camera)
        {
            return;
        }
        // A click that hits no collider sets nothing, so an earlier destination stands.
        if (Physics.Raycast(camera.ScreenPointToRay(Input.MousePosition), out var hit))
        {
            agent.SetDestination(hit.Point);
        }
    }
}
