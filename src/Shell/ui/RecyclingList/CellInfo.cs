using System.Numerics;
using GameShell.Engine.Core;

namespace RecyclingList;

/// <summary>One entry of a recycling list: its cell's top-left corner in content space (y grows downward as it falls below 0) and the cell showing it, if any.</summary>
/// <remarks>The corner's z is always 0 and not stored: a list of 100,000 entries keeps 16 bytes per entry, not 24.</remarks>
public struct CellInfo
{
    private float _x, _y;

    public Vector3 pos
    {
        readonly get => new(_x, _y, 0);
        set => (_x, _y) = (value.X, value.Y);
    }

    public SceneObject? obj;
}
