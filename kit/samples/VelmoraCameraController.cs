using System;
using System.Numerics;
using Platform;

namespace Velmora.Sample
{
    /// <summary>
    /// Flies the object it sits on with W, S, A, D, Q and E; the mouse turns it while the cursor is
    /// captured (a left click captures it, each release toggles it), the wheel sets a speed boost and
    /// Left Shift runs ten times faster. Position and rotation ease towards the state input drives,
    /// independently of the frame rate. Holding Escape quits.
    /// </summary>
    public class VelmoraCameraController : Behaviour
    {
        // ln(0.01): the easing fraction that covers 99 % of the way in the lerp time.
        private const float k_Ln001 = -4.6051702f;

        /// <summary>Speed exponent: speed is multiplied by 2 to this power.</summary>
        public float boost = 3.5f;

        /// <summary>Seconds to cover 99 % of the way to the target position.</summary>
        public float positionLerpTime = 0.2f;

        /// <summary>Mouse factor by mouse speed.</summary>
        public AnimationCurve mouseSensitivityCurve = new AnimationCurve(new Keyframe(0f, 0.5f, 0f, 5f), new Keyframe(1f, 2.5f, 0f, 0f));

        /// <summary>Seconds to cover 99 % of the way to the target rotation.</summary>
        public float rotationLerpTime = 0.01f;

        public bool invertY;

        protected CameraState m_InterpolatingCameraState = new CameraState();
        protected CameraState m_TargetCameraState = new CameraState();

        public CameraState Target => m_TargetCameraState;

        public CameraState Smoothed => m_InterpolatingCameraState;

        protected override void OnEnable()
        {
            m_TargetCameraState.SetFromTransform(Transform);
            m_InterpolatingCameraState.SetFromTransform(Transform);
        }

        protected override void OnDisable()
        {
            Cursor.Visible = true;
            Cursor.LockState = CursorLockMode.None;
        }

        /// <summary>The sum of the unit vectors of the movement keys held.</summary>
        public Vector3 GetInputTranslationDirection()
        {
            var direction = Vector3.Zero;
            if (Input.GetKey(KeyCode.W)) direction += new Vector3(0f, 0f, 1f);
            if (Input.GetKey(KeyCode.S)) direction += new Vector3(0f, 0f, -1f);
            if (Input.GetKey(KeyCode.A)) direction += new Vector3(-1f, 0f, 0f);
            if (Input.GetKey(KeyCode.D)) direction += new Vector3(1f, 0f, 0f);
            if (Input.GetKey(KeyCode.Q)) direction += new Vector3(0f, -1f, 0f);
            if (Input.GetKey(KeyCode.E)) direction += new Vector3(0f, 1f, 0f);
            return direction;
        }

        protected override void Update()
        {
            if (Input.GetKey(KeyCode.Escape)) Application.Quit();

            if (Input.GetMouseButtonDown(0)) Cursor.LockState = CursorLockMode.Locked;
            if (Input.GetMouseButtonUp(0))
            {
                Cursor.Visible = !Cursor.Visible;
                Cursor.LockState = Cursor.Visible ? CursorLockMode.None : CursorLockMode.Locked;
            }

            if (Cursor.LockState == CursorLockMode.Locked)
            {
                var mouse = new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y") * (invertY ? 1f : -1f));
                float factor = mouseSensitivityCurve.Evaluate(mouse.Length());
                m_TargetCameraState.yaw += mouse.X * factor;
                m_TargetCameraState.pitch += mouse.Y * factor;
            }

            float dt = Time.DeltaTime;
            var translation = GetInputTranslationDirection() * dt;
            if (Input.GetKey(KeyCode.LeftShift)) translation *= 10f;

            boost += Input.MouseScrollDelta.Y * 0.2f;
            translation *= MathF.Pow(2f, boost);
            m_TargetCameraState.Translate(translation);

            float positionLerpPct = 1f - MathF.Exp(k_Ln001 / positionLerpTime * dt);
            float rotationLerpPct = 1f - MathF.Exp(k_Ln001 / rotationLerpTime * dt);
            m_InterpolatingCameraState.LerpTowards(m_TargetCameraState, positionLerpPct, rotationLerpPct);
            m_InterpolatingCameraState.UpdateTransform(Transform);
        }
    }
}
