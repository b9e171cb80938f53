using System.Numerics;
using GameShell.Engine.Core;

namespace RecyclingList;

/// <summary>One entry of a recycling list: its cell's top-left corner in content space (y grows downward as it falls below 0) and the cell showing it, if any.</summary>
public struct CellInfo
{
    public Vector3 pos;
    public SceneObject? obj;
}
