namespace Platform.UI;

/// <summary>A component that wants the pointer moves while a press that began on it is held, its own or through a child without a handler.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}
