using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Input;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Rendering;

namespace GameShell.Engine.UI;

/// <summary>
/// A control showing one of its options; a click opens the list of options above everything else on its canvas,
/// a click on an option chooses it, a click anywhere else closes the list.
/// </summary>
public sealed class Dropdown : UiControl, IPointerClickHandler
{
    private int _value;
    [NonSerialized] private SceneObject? _list;
    [NonSerialized] private SceneObject? _blocker;

    /// <summary>Shows the chosen option's text.</summary>
    public TextLabel? CaptionText;

    /// <summary>Shows the chosen option's sprite, when it has one.</summary>
    public Image? CaptionImage;

    public List<DropdownOption> Options = new();

    /// <summary>Height of one row of the open list in UI units; 0 takes the dropdown's own height.</summary>
    public float ItemHeight;

    /// <summary>Font size of the rows; 0 takes the caption's.</summary>
    public float ItemFontSize;

    public Color ListColor = Color.White;
    public Color ItemColor = Color.White;
    public Color SelectedItemColor = new(0.85f, 0.9f, 1f);
    public Color ItemTextColor = new(0.1f, 0.1f, 0.1f);

    /// <summary>Called with the new index whenever the chosen option changes, by a click or by code.</summary>
    public UiEvent<int> OnValueChanged { get; private set; } = new();

    /// <summary>The chosen option's index, clamped to the options (0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool IsExpanded => _list is { IsAlive: true };

    /// <summary>The open list's root object while it is open.</summary>
    public SceneObject? ListObject => IsExpanded ? _list : null;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var text in texts) Options.Add(new DropdownOption(text));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>Removes every option; the value goes back to 0 without notifying.</summary>
    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption (empty when there are no options).</summary>
    public void RefreshShownValue()
    {
        var option = _value >= 0 && _value < Options.Count ? Options[_value] : null;
        if (Component.IsLive(CaptionText)) CaptionText!.Text = option?.Text ?? string.Empty;
        if (Component.IsLive(CaptionImage))
        {
            CaptionImage!.Sprite = option?.Sprite;
            CaptionImage.Enabled = option?.Sprite is not null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list under the dropdown (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || SceneObject.UiRect is not { } own) return;
        var root = SceneObject.Root;
        if (root.UiRect is not { } rootRect) return;
        _blocker = NewUi("Dropdown Blocker", root);
        Stretch(_blocker.UiRect!);
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<DropdownBlocker>().Owner = this;

        float rowHeight = ItemHeight > 0 ? ItemHeight : own.Rect.Height;
        var list = NewUi("Dropdown List", root);
        _list = list;
        var world = own.WorldRect;
        var bottomLeft = rootRect.InverseTransformPoint(new Vector3(world.X, world.Y, 0));
        var topRight = rootRect.InverseTransformPoint(new Vector3(world.XMax, world.YMax, 0));
        float height = rowHeight * Options.Count;
        var rect = list.UiRect!;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(topRight.X - bottomLeft.X, height);
        bool below = bottomLeft.Y - height >= rootRect.Rect.Y;
        rect.Pivot = below ? new Vector2(0, 1) : Vector2.Zero;
        rect.AnchoredPosition = new Vector2(bottomLeft.X - rootRect.Rect.X, (below ? bottomLeft.Y : topRight.Y) - rootRect.Rect.Y);
        list.AddComponent<Image>().Color = ListColor;
        for (int i = 0; i < Options.Count; i++) AddRow(list, i, rowHeight);
    }

    public void Hide()
    {
        _list?.Destroy();
        _blocker?.Destroy();
        _list = _blocker = null;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnDestroy() => Hide();

    private void Set(int value, bool notify)
    {
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (value == _value) { RefreshShownValue(); return; }
        _value = value;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Choose(int index)
    {
        Hide();
        Value = index;
    }

    private void AddRow(SceneObject list, int index, float rowHeight)
    {
        var option = Options[index];
        var row = NewUi("Item " + index, list);
        var rect = row.UiRect!;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, rowHeight);
        rect.AnchoredPosition = new Vector2(0, -index * rowHeight);
        row.AddComponent<Image>().Color = index == _value ? SelectedItemColor : ItemColor;
        row.AddComponent<Button>().OnClick.AddListener(() => Choose(index));

        float left = 10;
        if (option.Sprite is { } sprite)
        {
            var icon = NewUi("Item Image", row);
            var iconRect = icon.UiRect!;
            iconRect.AnchorMin = new Vector2(0, 0.5f);
            iconRect.AnchorMax = new Vector2(0, 0.5f);
            iconRect.Pivot = new Vector2(0, 0.5f);
            iconRect.SizeDelta = new Vector2(rowHeight * 0.8f, rowHeight * 0.8f);
            iconRect.AnchoredPosition = new Vector2(left, 0);
            var image = icon.AddComponent<Image>();
            image.Sprite = sprite;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            left += rowHeight * 0.8f + 6;
        }
        var labelObject = NewUi("Item Label", row);
        var labelRect = labelObject.UiRect!;
        Stretch(labelRect);
        labelRect.SizeDelta = new Vector2(-left - 10, 0);
        labelRect.AnchoredPosition = new Vector2((left - 10) / 2, 0);
        var label = labelObject.AddComponent<TextLabel>();
        label.Text = option.Text;
        label.Color = ItemTextColor;
        label.FontSize = ItemFontSize > 0 ? ItemFontSize : Component.IsLive(CaptionText) ? CaptionText!.FontSize : 24;
        label.Font = Component.IsLive(CaptionText) ? CaptionText!.Font : null;
        label.VerticalAlign = VerticalAlign.Middle;
        label.Wrap = false;
        label.RaycastTarget = false;
    }

    private SceneObject NewUi(string name, SceneObject parent)
    {
        var o = new SceneObject(name, ui: true, world: World);
        o.SetParent(parent);
        return o;
    }

    private static void Stretch(UiRect rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Covers the canvas behind an open list: a press on it closes the list.</summary>
    internal sealed class DropdownBlocker : Behaviour, IPointerDownHandler
    {
        public Dropdown? Owner;

        public void OnPointerDown(PointerEventData eventData) => Owner?.Hide();
    }
}
