namespace Platform.UI;

/// <summary>A component that wants a press and release on it, its own or through a child without a handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}
