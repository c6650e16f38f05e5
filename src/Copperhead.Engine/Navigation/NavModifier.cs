using Copperhead.Engine.Core;

namespace Copperhead.Engine.Navigation;

/// <summary>
/// Gives the colliders of its object (and of its children) an area kind for the navigation bake: the top of
/// a water volume becomes water, a <see cref="NavArea.NotWalkable"/> collider only blocks. A trigger collider
/// takes part in the bake only when it carries a modifier (a water volume is usually a trigger).
/// </summary>
public sealed class NavModifier : Behaviour
{
    /// <summary>The area kind of the colliders' top surfaces.</summary>
    public NavArea Area = NavArea.Water;
}
