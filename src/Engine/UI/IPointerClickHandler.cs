namespace GameShell.Engine.UI;

/// <summary>Receives a pointer event when a button was pressed and released over the object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
