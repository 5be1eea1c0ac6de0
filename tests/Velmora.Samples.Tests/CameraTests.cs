/*
 * Drives the free-fly camera controller through simulated input and checks where it moves, how it
 * turns and what it does to the cursor. Each world-based test builds a SampleWorld, loads one
 * player object into it, feeds the input device, steps frames and reads the result. Input moves
 * `Target`, the pose aimed for, and the camera's Transform then closes in on it over several
 * frames, so tests of input read Target and tests of smoothing read Transform. Cursor state is
 * static, so it is read from Cursor and not from the camera.
 */
using System;
using System.Numerics;
using Platform;
using Velmora.Sample;
using Xunit;

namespace Velmora.Samples.Tests
{
    public class CameraTests
    {
        private static VelmoraCameraController Camera(SampleWorld w)
        {
            // Load has to run the callback before it returns, because the null placeholder is
            // replaced only inside it.
            VelmoraCameraController camera = null!;
            w.Load(() => camera = new GameObject("Player").AddComponent<VelmoraCameraController>());
            return camera;
        }

        /// <summary>
        /// The speeds follow from a starting boost of 3.5: 2^3.5 = 11.3137, and ten times that with
        /// Shift. Ten steps of 0.1 s make one second, so the distance along Z equals the speed.
        /// </summary>
        [Theory]
        [InlineData(false, 11.3137f)]
        [InlineData(true, 113.137f)]
        public void WMovesTheTargetAtTwoToTheBoostUnitsPerSecondAndTenTimesWithShift(bool shift, float speed)
        {
            using var w = new SampleWorld();
            var camera = Camera(w);
            w.World.Input.Device.SetKey(KeyCode.W, true);
            if (shift) w.World.Input.Device.SetKey(KeyCode.LeftShift, true);
            var before = camera.Target.Position;
            w.Step(0.1f, 10);
            Assert.Equal(speed, (camera.Target.Position - before).Z, speed * 1e-3f);
        }

        /// <summary>
        /// The frame count is rounded, so the time simulated is not always exactly 0.2 s. At 144
        /// frames per second 28.8 becomes 29 frames, which leaves about 0.097 of the 10 units
        /// instead of 0.1; the tolerance of 0.03 covers that.
        /// </summary>
        [Theory]
        [InlineData(30)]
        [InlineData(60)]
        [InlineData(144)]
        public void NinetyNinePercentOfTheWayIsCoveredInThePositionLerpTimeAtAnyFrameRate(int fps)
        {
            using var w = new SampleWorld();
            var camera = Camera(w);
            camera.Target.m_X = 10f;
            float dt = 1f / fps;
            int frames = (int)MathF.Round(0.2f / dt);
            w.Step(dt, frames);
            Assert.Equal(9.9f, camera.Transform.Position.X, 0.03f);
        }

        [Fact]
        public void AtSixtyFramesEachFrameCoversAboutAThirdOfTheRemainingWayWhileTheTargetStays()
        {
            using var w = new SampleWorld();
            var camera = Camera(w);
            camera.Target.m_X = 10f;
            w.Step(1f / 60f);
            float first = camera.Transform.Position.X;
            // The share left after a frame is 0.01^(dt / 0.2). With dt = 1/60 the exponent is
            // 1/12, so about 0.681 remains and 0.319 is covered: X goes from 0 to about 3.19, then
            // to about 5.36.
            Assert.Equal(10f * (1f - MathF.Pow(0.01f, 1f / 12f)), first, 1e-3f);
            w.Step(1f / 60f);
            Assert.Equal(first + (10f - first) * (1f - MathF.Pow(0.01f, 1f / 12f)), camera.Transform.Position.X, 1e-3f);
            // Smoothing may change only the Transform; if it pulled the target along, the
            // remaining distance would be wrong on the next frame.
            Assert.Equal(10f, camera.Target.m_X);
        }

        [Fact]
        public void TheWheelRaisesTheBoostByAFifthOfANotch()
        {
            using var w = new SampleWorld();
            var camera = Camera(w);
            w.World.Input.Device.Scroll(new Vector2(0f, 5f));
            w.Step();
            // A scroll of 5 adds 5 * 0.2 = 1 to the starting boost of 3.5.
            Assert.Equal(4.5f, camera.boost, 1e-4f);
        }

        [Theory]
        [InlineData(0f, 0.5f)]
        [InlineData(1f, 2.5f)]
        [InlineData(5f, 2.5f)]
        public void TheMouseFactorFollowsTheSensitivityCurve(float speed, float factor)
        {
            // The curve is set when the object is constructed, so no world is needed. An input of
            // 5 lies past the last key and holds the end value 2.5.
            Assert.Equal(factor, new VelmoraCameraController().mouseSensitivityCurve.Evaluate(speed), 1e-4f);
        }

        [Fact]
        public void TheMouseTurnsTheTargetOnlyWhileTheCursorIsCaptured()
        {
            using var w = new SampleWorld();
            var camera = Camera(w);
            w.World.Input.Device.AddMouseDelta(new Vector2(10f, 0f));
            w.Step();
            // This step uses up the uncaptured movement. Were it kept for later, the yaw read
            // after capture would be more than 2.5.
            Assert.Equal(0f, camera.Target.yaw);

            w.World.Input.Device.SetMouseButton(0, true);
            w.Step();
            Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
            // A mouse movement of length 1 turns by the curve's end value, 2.5 degrees per unit.
            w.World.Input.Device.AddMouseDelta(new Vector2(10f, 0f));
            w.Step();
            Assert.Equal(2.5f, camera.Target.yaw, 1e-3f);
            // Moving the mouse up looks up (pitch falls).
            w.World.Input.Device.AddMouseDelta(new Vector2(0f, 10f));
            w.Step();
            Assert.Equal(-2.5f, camera.Target.pitch, 1e-3f);
        }

        [Fact]
        public void EachReleaseOfTheLeftButtonTogglesBetweenCapturedHiddenAndFreeVisible()
        {
            using var w = new SampleWorld();
            Camera(w);
            var device = w.World.Input.Device;
            var seen = new (bool Visible, CursorLockMode Lock)[2];
            for (int i = 0; i < 2; i++)
            {
                // Press and release get a frame each, so the controller sees both edges. The state
                // is recorded after the release: captured after the first pair, free again after
                // the second.
                device.SetMouseButton(0, true);
                w.Step();
                device.SetMouseButton(0, false);
                w.Step();
                seen[i] = (Cursor.Visible, Cursor.LockState);
            }
            Assert.Equal(new[] { (false, CursorLockMode.Locked), (true, CursorLockMode.None) }, seen);
        }

        [Fact]
        public void DisablingFreesAndShowsTheCursor()
        {
            using var w = new SampleWorld();
            var camera = Camera(w);
            w.World.Input.Device.SetMouseButton(0, true);
            w.Step();
            w.World.Input.Device.SetMouseButton(0, false);
            w.Step();
            // No step follows, so the cursor has to be released by the disabling itself and not by
            // a later update.
            camera.Enabled = false;
            Assert.True(Cursor.Visible);
            Assert.Equal(CursorLockMode.None, Cursor.LockState);
        }

        [Fact]
        public void HoldingEscapeQuits()
        {
            using var w = new SampleWorld();
            Camera(w);
            w.World.Input.Device.SetKey(KeyCode.Escape, true);
            w.Step();
            Assert.True(w.World.QuitRequested);
        }
    }
}
