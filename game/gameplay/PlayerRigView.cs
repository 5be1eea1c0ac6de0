using System.Numerics;
using Platform;
using Platform.Collision;
using Platform.Rendering;

namespace Game.Gameplay;

/// <summary>
/// On the player's camera, after the camera has been placed: the arms and what they hold follow the
/// view (in first person exactly, in third person from the body's eyes). In first person the camera
/// stops drawing the player's own body and leaves the arms to <see cref="viewCamera"/>, which draws
/// them over the world, so they never sink into a wall or door the player stands against; and the
/// flashlight's light starts from the eye whenever the held flashlight reaches into something.
/// </summary>
public sealed class PlayerRigView : Behaviour
{
    /// <summary>A light held closer than this to a surface starts at the eye (it would light only a speck).</summary>
    public const float SpotClearance = 0.3f;

    public Camera_Controller? cameraController;
    /// <summary>The arms' mount (below the player, so the player's clips can move the arms).</summary>
    public Transform? viewArms;
    /// <summary>The layer of the body's meshes, hidden in first person.</summary>
    public int bodyLayer;
    /// <summary>The layer of the arms and what they hold.</summary>
    public int armsLayer;
    /// <summary>Draws only <see cref="armsLayer"/>, after this camera and over its picture (depth cleared).</summary>
    public Camera? viewCamera;
    /// <summary>The flashlight's light, under the held flashlight.</summary>
    public Transform? flashlightSpot;
    /// <summary>What the light may not start inside: walls, doors and furniture.</summary>
    public LayerMask wallLayers = LayerMask.FromLayers(Physics.DefaultLayer);

    private Camera? _camera;
    private Vector3 _spotRest;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        if (flashlightSpot is not null) _spotRest = flashlightSpot.LocalPosition;
    }

    protected override void LateUpdate()
    {
        bool firstPerson = cameraController is not null && cameraController.cameraType == CameraType.FPS;
        bool overlay = firstPerson && viewCamera is not null;
        if (_camera is not null) _camera.CullingMask = firstPerson ? ~((1 << (bodyLayer & 31)) | (overlay ? 1 << (armsLayer & 31) : 0)) : -1;
        if (viewCamera is not null)
        {
            viewCamera.Enabled = overlay;
            if (_camera is not null) viewCamera.FieldOfView = _camera.FieldOfView;
        }
        // Orbiting the body, the arms stay at its eyes and point where the camera looks.
        var eyes = firstPerson ? Transform : cameraController?.fpsTransformPos ?? Transform;
        viewArms?.SetPositionAndRotation(eyes.Position, Transform.Rotation);
        KeepSpotOutOfWalls(eyes.Position);
    }

    // The body keeps the eye clear of walls: a light that would start inside or just short of the
    // first surface in front starts at the eye instead, and its cone lights that surface wide.
    private void KeepSpotOutOfWalls(Vector3 eye)
    {
        if (flashlightSpot?.Parent is not { } holder) return;
        var rest = holder.TransformPoint(_spotRest);
        var along = rest - eye;
        float length = along.Length();
        var probe = length > 1e-5f ? rest + along / length * SpotClearance : rest;
        if (Physics.Linecast(eye, probe, out _, wallLayers, TriggerInteraction.Ignore)) flashlightSpot.Position = eye;
        else flashlightSpot.LocalPosition = _spotRest;
    }
}
