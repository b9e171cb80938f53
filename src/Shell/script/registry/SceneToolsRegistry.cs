/*
 * Registers the event relay with its delegate types, and the scene, layout and controls functions
 * of Tools. Tools is split by theme: TweenRegistry adds the animation and conversion functions to
 * the same type, so a function missing here may be listed there. Scripts see one Tools with both
 * sets.
 */
using GameShell.Scripting;

namespace GameShell.script.registry;

/// <summary>The event relay and the scene, layout and controls group of the utility library.</summary>
internal static class SceneToolsRegistry
{
    public static void Register(LuaRegistry r)
    {
        // The pointer and drag handlers are methods a script can call, while the fields hold the
        // callbacks it can set. There are no callback fields for pointer enter and exit, only the
        // two methods.
        r.Type<MyEventListener>()
            .Method("OnDrag", "OnBeginDrag", "OnEndDrag", "OnPointerClick", "OnPointerDown", "OnPointerEnter", "OnPointerExit", "OnPointerUp")
            .Field("mScrollRect", "onDragDel", "onBeginDragDel", "onEndDragDel", "onPointDown", "onPointUp", "onPointClick",
                "onCollisionEnter", "onCollisionStay", "onCollisionExit", "onTriggerEnter", "onTriggerStay", "onTriggerExit");
        r.Delegate<MyEventListener.OnDragDel>();
        r.Delegate<MyEventListener.OnBeginDragDel>();
        r.Delegate<MyEventListener.OnEndDragDel>();
        // The one delegate type registered for pointer callbacks; drag, collision and trigger
        // callbacks have a type for each phase.
        r.Delegate<MyEventListener.OnPointEvent>();
        r.Delegate<MyEventListener.OnCollisionEnter2DDel>();
        r.Delegate<MyEventListener.OnCollisionStay2DDel>();
        r.Delegate<MyEventListener.OnCollisionExit2DDel>();
        r.Delegate<MyEventListener.OnTriggerEnter2DDel>();
        r.Delegate<MyEventListener.OnTriggerStayDel>();
        r.Delegate<MyEventListener.OnTriggerExit2DDel>();

        // The names are plain strings and overloads cannot be told apart here, so a changed or
        // removed function in Tools has to be followed up in this list by hand.
        r.Type(typeof(Tools)).Static(
            "findObj", "getCom", "findTransChild", "getChild", "setObjParent", "setObjIndexTop", "destroyChild", "getMainCamera",
            "isNullGObj", "isNullSysObj", "isNullObjArray", "AddEventListner", "RemoveEventListner",
            "resetTransform", "updateRectTransformPos", "updateRectTransformSize", "updateRectTransformSizeW", "updateRectTransformSizeH",
            "getRectSize", "updateRectTransPosY", "lookPos", "lookAt", "particlScale",
            "worldPosToUI", "uiPosToWorld", "uiPosToWorldTest", "getMovePos", "getDisV2", "getDisV3", "getDisClose",
            "mousePosition", "GetMouseButtonDown", "GetMouseButtonUp",
            "setLayer", "setLayerForParent",
            "addDropDownOptions", "addDropDownListener", "creatListString", "getInputValue", "setInputValue", "updateSliderValue",
            "addToggleListener", "doButtonClick", "setButtonDisable", "changeImageGray", "setImaColor", "setImaColorCS", "setImageColor",
            "updateImageFill", "updateAllSprite", "setRawImageTexture", "setCameraTargetTexture");
        r.Delegate<Tools.OnDropDownValueChange>();
        r.Delegate<Tools.OnToggleValueChange>();
    }
}
