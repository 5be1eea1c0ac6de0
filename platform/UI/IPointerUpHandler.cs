namespace Platform.UI;

/// <summary>A component that wants the release of a press that began on it, its own or through a child without a handler.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}
