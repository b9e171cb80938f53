using GameShell.Engine.Core;
using GameShell.Engine.UI;

/// <summary>
/// A generated list that behaves like a tab bar: one item selected, the previous one deselected, the selected item
/// drawn above its neighbours. The grid layout on the same object arranges a new list for ten frames and is then
/// switched off, so that moving the selected item to the top of its siblings no longer moves it.
/// </summary>
public sealed class MyListToggle : Behaviour
{
    private const int LayoutFrames = 10;

    public SceneObject? goProfab;
    public List<SceneObject> listItem = [];
    private ToggleClick? toggleClick;
    private int indexClickLast = -1;
    public SceneObject? goClickItem;
    private bool isClick;
    private bool isCreat;
    private int updateLoop;

    /// <summary>Fills <paramref name="go"/> for the 0-based position <paramref name="index"/>.</summary>
    public delegate void ToggleRender(SceneObject go, int index);

    /// <summary>Item <paramref name="go"/> at the 1-based <paramref name="index"/> was selected (<paramref name="isClick"/> true) or deselected.</summary>
    public delegate void ToggleClick(SceneObject go, int index, bool isClick);

    protected override void OnCreate() => goProfab?.SetActive(false);

    /// <summary>Builds <paramref name="num"/> items and selects the 0-based <paramref name="indexDefault"/>.</summary>
    /// <exception cref="ArgumentNullException">A callback is missing.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="indexDefault"/> is not an item's position.</exception>
    public void CreatList(int num, ToggleRender toggleRender, ToggleClick toggleClick, int indexDefault)
    {
        ArgumentNullException.ThrowIfNull(toggleRender);
        ArgumentNullException.ThrowIfNull(toggleClick);
        this.toggleClick = toggleClick;
        while (listItem.Count < num) listItem.Add(MakeItem(listItem.Count));
        for (int i = 0; i < listItem.Count; i++)
        {
            bool shown = i < num;
            listItem[i].SetActive(shown);
            if (shown) toggleRender(listItem[i], i);
        }
        isCreat = true;
        ItemClick(indexDefault);
    }

    /// <summary>Selects the item at the 0-based <paramref name="index"/>: reports it selected, then the previous one deselected.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not an item's position.</exception>
    public void ItemClick(int index)
    {
        if ((uint)index >= (uint)listItem.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"MyListToggle {SceneObject.Name}: no item at position {index} of {listItem.Count}");
        var go = listItem[index];
        toggleClick?.Invoke(go, index + 1, true);
        if (go.GetComponent<MyToggleItem>() is { } item)
        {
            item.Select = true;
            goClickItem = go;
            isClick = true;
        }
        if (indexClickLast >= 0 && indexClickLast != index)
        {
            var prev = listItem[indexClickLast];
            if (prev.GetComponent<MyToggleItem>() is { } prevItem) prevItem.Select = false;
            toggleClick?.Invoke(prev, indexClickLast + 1, false);
        }
        indexClickLast = index;
    }

    protected override void OnLateUpdate() => AfterFrameStep();

    /// <summary>The after-frame step: switches the layout off after ten frames, then lifts the selected item to the top.</summary>
    public void AfterFrameStep()
    {
        var layout = GetComponent<GridLayout>();
        if (isCreat)
        {
            if (updateLoop >= LayoutFrames)
            {
                if (layout is not null) layout.Enabled = false;
                updateLoop = 0;
                isCreat = false;
            }
            updateLoop++;
        }
        if (isClick && (layout is null || !layout.Enabled))
        {
            if (goClickItem is { IsAlive: true } selected) selected.SetAsLastSibling();
            isClick = false;
        }
    }

    private SceneObject MakeItem(int position)
    {
        var template = goProfab ?? throw new InvalidOperationException($"MyListToggle {SceneObject.Name}: goProfab is not set");
        var item = SceneObject.Instantiate(template, SceneObject);
        if (item.GetComponent<MyToggleItem>() is { } toggle) toggle.Select = false;
        var button = item.GetComponent<Button>()
            ?? throw new InvalidOperationException($"MyListToggle {SceneObject.Name}: the item template has no button");
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => ItemClick(position));
        return item;
    }
}
