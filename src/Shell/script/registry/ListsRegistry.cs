/*
 * Registers the list widgets, the recycling list and the countdown timer, each followed by the
 * delegate types its callbacks use. Delegates nested in different classes are different CLR types
 * even when they share a name, so ToggleRender and ToggleClick are registered for both MyListGrid
 * and MyListToggle.
 */
using GameShell.Scripting;
using RecyclingList;

namespace GameShell.script.registry;

/// <summary>List widgets, the recycling scroll list and the countdown timer.</summary>
internal static class ListsRegistry
{
    public static void Register(LuaRegistry r)
    {
        r.Type<MyToggleItem>().Field("Select", "selects", "unSelects");

        r.Type<MyListGrid>().Method("CreatList").Field("goProfab", "listItem");
        r.Delegate<MyListGrid.ToggleRender>();
        r.Delegate<MyListGrid.ToggleClick>();

        // Scripts call OnLateUpdate, but the lambda runs AfterFrameStep; renaming the host method
        // needs a change only in the lambda, not in scripts.
        r.Type<MyListToggle>()
            .Method("CreatList", "ItemClick")
            .Method("OnLateUpdate", (MyListToggle t) => t.AfterFrameStep())
            .Field("goProfab", "listItem", "goClickItem");
        r.Delegate<MyListToggle.ToggleRender>();
        r.Delegate<MyListToggle.ToggleClick>();

        // Both indexSelect and _indexSelect are registered, as two separate names that scripts can
        // write.
        r.Type<MyListSelect>().Method("UpdateSelect").Field("indexSelect", "listToggleItem", "_indexSelect", "onValueChange");
        r.Delegate<MyListSelect.OnValueChange>();

        r.Type<UIRecyclingList>()
            .Method("InitLua", "Init", "UpdateList", "UpdateCell", "ShowList", "UpdateSize", "DisposeAll", "OnClickCell", "OnClickCellItem",
                "OnClickExpand", "SetToPageIndex", "OnBeginDrag", "OnDrag", "OnEndDrag", "ScrollToEnd", "ScrollToIndex")
            .Field("m_goNullListTip", "m_PointingFirstArrow", "m_PointingEndArrow", "m_Direction", "m_IsShowArrow", "m_Row", "m_Spacing", "m_CellObject");
        r.Delegate<UIRecyclingList.ItemRender>();
        r.Delegate<UIRecyclingList.ItemClick>();
        r.Type(typeof(UIUtils)).Static("SetActive");

        // TimeMin, TimeHour and TimeDay are constants read from the type, while TimeSec belongs to
        // one timer and can be set.
        r.Type<MyTimerCountDown>()
            .Method("UpdateTimeSec")
            .Static("TimeSecToString")
            .Field("textShow", "TimeSec", "isShowUnit", "TimeUpdate")
            .Const("TimeMin", "TimeHour", "TimeDay");
        r.Delegate<MyTimerCountDown.TimeUp>();
        r.Delegate<MyTimerCountDown.UpdateCall>();
    }
}
