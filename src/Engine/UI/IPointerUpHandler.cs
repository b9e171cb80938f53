namespace GameShell.Engine.UI;

/// <summary>Receives a pointer event when the button pressed over the object was released (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
