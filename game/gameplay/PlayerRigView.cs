using Platform;
using Platform.Rendering;

namespace Game.Gameplay;

/// <summary>
/// On the player's camera, after the camera has been placed: the arms and what they hold follow the
/// view (in first person exactly, in third person from the body's eyes), and in first person the
/// camera stops drawing the player's own body.
/// </summary>
public sealed class PlayerRigView : Behaviour
{
    public Camera_Controller? cameraController;
    /// <summary>The arms' mount (below the player, so the player's clips can move the arms).</summary>
    public Transform? viewArms;
    /// <summary>The layer of the body's meshes, hidden in first person.</summary>
    public int bodyLayer;

    private Camera? _camera;

    protected override void Start() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        bool firstPerson = cameraController is not null && cameraController.cameraType == CameraType.FPS;
        if (_camera is not null) _camera.CullingMask = firstPerson ? ~(1 << (bodyLayer & 31)) : -1;
        // Orbiting the body, the arms stay at its eyes and point where the camera looks.
        var eyes = firstPerson ? Transform : cameraController?.fpsTransformPos ?? Transform;
        viewArms?.SetPositionAndRotation(eyes.Position, Transform.Rotation);
    }
}
