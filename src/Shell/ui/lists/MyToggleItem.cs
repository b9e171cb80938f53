using GameShell.Engine.Core;

/// <summary>One list item with a selected and an unselected look: each look is a set of objects shown only in that state.</summary>
public sealed class MyToggleItem : Behaviour
{
    public SceneObject?[] selects = [];
    public SceneObject?[] unSelects = [];
    private bool isSelect;

    /// <summary>Writing shows the objects of the new state and hides the others; empty entries are skipped.</summary>
    public bool Select
    {
        get => isSelect;
        set
        {
            isSelect = value;
            foreach (var obj in selects) if (obj is { IsAlive: true }) obj.SetActive(value);
            foreach (var obj in unSelects) if (obj is { IsAlive: true }) obj.SetActive(!value);
        }
    }
}
