using System.Globalization;
using GameShell.Engine.Core;
using GameShell.Engine.UI;

/// <summary>
/// A list of items made from one template, each rendered by a script; every button inside an item reports its clicks
/// with the item's 1-based position. Items are made as needed and never removed: a shorter list hides the rest.
/// </summary>
public sealed class MyListGrid : Behaviour
{
    public SceneObject? goProfab;
    public List<SceneObject> listItem = [];
    private ToggleClick? toggleClick;

    /// <summary>Fills <paramref name="go"/> for the 1-based position <paramref name="index"/>.</summary>
    public delegate void ToggleRender(SceneObject go, int index);

    /// <summary>The button object <paramref name="goClick"/> inside item <paramref name="goItem"/> (1-based <paramref name="index"/>) was clicked.</summary>
    public delegate void ToggleClick(SceneObject goClick, int index, SceneObject goItem);

    protected override void OnCreate() => goProfab?.SetActive(false);

    /// <exception cref="ArgumentNullException">No render callback.</exception>
    public void CreatList(int num, ToggleRender toggleRender, ToggleClick? toggleClick)
    {
        ArgumentNullException.ThrowIfNull(toggleRender);
        this.toggleClick = toggleClick;
        while (listItem.Count < num) listItem.Add(MakeItem());
        for (int i = 0; i < listItem.Count; i++)
        {
            var item = listItem[i];
            bool shown = i < num;
            item.SetActive(shown);
            item.Name = i.ToString(CultureInfo.InvariantCulture);
            if (!shown) continue;
            int position = i + 1;
            toggleRender(item, position);
            foreach (var button in item.GetComponentsInChildren<Button>(includeInactive: true))
            {
                var clicked = button.SceneObject;
                button.OnClick.RemoveAllListeners();
                // The callback is read at click time: a later CreatList's callback serves the old buttons too.
                button.OnClick.AddListener(() => this.toggleClick?.Invoke(clicked, position, item));
            }
        }
    }

    private SceneObject MakeItem()
    {
        var template = goProfab ?? throw new InvalidOperationException($"MyListGrid {SceneObject.Name}: goProfab is not set");
        var item = SceneObject.Instantiate(template, SceneObject);
        if (item.GetComponent<MyToggleItem>() is { } toggle) toggle.Select = false;
        return item;
    }
}
