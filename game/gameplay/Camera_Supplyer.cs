/*
 * Each LateUpdate reads the look axes, lets the wheel change the Camera_Controller's
 * desiredDistance, and turns the camera about the character's look point, first sideways, then in
 * pitch. The pitch step is checked against the limits before it is applied. Camera_Controller
 * derives the third-person position from the resulting rotation, while its cameraNormalMode,
 * bGroundHit and startingY decide here whether pitch orbits the character or turns the camera in
 * place. Without a controller that has a player, nothing moves.
 */
using System;
using System.Numerics;
using System.Runtime.InteropServices;
using Platform;

namespace Game.Gameplay;

/// <summary>
/// Turns the look input into the follow camera's orbit and pitch (with limits so the view never passes
/// straight up or down), the wheel into zoom steps, and hands the pitch over to the smart pivot while
/// the camera is pressed to the ground.
/// </summary>
public class Camera_Supplyer : Behaviour
{
    // The input layer's axes; a gamepad's sticks are not among them.
    private static readonly string[] s_definedAxes = { "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel" };

    public bool cameraEnabled = true;
    public bool controllerEnabled;
    public bool controllerInvertY = true;
    public bool mouseInvertY;
    public bool lockMouseCursor = true;
    public float minDistance = 1f;
    public float maxDistance = 5f;
    /// <summary>Degrees per axis unit, horizontal and vertical.</summary>
    public Vector2 mouseSensitivity = new(1.5f, 1f);
    public Vector2 controllerSensitivity = new(1f, 0.7f);
    /// <summary>Smallest angle between world up and the view.</summary>
    public float yAngleLimitMin;
    public float yAngleLimitMax = 180f;
    public float x;
    public float y;
    public float yAngle;
    public float angle;
    public string rightAxisXName = "";
    public string rightAxisYName = "";
    public Vector3 upVector = Vector3.UnitY;
    public Vector3 downVector = -Vector3.UnitY;
    public bool smartPivotInit = true;
    public float smoothX;
    public float smoothY;
    public bool smoothing;
    public float smoothSpeed = 3f;
    public bool forceCharacterDirection;
    public Camera_Controller? cameraController;

    protected override void Start()
    {
        cameraController = GetComponent<Camera_Controller>();
        x = 0f;
        y = 0f;
        smartPivotInit = true;
        string platform = RuntimeInformation.OSDescription.ToLowerInvariant();
        bool desktop = platform.Contains("windows", StringComparison.Ordinal) || platform.Contains("linux", StringComparison.Ordinal);
        rightAxisXName = desktop ? "Right_4" : "Right_3";
        rightAxisYName = desktop ? "Right_5" : "Right_4";
        // An axis missing from s_definedAxes turns the controller off, so LateUpdate never asks
        // Input for that name.
        if (!AxisDefined(rightAxisXName) || !AxisDefined(rightAxisYName)) controllerEnabled = false;
    }

    private static bool AxisDefined(string name) => Array.IndexOf(s_definedAxes, name) >= 0;

    protected override void LateUpdate()
    {
        var controller = cameraController;
        if (!controller || !controller!.player || !cameraEnabled) return;
        var target = controller.player!;
        var cam = Transform;

        x = Input.GetAxis("Mouse X") * mouseSensitivity.X;
        y = Input.GetAxis("Mouse Y") * mouseSensitivity.Y;
        if (mouseInvertY) y = -y;
        // The controller counts only in frames where the mouse gives exactly zero on both axes.
        if (controllerEnabled && x == 0f && y == 0f)
        {
            x = Input.GetAxis(rightAxisXName) * controllerSensitivity.X;
            y = Input.GetAxis(rightAxisYName) * controllerSensitivity.Y;
            if (controllerInvertY) y = -y;
        }

        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel < 0f) controller.desiredDistance = MathF.Min(controller.desiredDistance + controller.zoomOutStepValue, maxDistance);
        else if (wheel > 0f) controller.desiredDistance = MathF.Max(controller.desiredDistance - controller.zoomOutStepValue, minDistance);
        if (controller.desiredDistance < 0f) controller.desiredDistance = 0f;

        if (smoothing)
        {
            float k = Mathf.Clamp01(Time.DeltaTime * smoothSpeed);
            smoothX += (x - smoothX) * k;
            smoothY += (y - smoothY) * k;
        }
        else
        {
            smoothX = x;
            smoothY = y;
        }

        var orbit = target.Position + Vector3.Transform(controller.offsetVector, target.Rotation);
        cam.RotateAround(orbit, target.Up, smoothX);

        yAngle = -smoothY;
        angle = Vectors.Angle(upVector, cam.Forward);
        // At a limit only a step further out is dropped; a step back inside still passes.
        if ((angle <= yAngleLimitMin && yAngle < 0f) || (angle >= yAngleLimitMax && yAngle > 0f))
        {
            yAngle = 0f;
        }
        else
        {
            float s = angle + yAngle;
            // Trims a step that would pass straight up: at angle 10 with step -15, the angle to
            // down is 170, so the step becomes -10.
            if (yAngle <= 0f && s < 0f) yAngle = Vectors.Angle(downVector, cam.Forward) - 180f;
            // A step past straight down is dropped whole: at angle 170 with step 20, the maximum
            // of 0 and -10 is 0.
            if (yAngle > 0f && s > 180f) yAngle = MathF.Max(0f, Vectors.Angle(upVector, cam.Forward) - 180f);
        }

        // On the ground, looking down (raw y below 0) or a camera above the look point's height
        // keeps the normal orbit. Once cameraNormalMode is false, the pivot branch runs until
        // DisableSmartPivot.
        bool normalOrbit = !controller.smartPivot
            || (controller.cameraNormalMode && (!controller.bGroundHit || y < 0f || cam.Position.Y > target.Position.Y + controller.offsetVector.Y));
        if (normalOrbit)
        {
            cam.RotateAround(orbit, cam.Right, yAngle);
        }
        else
        {
            // Runs once per pivot; repeating it would overwrite startingY, the pitch to return to.
            if (smartPivotInit)
            {
                smartPivotInit = false;
                controller.InitSmartPivot();
            }
            cam.RotateAround(cam.Position, cam.Right, yAngle);
            float pitch = cam.EulerAngles.X;
            // Ends the pivot once the view tilts back past its start or reaches level. With
            // startingY 350, a pitch of 340 continues, while 351 or 5 ends it.
            if (pitch > controller.startingY || (pitch >= 0f && pitch < 90f))
            {
                smartPivotInit = true;
                controller.DisableSmartPivot();
            }
        }

        // Copies only the camera's yaw, so the character stays upright whatever the pitch.
        if (forceCharacterDirection) target.Rotation = Rotations.AngleAxis(cam.EulerAngles.Y, Vector3.UnitY);
    }
}
