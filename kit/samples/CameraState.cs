using System;
using System.Numerics;
using Platform;

namespace Velmora.Sample
{
    /// <summary>A camera pose as Euler angles in degrees (pitch about right, yaw about up, roll about forward) and a position.</summary>
    public class CameraState
    {
        public float yaw;
        public float pitch;
        public float m_Roll;
        public float m_X;
        public float m_Y;
        public float m_Z;

        public Vector3 Position => new Vector3(m_X, m_Y, m_Z);

        public void SetFromTransform(Transform t)
        {
            var euler = t.EulerAngles;
            pitch = euler.X;
            yaw = euler.Y;
            m_Roll = euler.Z;
            var position = t.Position;
            m_X = position.X;
            m_Y = position.Y;
            m_Z = position.Z;
        }

        /// <summary>Moves by <paramref name="translation"/> given in the camera's own axes.</summary>
        public void Translate(Vector3 translation)
        {
            var moved = Vector3.Transform(translation, Rotations.Euler(pitch, yaw, m_Roll));
            m_X += moved.X;
            m_Y += moved.Y;
            m_Z += moved.Z;
        }

        /// <summary>Closes the given fractions of the distance to <paramref name="target"/> (plain blend of the angle values, no wrap-around).</summary>
        public void LerpTowards(CameraState target, float positionLerpPct, float rotationLerpPct)
        {
            float p = Math.Clamp(positionLerpPct, 0f, 1f);
            float r = Math.Clamp(rotationLerpPct, 0f, 1f);
            yaw += (target.yaw - yaw) * r;
            pitch += (target.pitch - pitch) * r;
            m_Roll += (target.m_Roll - m_Roll) * r;
            m_X += (target.m_X - m_X) * p;
            m_Y += (target.m_Y - m_Y) * p;
            m_Z += (target.m_Z - m_Z) * p;
        }

        public void UpdateTransform(Transform t)
        {
            t.EulerAngles = new Vector3(pitch, yaw, m_Roll);
            t.Position = new Vector3(m_X, m_Y, m_Z);
        }
    }
}
