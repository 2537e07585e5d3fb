namespace Quellmarch.Engine.UI;

/// <summary>Any behaviour on a UI object (or above the one hit) receives this pointer event from the event system.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
