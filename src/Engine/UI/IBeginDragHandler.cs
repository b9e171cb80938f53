namespace GameShell.Engine.UI;

/// <summary>Receives a pointer event when the pointer moved past the drag threshold with a button held after pressing over the object.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
