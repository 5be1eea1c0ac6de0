/*
 * Checks the third-person and first-person camera by building a small scene in a GameWorld,
 * feeding it mouse input and stepping frames. Build creates the target, its eye point and the
 * camera with its Camera_Supplyer and Camera_Controller, and returns them as a Rig; a test adjusts
 * the controller or adds obstacles through the two callbacks. Axis values set on Input.Touch act
 * in the frames that follow, so the number of steps is part of the expected result.
 */
using System;
using System.Linq;
using System.Numerics;
using Game.Gameplay;
using Platform;
using Platform.Collision;
using Platform.Rendering;
using Xunit;

namespace Game.Tests;

public sealed class FollowCameraTests
{
    /// <summary>
    /// The target is on this layer and the controller's mask holds only this one. Objects created
    /// without a Layer fall outside it, which the collider warning test relies on.
    /// </summary>
    private const int PlayerLayer = 8;

    private sealed record Rig(Camera_Controller Controller, Camera_Supplyer Supplyer, Transform Target, Transform Camera);

    /// <summary>A target at the origin (look point 1 up) and a third-person camera 3 behind it, looking along +Z.</summary>
    private static Rig Build(GameWorld w, Action<Camera_Controller>? configure = null, Action? scene = null)
    {
        Rig rig = null!;
        w.Scene(() =>
        {
            var target = new GameObject("Target") { Layer = PlayerLayer };
            var body = target.AddComponent<CapsuleCollider>();
            body.Center = new Vector3(0f, 0.9f, 0f);
            body.Radius = 0.3f;
            body.Height = 1.8f;
            var fps = new GameObject("Eyes", target.Transform);
            fps.Transform.LocalPosition = new Vector3(0f, 1.6f, 0.1f);

            var cam = new GameObject("Camera") { Layer = Physics.IgnoreRaycastLayer };
            cam.Transform.Position = new Vector3(0f, 1f, -3f);
            cam.AddComponent<Camera>();
            var supplyer = cam.AddComponent<Camera_Supplyer>();
            var controller = cam.AddComponent<Camera_Controller>();
            controller.player = target.Transform;
            controller.fpsTransformPos = fps.Transform;
            controller.playerLayer = LayerMask.FromLayers(PlayerLayer);
            controller.desiredDistance = 3f;
            controller.smartPivot = false;
            // The callbacks run last, so configure can override the defaults above and scene can
            // find "Target" and "Camera" by name. The rig variable is filled inside the Scene
            // callback, which must therefore have run before Build returns.
            configure?.Invoke(controller);
            scene?.Invoke();
            rig = new Rig(controller, supplyer, target.Transform, cam.Transform);
        });
        return rig;
    }

    private static void Wall(float nearZ, float thickness)
    {
        // nearZ is the face towards the target, and the wall extends from there to -Z: nearZ -1
        // with thickness 0.2 gives a centre at -1.1 and a back face at -1.2.
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, nearZ - thickness / 2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 4f, thickness);
    }

    [Fact]
    public void InFirstPersonTheCameraSitsOnTheEyePointEveryFrameWhateverIsInTheWay()
    {
        using var w = new GameWorld();
        var rig = Build(w, c => c.cameraType = CameraType.FPS, () => Wall(-0.5f, 1f));

        for (int i = 0; i < 10; i++)
        {
            rig.Target.Position += new Vector3(0.1f, 0f, 0.05f);
            w.Step();
            Assert.Equal(rig.Controller.fpsTransformPos!.Position, rig.Camera.Position);
        }
    }

    /// <summary>
    /// The near face is at z = -1 in both cases and the obstacle is reported in both; thickness
    /// decides what follows. At 0.2 the camera stays at its wanted -3, at 1 it moves to -0.5, half
    /// a unit on the target's side of the face.
    /// </summary>
    [Theory]
    [InlineData(0.2f, -3f)]
    [InlineData(1f, -0.5f)]
    public void AThinWallIsLookedThroughAndAThickOnePutsTheCameraInFrontOfIt(float thickness, float cameraZ)
    {
        using var w = new GameWorld();
        var rig = Build(w, scene: () => Wall(-1f, thickness));

        w.Step();
        w.Step();

        Assert.True(rig.Controller.occlusionHit.HasValue, "the wall should be seen as an obstacle");
        Assert.Equal(thickness, rig.Controller.thickness, 3);
        Assert.Equal(new Vector3(0f, 1f, cameraZ), rig.Camera.Position);
    }

    [Fact]
    public void AfterBeingPushedInTheDistanceGrowsBackATenthAFrameAndStopsAtTheWantedDistance()
    {
        using var w = new GameWorld();
        var rig = Build(w);
        rig.Controller.distance = 1f;

        w.Step(0.02f, 10);
        Assert.Equal(2f, rig.Controller.Distance, 3);
        Assert.Equal(-2f, rig.Camera.Position.Z, 3);

        // Fifteen more frames of 0.1 would lead from 2 to 3.5, so the exact 3 shows that growth
        // stops at desiredDistance.
        w.Step(0.02f, 15);
        Assert.Equal(3f, rig.Controller.Distance);
        Assert.Equal(-3f, rig.Camera.Position.Z, 3);
    }

    [Fact]
    public void EachZoomStepOutAddsOneUpToTheLargestDistance()
    {
        using var w = new GameWorld();
        var rig = Build(w, c => c.desiredDistance = 1f);
        w.World.Input.Touch.SetAxis("Mouse ScrollWheel", -1f);

        // Select is lazy, so ToArray is what makes the six frames run, in order. The axis stays at
        // -1, and each frame therefore counts as a new zoom step until 5 is reached.
        var seen = Enumerable.Range(0, 6).Select(_ =>
        {
            w.Step();
            return rig.Controller.desiredDistance;
        }).ToArray();

        Assert.Equal(new[] { 2f, 3f, 4f, 5f, 5f, 5f }, seen);
    }

    [Fact]
    public void EachColliderOfTheTargetOutsideThePlayerLayerIsReportedOnce()
    {
        using var w = new GameWorld();
        Build(w, scene: () =>
        {
            var target = GameObject.Find("Target")!;
            foreach (var name in new[] { "Hand", "Foot" })
            {
                var part = new GameObject(name, target.Transform);
                part.AddComponent<SphereCollider>();
            }
        });
        w.Step();

        // The exact list also shows that the target's own capsule, which is on the player layer,
        // raises no warning.
        var warnings = w.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
        Assert.Equal(new[]
        {
            "The target \"Hand\" has a collider which is not in the player layer. To fix: Change the layer of Hand to the layer referenced in Camera_Controller->Player layer",
            "The target \"Foot\" has a collider which is not in the player layer. To fix: Change the layer of Foot to the layer referenced in Camera_Controller->Player layer",
        }, warnings);
    }

    [Fact]
    public void LookingFarUpOrDownStopsAtTheVerticalAndNeverPassesIt()
    {
        using var w = new GameWorld();
        var rig = Build(w);
        var touch = w.World.Input.Touch;

        touch.SetAxis("Mouse Y", 80f);
        w.Step(0.02f, 5);
        Assert.InRange(Vectors.Angle(Vector3.UnitY, rig.Camera.Forward), 0f, 0.5f);
        // The angle to the vertical is the same on both sides of it, so it cannot reveal an
        // overshoot. The camera began facing +Z, and a negative Z would mean that it had tipped
        // past.
        Assert.True(rig.Camera.Forward.Z >= -0.001f, "the view should not tip over backwards");

        touch.SetAxis("Mouse Y", -80f);
        w.Step(0.02f, 8);
        float down = Vectors.Angle(Vector3.UnitY, rig.Camera.Forward);
        Assert.InRange(down, 150f, 179.9f);
        Assert.True(rig.Camera.Forward.Z >= -0.001f, "the view should not tip over forwards");
    }

    [Fact]
    public void TurningTheCameraWithForcedDirectionTurnsTheCharacterToItsHeading()
    {
        using var w = new GameWorld();
        var rig = Build(w);
        rig.Supplyer.forceCharacterDirection = true;
        w.World.Input.Touch.SetAxis("Mouse X", 20f);

        w.Step(0.02f, 3);

        // Three frames of 20 make 60 axis units and turn the camera 90 degrees, 1.5 per unit.
        // Checking the 90 first keeps the comparison with the target from passing when neither has
        // turned.
        float yaw = rig.Camera.EulerAngles.Y;
        Assert.Equal(90f, yaw, 1);
        Assert.Equal(yaw, rig.Target.EulerAngles.Y, 1);
    }

    [Fact]
    public void TheCameraKnowsWhenItsTriggerIsInsideTheTarget()
    {
        using var w = new GameWorld();
        var rig = Build(w, c => c.cameraType = CameraType.FPS, () =>
        {
            var touch = GameObject.Find("Camera")!.AddComponent<SphereCollider>();
            touch.IsTrigger = true;
            touch.Radius = 0.2f;
        });
        w.Step();
        // The eye point is 1.6 up and 0.1 forward, about 0.14 from the centre of the capsule's
        // upper cap, whose radius is 0.3.
        Assert.True(rig.Controller.playerCollision, "at the eyes the camera is inside the target");

        rig.Controller.cameraType = CameraType.TPS;
        w.Step(0.02f, 3);
        Assert.False(rig.Controller.playerCollision, "orbiting 3 behind it is outside");
    }

    [Fact]
    public void HoldingTheAimButtonNarrowsTheViewAndReleasingItWidensItAgain()
    {
        using var w = new GameWorld();
        var rig = Build(w);
        var camera = rig.Camera.GetComponent<Camera>()!;
        rig.Camera.GameObject.AddComponent<Aiming>();
        w.Step();

        w.Keys.SetMouseButton(1, true);
        w.Run(1f);
        // The view closes in on 20 from above and later on 60 from below; the one-sided ranges
        // accept a small remainder but no overshoot.
        Assert.InRange(camera.FieldOfView, 20f, 20.1f);

        w.Keys.SetMouseButton(1, false);
        w.Run(1f);
        Assert.InRange(camera.FieldOfView, 59.9f, 60f);
    }
}
