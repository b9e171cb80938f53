using System.Globalization;
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Engine.UI;

namespace RecyclingList;

/// <summary>
/// Shows a list of any length inside the scroll view on the same object while keeping only the cells that overlap the
/// viewport: entries are laid out on a grid of equal cells, a cell is taken from a pool of idle cells (the template
/// first) when its entry scrolls in and given back when it scrolls out, and the scripts fill a cell each time it is
/// bound to an entry. The data stays in the scripts; the list knows only how many entries there are.
/// </summary>
/// <remarks>
/// Content space: x grows to the right from 0, y falls below 0 downward from the top edge (the content's pivot is its
/// top-left corner); the scroll offset is the content's anchored position. Cells are named with their entry's 0-based
/// position, which the render and click paths read back.
/// </remarks>
public partial class UIRecyclingList : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public SceneObject? m_goNullListTip;
    public SceneObject? m_PointingFirstArrow;
    public SceneObject? m_PointingEndArrow;
    public e_Direction m_Direction = e_Direction.Horizontal;
    /// <summary>Exposed to the scripts; the arrows follow whether arrow objects are set.</summary>
    public bool m_IsShowArrow = true;
    /// <summary>Cells per line across the scroll axis; at least 1.</summary>
    public int m_Row = 1;
    public float m_Spacing;
    public SceneObject? m_CellObject;

    protected Action<SceneObject, int>? m_FuncCallBackFunc;
    protected Action<SceneObject, int>? m_FuncOnClickCallBack;
    protected Action<int, bool, SceneObject>? m_FuncOnButtonClickCallBack;
    protected UiRect? rectTrans;
    protected float m_PlaneWidth, m_PlaneHeight;
    protected float m_ContentWidth, m_ContentHeight;
    protected float m_CellObjectWidth, m_CellObjectHeight;
    protected SceneObject? m_Content;
    protected UiRect? m_ContentRectTrans;
    private bool m_isInited;
    protected CellInfo[] m_CellInfos = [];
    protected bool m_IsInited;
    protected ScrollView? m_ScrollRect;
    protected int m_MaxCount = -1;
    protected int m_MinIndex = -1, m_MaxIndex = -1;
    /// <summary>When set, the next <see cref="ShowList(int)"/> recycles every cell first.</summary>
    protected bool m_IsClearList;
    private ItemRender? itemRender;
    private ItemClick? itemClick;
    protected readonly Stack<SceneObject> poolsObj = new();
    private readonly Dictionary<SceneObject, bool> isAddedListener = [];

    /// <summary>Fills cell <paramref name="go"/> with the entry at the 1-based <paramref name="index"/>.</summary>
    public delegate void ItemRender(SceneObject go, int index);

    /// <summary>Button <paramref name="goBt"/> inside cell <paramref name="goItem"/> of the 1-based entry <paramref name="index"/> was clicked.</summary>
    public delegate void ItemClick(SceneObject goBt, int index, SceneObject goItem);

    /// <summary>The usual first call from scripts: keeps both callbacks and initialises the list.</summary>
    public void InitLua(ItemRender itemRender, ItemClick? itemClick)
    {
        this.itemRender = itemRender;
        this.itemClick = itemClick;
        Init(null);
    }

    public virtual void Init(Action<SceneObject, int>? callBack) => Init(callBack, null);

    public virtual void Init(Action<SceneObject, int>? callBack, Action<SceneObject, int>? onClickCallBack, Action<int, bool, SceneObject>? onButtonClickCallBack)
    {
        if (onButtonClickCallBack is not null) m_FuncOnButtonClickCallBack = onButtonClickCallBack;
        Init(callBack, onClickCallBack);
    }

    /// <summary>Initialises once; later calls only replace the host-side render callback and, when given, the click callback.</summary>
    /// <exception cref="InvalidOperationException">No scroll view on this object, or no template and an empty content.</exception>
    public virtual void Init(Action<SceneObject, int>? callBack, Action<SceneObject, int>? onClickCallBack)
    {
        m_FuncCallBackFunc = callBack;
        if (onClickCallBack is not null) m_FuncOnClickCallBack = onClickCallBack;
        if (m_isInited) return;

        var scroll = GetComponent<ScrollView>() ?? throw new InvalidOperationException($"UIRecyclingList {SceneObject.Name}: no scroll view on this object");
        var contentRect = scroll.Content ?? throw new InvalidOperationException($"UIRecyclingList {SceneObject.Name}: the scroll view has no content");
        m_Content = contentRect.SceneObject;
        if (m_CellObject is null)
        {
            if (m_Content.ChildCount == 0) throw new InvalidOperationException($"UIRecyclingList {SceneObject.Name}: no cell template and the content is empty");
            m_CellObject = m_Content.GetChild(0);
        }
        SetPoolsObj(m_CellObject);

        var cellRect = RectOf(m_CellObject);
        cellRect.Pivot = new Vector2(0, 1);
        CheckAnchor(cellRect);
        cellRect.AnchoredPosition = Vector2.Zero;
        m_CellObjectHeight = cellRect.Rect.Height;
        m_CellObjectWidth = cellRect.Rect.Width;

        rectTrans = RectOf(SceneObject);
        m_PlaneHeight = rectTrans.Rect.Height;
        m_PlaneWidth = rectTrans.Rect.Width;

        m_ContentRectTrans = contentRect;
        m_ContentHeight = contentRect.Rect.Height;
        m_ContentWidth = contentRect.Rect.Width;
        contentRect.Pivot = new Vector2(0, 1);
        CheckAnchor(contentRect);

        m_ScrollRect = scroll;
        scroll.OnValueChanged.RemoveAllListeners();
        scroll.OnValueChanged.AddListener(ScrollRectListener);
        if (m_PointingFirstArrow is not null || m_PointingEndArrow is not null)
        {
            scroll.OnValueChanged.AddListener(OnDragListener);
            OnDragListener(Vector2.Zero);
        }
        m_isInited = true;
    }

    /// <summary>Keeps the anchors when they are one of the two forms the layout accepts for the axis, else pins the rectangle to the leading edge, stretched across.</summary>
    private void CheckAnchor(UiRect rect)
    {
        var (min, max) = (rect.AnchorMin, rect.AnchorMax);
        if (m_Direction == e_Direction.Vertical)
        {
            bool accepted = min == new Vector2(0, 1) && (max == new Vector2(0, 1) || max == new Vector2(1, 1));
            if (!accepted) (rect.AnchorMin, rect.AnchorMax) = (new Vector2(0, 1), new Vector2(1, 1));
        }
        else
        {
            bool accepted = max == new Vector2(0, 1) && (min == new Vector2(0, 1) || min == new Vector2(0, 0));
            if (!accepted) (rect.AnchorMin, rect.AnchorMax) = (new Vector2(0, 0), new Vector2(0, 1));
        }
    }

    /// <summary>Re-renders every bound entry whose cell is in view, in entry order.</summary>
    public virtual void UpdateList()
    {
        var failures = new RenderFailures();
        // Only entries in the bound range can hold a cell.
        for (int i = Math.Max(_boundFirst, 0); i <= Math.Min(_boundLast, m_CellInfos.Length - 1); i++)
        {
            var info = m_CellInfos[i];
            if (info.obj is not null && !IsOutRange(AxisPos(info.pos))) failures.Render(this, info.obj);
        }
        failures.ThrowFirst();
    }

    /// <summary>Re-renders the entry at the 1-based <paramref name="index"/> when its cell is in view.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is outside 1 to the entry count.</exception>
    public void UpdateCell(int index)
    {
        if (index < 1 || index > m_CellInfos.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"UIRecyclingList {SceneObject.Name}: no entry {index} of {m_CellInfos.Length}");
        var info = m_CellInfos[index - 1];
        if (info.obj is not null && !IsOutRange(AxisPos(info.pos))) FuncRender(m_FuncCallBackFunc, info.obj);
    }

    /// <summary>Takes the viewport's current size; nothing is laid out again.</summary>
    public void UpdateSize()
    {
        if (rectTrans is null) return;
        m_PlaneHeight = rectTrans.Rect.Height;
        m_PlaneWidth = rectTrans.Rect.Width;
    }

    /// <summary>Drops every callback; the cells stay where they are.</summary>
    public void DisposeAll()
    {
        m_FuncCallBackFunc = null;
        m_FuncOnClickCallBack = null;
        itemRender = null;
        itemClick = null;
    }

    protected override void OnDestroy() => DisposeAll();

    /// <summary>Moves the content to the end by a fixed amount short of its length (vertical offset only).</summary>
    public void ScrollToEnd()
    {
        var content = ContentRect;
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, content.SizeDelta.Y - 165);
        UpdateCheck();
    }

    /// <summary>Moves the content to template height × <paramref name="index"/> (vertical offset only; spacing and cells per line are not counted).</summary>
    public void ScrollToIndex(int index)
    {
        var content = ContentRect;
        var template = RectOf(m_CellObject ?? throw NotInitialised());
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, template.SizeDelta.Y * index);
        UpdateCheck();
    }

    public virtual void OnClickCell(SceneObject cell)
    {
        int entry = EntryOf(cell.Name);
        Log.Info("OnClickCell" + cell.Name + "-" + entry.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A button inside a cell was clicked: logs it and reports the 1-based entry to the script.</summary>
    public virtual void OnClickCellItem(SceneObject cell, SceneObject goBT)
    {
        int entry = EntryOf(cell.Name);
        Log.Info("OnClickCellItem" + cell.Name + "-" + entry.ToString(CultureInfo.InvariantCulture) + "-" + goBT.Name);
        itemClick?.Invoke(goBT, entry + 1, cell);
    }

    public virtual void OnClickExpand(int index) { }

    public virtual void SetToPageIndex(int index) { }

    public virtual void OnBeginDrag(PointerEventData eventData) { }

    public virtual void OnEndDrag(PointerEventData eventData) { }

    public virtual void OnDrag(PointerEventData eventData) { }

    /// <summary>Called on every change of the scroll position.</summary>
    protected virtual void ScrollRectListener(Vector2 value) => UpdateCheck();

    private UiRect ContentRect => m_ContentRectTrans ?? throw NotInitialised();

    private InvalidOperationException NotInitialised() => new($"UIRecyclingList {SceneObject.Name}: not initialised (call InitLua or Init first)");

    private static UiRect RectOf(SceneObject obj) =>
        obj.UiRect ?? throw new InvalidOperationException($"UIRecyclingList: {obj.Name} is not a UI object");

    /// <summary>The entry a cell shows: its name up to the first "-".</summary>
    /// <exception cref="FormatException">The name is not a decimal number.</exception>
    protected static int EntryOf(string cellName)
    {
        int dash = cellName.IndexOf('-', StringComparison.Ordinal);
        string number = dash < 0 ? cellName : cellName[..dash];
        return int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int entry)
            ? entry
            : throw new FormatException($"UIRecyclingList: the cell name \"{cellName}\" does not start with an entry number");
    }
}
