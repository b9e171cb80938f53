namespace GameShell.Engine.UI;

/// <summary>Receives a pointer event when the wheel moved while the pointer was over the object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
