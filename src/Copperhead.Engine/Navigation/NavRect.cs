namespace Copperhead.Engine.Navigation;

/// <summary>A rectangle of connected cells of one area kind: a node of the path search.</summary>
internal struct NavRect
{
    public int X0;
    public int Z0;
    public int X1;
    public int Z1;
    public NavArea Area;
    public int FirstPortal;
    public int PortalCount;
}
