using GameShell.Engine.Core;
using GameShell.Engine.UI;

/// <summary>A fixed group of items placed in the scene, exactly one selected; clicking an item's button selects it.</summary>
public sealed class MyListSelect : Behaviour
{
    public SceneObject?[] listToggleItem = [];
    public int _indexSelect;
    public OnValueChange? onValueChange;

    /// <summary>The new 0-based position <paramref name="i"/>.</summary>
    public delegate void OnValueChange(int i);

    /// <summary>Writing selects that 0-based position (none for a position outside the items) and reports it.</summary>
    public int indexSelect
    {
        get => _indexSelect;
        set
        {
            _indexSelect = value;
            UpdateSelect();
            onValueChange?.Invoke(value);
        }
    }

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < listToggleItem.Length; i++)
        {
            int position = i;
            Button(i).OnClick.AddListener(() => indexSelect = position);
        }
        UpdateSelect();
    }

    public void UpdateSelect()
    {
        for (int i = 0; i < listToggleItem.Length; i++) Toggle(i).Select = i == _indexSelect;
    }

    private MyToggleItem Toggle(int i) => Item(i).GetComponent<MyToggleItem>()
        ?? throw new InvalidOperationException($"MyListSelect {SceneObject.Name}: item {i} has no MyToggleItem");

    private Button Button(int i) => Item(i).GetComponent<Button>()
        ?? throw new InvalidOperationException($"MyListSelect {SceneObject.Name}: item {i} has no button");

    private SceneObject Item(int i) => listToggleItem[i] is { IsAlive: true } item
        ? item
        : throw new InvalidOperationException($"MyListSelect {SceneObject.Name}: item {i} is empty");
}
