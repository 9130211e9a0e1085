using System.Globalization;
using Engine.Scenes;

namespace Game.components.mechanisms;

/// <summary>A grid point's cell and whether a block holds it; the grid adds one to every point.</summary>
public class blockPointsScript : Component
{
    public int row;
    public int col;
    public bool occupied;

    /// <summary>The block sliding in right now, so a second block never heads for the same cell.</summary>
    internal Blocks? incoming;

    /// <summary>Sets the cell and names the point after it: cell (2, 3) is "2,3".</summary>
    public void SetRC(int r, int c)
    {
        row = r;
        col = c;
        SceneObject.Name = r.ToString(CultureInfo.InvariantCulture) + "," + c.ToString(CultureInfo.InvariantCulture);
    }

    public void SetOccupied(bool b) => occupied = b;
}
