using GameShell.Engine.Core;

namespace RecyclingList;

/// <summary>Small helpers of the recycling list for scripts.</summary>
public static class UIUtils
{
    /// <summary>Shows or hides <paramref name="obj"/> when it is a live object; nothing otherwise.</summary>
    public static void SetActive(SceneObject? obj, bool isActive)
    {
        if (obj is { IsAlive: true }) obj.SetActive(isActive);
    }
}
