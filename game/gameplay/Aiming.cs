/*
 * Eases the camera's field of view each frame, towards zoom while the button is held and towards
 * normal while isZoomed is 0.
 */
using Platform;
using Platform.Rendering;

namespace Game.Gameplay;

/// <summary>Narrows the camera's field of view while the aim button (mouse button 1) is held.</summary>
public class Aiming : Behaviour
{
    public int zoom = 20;
    public int height = 40;
    public int width = 40;
    public int smoothZoom = 10;
    public int normal = 60;
    public float isZoomed;

    private Camera? _camera;

    protected override void Start() => _camera = GetComponent<Camera>();

    protected override void Update()
    {
        if (_camera is null) return;
        // Share of the remaining gap closed this frame; the clamp prevents overshoot after a long
        // frame. With smoothZoom 10 and 0.02 s it is 0.2, so 60 moves to 52.
        float k = Mathf.Clamp01(Time.DeltaTime * smoothZoom);
        if (Input.GetMouseButton(1))
        {
            isZoomed = 1f;
            _camera.FieldOfView += (zoom - _camera.FieldOfView) * k;
        }
        if (Input.GetMouseButtonUp(1)) isZoomed = 0f;
        if (isZoomed == 0f) _camera.FieldOfView += (normal - _camera.FieldOfView) * k;
    }
}
