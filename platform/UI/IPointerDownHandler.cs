namespace Platform.UI;

/// <summary>A component that wants the press of the pointer on it, its own or through a child without a handler.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}
