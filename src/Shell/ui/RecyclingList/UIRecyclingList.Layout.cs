using System.Globalization;
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.UI;

namespace RecyclingList;

public partial class UIRecyclingList
{
    /// <summary>Nothing in this list; layouts that read groups from text use it.</summary>
    public virtual void ShowList(string numStr) { }

    /// <summary>
    /// Lays out <paramref name="num"/> entries and binds a cell to every entry in view, rendering each. A changed count
    /// scrolls back to the start; the same count keeps the offset.
    /// </summary>
    /// <exception cref="InvalidOperationException">Cells are to be shown and no render callback is set, or the list is not initialised.</exception>
    public virtual void ShowList(int num)
    {
        var content = ContentRect;
        if (m_goNullListTip is not null) m_goNullListTip.SetActive(num < 1);
        m_MinIndex = m_MaxIndex = -1;

        int row = Math.Max(m_Row, 1);
        float lines = MathF.Ceiling(num / (float)row);
        if (m_Direction == e_Direction.Vertical)
        {
            m_ContentHeight = (m_Spacing + m_CellObjectHeight) * lines;
            m_ContentWidth = content.SizeDelta.X;
            content.SizeDelta = new Vector2(m_ContentWidth, MathF.Max(m_ContentHeight, ViewportSize.Y));
        }
        else
        {
            m_ContentWidth = (m_Spacing + m_CellObjectWidth) * lines;
            m_ContentHeight = content.SizeDelta.Y;
            content.SizeDelta = new Vector2(MathF.Max(m_ContentWidth, ViewportSize.X), m_ContentHeight);
        }
        if (num != m_MaxCount)
            content.AnchoredPosition = m_Direction == e_Direction.Vertical ? new Vector2(content.AnchoredPosition.X, 0) : new Vector2(0, content.AnchoredPosition.Y);

        int keep = 0;
        if (m_IsInited)
        {
            keep = Math.Min(num, m_MaxCount);
            int end = m_MaxCount;
            if (m_IsClearList) (keep, end) = (0, m_CellInfos.Length);
            for (int i = Math.Max(keep, 0); i < Math.Min(end, m_CellInfos.Length); i++)
            {
                if (m_CellInfos[i].obj is not { } cell) continue;
                SetPoolsObj(cell);
                m_CellInfos[i].obj = null;
            }
        }

        var old = m_CellInfos;
        m_CellInfos = new CellInfo[Math.Max(num, 0)];
        _regularLayout = true;
        _boundFirst = int.MaxValue;
        _boundLast = -1;
        var failures = new RenderFailures();
        for (int i = 0; i < m_CellInfos.Length; i++)
        {
            if (i < keep && m_MaxCount != -1)
            {
                var info = old[i];
                if (info.pos != LayoutPosition(i, row)) _regularLayout = false;
                if (!IsOutRange(AxisPos(info.pos)))
                {
                    NoteVisible(i);
                    NoteBound(i);
                    info.obj ??= GetPoolsObj();
                    Bind(info.obj, info.pos, i);
                    m_CellInfos[i] = info;
                    failures.Render(this, info.obj);
                }
                else
                {
                    if (info.obj is { } leaving) SetPoolsObj(leaving);
                    info.obj = null;
                    m_CellInfos[i] = info;
                }
                continue;
            }
            var pos = LayoutPosition(i, row);
            if (IsOutRange(AxisPos(pos)))
            {
                m_CellInfos[i] = new CellInfo { pos = pos };
                continue;
            }
            NoteVisible(i);
            NoteBound(i);
            var fresh = GetPoolsObj();
            Bind(fresh, pos, i);
            m_CellInfos[i] = new CellInfo { pos = pos, obj = fresh };
            failures.Render(this, fresh);
        }
        m_IsInited = true;
        m_MaxCount = num;
        OnDragListener(Vector2.Zero);
        failures.ThrowFirst();
    }

    /// <summary>
    /// After a scroll: gives back the cells that left the view and binds one to every entry that came into it, in
    /// entry order. Only entries that hold a cell or lie near the view can change, so the walk covers those: the
    /// frame cost follows the cells in view, not the length of the list.
    /// </summary>
    protected void UpdateCheck()
    {
        var (first, last) = WalkRange();
        int boundFirst = int.MaxValue, boundLast = -1;
        var failures = new RenderFailures();
        for (int i = first; i <= last; i++)
        {
            ref var info = ref m_CellInfos[i];
            bool outside = IsOutRange(AxisPos(info.pos));
            if (outside)
            {
                if (info.obj is null) continue;
                SetPoolsObj(info.obj);
                info.obj = null;
                continue;
            }
            if (info.obj is null)
            {
                var cell = GetPoolsObj();
                cell.Transform.LocalPosition = info.pos;
                cell.Name = i.ToString(CultureInfo.InvariantCulture);
                info.obj = cell;
                failures.Render(this, cell);
            }
            boundFirst = Math.Min(boundFirst, i);
            boundLast = i;
        }
        (_boundFirst, _boundLast) = (boundFirst, boundLast);
        failures.ThrowFirst();
    }

    // Entries outside [_boundFirst, _boundLast] hold no cell; -1 / MaxValue when none does.
    private int _boundFirst = int.MaxValue, _boundLast = -1;

    // Whether every entry sits where the current layout puts it, so the entries in view follow from the scroll offset.
    private bool _regularLayout;

    /// <summary>The entries a scroll check must look at: those holding a cell and those near the view.</summary>
    private (int First, int Last) WalkRange()
    {
        int count = m_CellInfos.Length;
        if (count == 0) return (0, -1);
        float pitch = m_Direction == e_Direction.Vertical ? m_CellObjectHeight + m_Spacing : m_CellObjectWidth + m_Spacing;
        if (!_regularLayout || !(pitch > 0)) return (0, count - 1);
        var offset = ContentRect.AnchoredPosition;
        var view = ViewportSize;
        // Lines whose leading edge passes the visibility test, widened by one line on each side.
        float lo, hi;
        if (m_Direction == e_Direction.Vertical) (lo, hi) = ((offset.Y - m_CellObjectHeight) / pitch, (offset.Y + view.Y) / pitch);
        else (lo, hi) = ((-m_CellObjectWidth - offset.X) / pitch, (view.X - offset.X) / pitch);
        if (float.IsNaN(lo) || float.IsNaN(hi)) return (0, count - 1);
        int row = Math.Max(m_Row, 1);
        long firstLine = (long)Math.Floor(Math.Clamp(lo, -1f, int.MaxValue)) - 1, lastLine = (long)Math.Ceiling(Math.Clamp(hi, -1f, int.MaxValue)) + 1;
        long first = Math.Clamp(firstLine * row, 0, count - 1), last = Math.Clamp(lastLine * row + row - 1, -1, count - 1);
        if (_boundLast >= 0)
        {
            first = Math.Min(first, Math.Min(_boundFirst, count - 1));
            last = Math.Max(last, Math.Min(_boundLast, count - 1));
        }
        return ((int)first, (int)last);
    }

    /// <summary>Whether a cell whose leading edge sits at <paramref name="pos"/> on the scroll axis lies wholly outside the viewport; touching counts as in view.</summary>
    protected bool IsOutRange(float pos)
    {
        var offset = ContentRect.AnchoredPosition;
        var view = ViewportSize;
        if (m_Direction == e_Direction.Vertical)
        {
            float v = offset.Y + pos;
            return v > m_CellObjectHeight || v < -view.Y;
        }
        float h = offset.X + pos;
        return h < -m_CellObjectWidth || h > view.X;
    }

    /// <summary>Takes an idle cell (the most recently returned first), or a new copy of the template when none is left.</summary>
    protected virtual SceneObject GetPoolsObj()
    {
        SceneObject? cell = null;
        while (cell is null && poolsObj.Count > 0)
        {
            var popped = poolsObj.Pop();
            if (popped.IsAlive) cell = popped;
        }
        var content = m_Content ?? throw NotInitialised();
        cell ??= SceneObject.Instantiate(m_CellObject ?? throw NotInitialised());
        cell.SetParent(content, keepWorldPosition: true);
        cell.Transform.LocalScale = Vector3.One;
        cell.SetActive(true);
        if (!isAddedListener.ContainsKey(cell))
        {
            var bound = cell;
            foreach (var button in cell.GetComponentsInChildren<Button>(includeInactive: true))
            {
                var clicked = button.SceneObject;
                button.OnClick.AddListener(() => OnClickCellItem(bound, clicked));
            }
            isAddedListener[cell] = true;
        }
        return cell;
    }

    protected virtual void SetPoolsObj(SceneObject? cell)
    {
        if (cell is not { IsAlive: true }) return;
        poolsObj.Push(cell);
        cell.SetActive(false);
    }

    /// <summary>Renders a cell: the host-side callback when set, then the script's, with the cell's 1-based entry.</summary>
    /// <exception cref="InvalidOperationException">No script render callback is set.</exception>
    protected void FuncRender(Action<SceneObject, int>? func, SceneObject cell)
    {
        int index = EntryOf(cell.Name) + 1;
        func?.Invoke(cell, index);
        var render = itemRender ?? throw new InvalidOperationException($"UIRecyclingList {SceneObject.Name}: no render callback (call InitLua first)");
        render(cell, index);
    }

    protected void Func(Action<SceneObject, int>? func, SceneObject cell)
    {
        int index = EntryOf(cell.Name) + 1;
        func?.Invoke(cell, index);
    }

    /// <summary>Shows the arrows that point to where more of the list lies.</summary>
    protected void OnDragListener(Vector2 value)
    {
        if (m_ScrollRect is null) return;
        var view = ViewportSize;
        float t = m_Direction == e_Direction.Vertical ? m_ScrollRect.VerticalNormalizedPosition : m_ScrollRect.HorizontalNormalizedPosition;
        float overflow = m_Direction == e_Direction.Vertical ? m_ContentHeight - view.Y : m_ContentWidth - view.X;
        if (overflow < 10)
        {
            UIUtils.SetActive(m_PointingFirstArrow, false);
            UIUtils.SetActive(m_PointingEndArrow, false);
        }
        else if (t >= 0.9f)
        {
            UIUtils.SetActive(m_PointingFirstArrow, false);
            UIUtils.SetActive(m_PointingEndArrow, true);
        }
        else
        {
            UIUtils.SetActive(m_PointingFirstArrow, true);
            UIUtils.SetActive(m_PointingEndArrow, t > 0.1f);
        }
    }

    private Vector3 LayoutPosition(int i, int row)
    {
        int line = i / row, slot = i % row;
        float w = m_CellObjectWidth, h = m_CellObjectHeight, s = m_Spacing;
        return m_Direction == e_Direction.Vertical
            ? new Vector3(slot * w + slot * s, -(line * h + line * s), 0)
            : new Vector3(line * w + line * s, -(slot * h + slot * s), 0);
    }

    private float AxisPos(Vector3 pos) => m_Direction == e_Direction.Vertical ? pos.Y : pos.X;

    /// <summary>The viewport's size now (not the size taken at initialisation).</summary>
    private Vector2 ViewportSize => (rectTrans ?? throw NotInitialised()).Rect.Size;

    private void NoteBound(int i)
    {
        _boundFirst = Math.Min(_boundFirst, i);
        _boundLast = Math.Max(_boundLast, i);
    }

    private void NoteVisible(int i)
    {
        if (m_MinIndex == -1) m_MinIndex = i;
        m_MaxIndex = i;
    }

    private static void Bind(SceneObject cell, Vector3 pos, int entry)
    {
        cell.UiRect!.AnchoredPosition = new Vector2(pos.X, pos.Y);
        cell.Name = entry.ToString(CultureInfo.InvariantCulture);
        cell.SetActive(true);
    }

    /// <summary>
    /// One row's render failing does not leave the rows after it blank: every row is rendered, the first failure is
    /// raised once they are, to the calling script or, for a scroll, to the frame's error report.
    /// </summary>
    private struct RenderFailures
    {
        private Exception? _first;

        public void Render(UIRecyclingList list, SceneObject cell)
        {
            try
            {
                list.FuncRender(list.m_FuncCallBackFunc, cell);
            }
            catch (Exception ex) when (_first is null)
            {
                _first = ex;
            }
            catch (Exception ex)
            {
                // Only the first failure is raised; the others are kept in the log.
                GameShell.Engine.Platform.Log.Error($"UIRecyclingList {list.SceneObject.Name}: rendering entry {cell.Name}: {ex.Message}");
            }
        }

        public readonly void ThrowFirst()
        {
            if (_first is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(_first);
        }
    }
}
