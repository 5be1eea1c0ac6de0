/*
 * Checks the renderer's lights, fog, projection, shared draws, world-space panels and stacked
 * cameras by reading pixels back from the window. Each test builds a tiny scene in code inside
 * InWindow, captures it, and compares pixels with limits loose enough for small shading
 * differences. Where a position matters, the camera's WorldToScreenPoint gives the pixel to read,
 * so projection and drawing are checked against each other. Glow and Glowing make cubes that shine
 * in a fixed colour, which lets a test recognise an object without any light in the scene.
 */
using System.Numerics;
using Platform.Rendering;
using WindowTesting;
using Xunit;

namespace Platform.Desktop.Tests;

/// <summary>
/// The window is shared with the other classes of this collection, which xUnit does not run in
/// parallel with one another.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LightingTests : WindowTest
{
    public LightingTests(WindowFixture window) : base(window)
    {
    }

    [Fact]
    public void SpotLightCutsABrightConeOutOfADarkWall()
    {
        InWindow((world, host) =>
        {
            // A faint ambient rather than black: the dark limits of 0.06 below are twice this
            // level, so they allow for the ambient but not for light spilling out of the cone.
            world.GetFeature<RenderSettings>().AmbientColor = new Color(0.03f, 0.03f, 0.03f);
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.BackgroundColor = Color.Black;
            camera.FieldOfView = 60f;
            var wall = Primitives.Create(PrimitiveType.Cube, "Wall");
            wall.Transform.Position = new Vector3(0f, 0f, 6f);
            wall.Transform.LocalScale = new Vector3(20f, 20f, 0.2f);
            wall.GetComponent<MeshRenderer>()!.SharedMaterial!.Color = new Color(0.8f, 0.8f, 0.8f);
            // Neither the light nor the camera is moved or turned, so both look from the same
            // place in the same direction and the cone lies in the middle of the picture. The wall
            // is 0.2 thick and centred at 6, which puts its lit face at 5.9.
            var light = new GameObject("Flashlight").AddComponent<Light>();
            light.Type = LightType.Spot;
            light.SpotAngle = 30f;
            light.Range = 20f;
            light.Intensity = 2f;
            Frames(host, 2);
            var shot = host.Capture();

            int cx = shot.Width / 2, cy = shot.Height / 2;
            float centre = Pixels.MeanLuma(shot, cx, cy);
            // The cone's radius on the wall is tan(15 deg) x 5.9 = 1.6 units; the view's half height is tan(30 deg) x 5.9 = 3.4 units.
            float coneEdgePixels = 1.6f / 3.4f * (shot.Height / 2f);
            // In a picture 720 pixels high the cone's edge is about 169 pixels from the centre, so
            // the samples lie 271 pixels to the right and 304 pixels up. The vertical one reaches
            // 1.6 / 3.4 x 1.8 = 0.85 of the half height and therefore stays inside the picture at
            // any size.
            float outside = Pixels.MeanLuma(shot, cx + (int)(coneEdgePixels * 1.6f), cy);
            float farOutside = Pixels.MeanLuma(shot, cx, cy + (int)(coneEdgePixels * 1.8f));
            Assert.True(centre > 0.35f, $"the lit centre should be bright, was {centre:0.000}");
            Assert.True(outside < 0.06f && farOutside < 0.06f, $"the wall outside the cone should stay dark, was {outside:0.000} and {farOutside:0.000}");
            Assert.True(centre > 6f * outside, $"the cone should stand out: centre {centre:0.000}, outside {outside:0.000}");

            // Switching the light off leaves only the ambient.
            light.Enabled = false;
            // The second capture shows the changed light without a frame being run in between, so
            // the two pictures differ only by that light.
            var dark = host.Capture();
            Assert.True(Pixels.MeanLuma(dark, cx, cy) < 0.06f, "without the light the centre is as dark as the ambient");
        });
    }

    /// <summary>
    /// The same scene must pass in every mode, though the modes read different settings. Linear fog
    /// uses the start and end distances: 1.5 lies before 2 and stays clear, 30 lies beyond 10 and
    /// is covered. The exponential modes use the density. By the usual formulas, exp(-0.1 x 1.5)
    /// keeps 0.86 of the near red and exp(-0.1 x 30) only 0.05 of the far one; the squared form
    /// keeps 0.98 and practically nothing. The limits of 0.75 near and 0.9 far leave room for all
    /// three.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear)]
    [InlineData(FogMode.Exponential)]
    [InlineData(FogMode.ExponentialSquared)]
    public void FogHidesFarSurfacesInItsColourAndLeavesNearOnesClear(FogMode mode)
    {
        InWindow((world, host) =>
        {
            var settings = world.GetFeature<RenderSettings>();
            // With black ambient and no light, the red can come only from the cubes' emission and
            // the blue only from the fog.
            settings.AmbientColor = Color.Black;
            settings.Fog = true;
            settings.FogMode = mode;
            settings.FogColor = new Color(0f, 0f, 1f);
            settings.FogDensity = 0.1f;
            settings.FogStartDistance = 2f;
            settings.FogEndDistance = 10f;
            new GameObject("Camera").AddComponent<Camera>().BackgroundColor = Color.Black;
            var near = Glow(new Vector3(-1.5f, 0f, 1.5f));
            var far = Glow(new Vector3(6f, 0f, 30f));
            var shot = host.Capture();

            var camera = Camera.Main!;
            var a = camera.WorldToScreenPoint(near);
            var b = camera.WorldToScreenPoint(far);
            var nearPixel = Pixels.At(shot, (int)a.X, (int)a.Y);
            var farPixel = Pixels.At(shot, (int)b.X, (int)b.Y);
            Assert.True(nearPixel.R > 0.75f, $"a near red surface stays red, found {nearPixel}");
            Assert.True(farPixel.B > 0.9f && farPixel.R < 0.1f, $"a far surface takes the fog's colour, found {farPixel}");
        });
    }

    /// <summary>
    /// Places a red cube that needs no light and hands its position back, so that the caller can
    /// project the same point it was placed at. Beyond a depth of 10 the cube is 4 units wide
    /// instead of 0.5; otherwise the far one would cover too few pixels to be read reliably at its
    /// centre.
    /// </summary>
    private static Vector3 Glow(Vector3 position)
    {
        var go = Primitives.Create(PrimitiveType.Cube, "Glow");
        go.Transform.Position = position;
        go.Transform.LocalScale = position.Z > 10f ? new Vector3(4f, 4f, 4f) : new Vector3(0.5f, 0.5f, 0.5f);
        var material = go.GetComponent<MeshRenderer>()!.SharedMaterial!;
        material.Color = Color.Black;
        material.EmissionEnabled = true;
        material.EmissionColor = new Color(1f, 0f, 0f);
        return position;
    }

    /// <summary>
    /// One wall and one light serve both cases, and only the expected spread differs. The light
    /// stands at depth 4, which is 1.9 in front of the wall's face at 5.9. That place matters to
    /// the point light alone, since a directional light has a direction but no origin.
    /// </summary>
    [Theory]
    [InlineData(LightType.Directional)]
    [InlineData(LightType.Point)]
    public void DirectionalLightIsEvenAndPointLightFallsOffFromItsPlace(LightType type)
    {
        InWindow((world, host) =>
        {
            world.GetFeature<RenderSettings>().AmbientColor = Color.Black;
            new GameObject("Camera").AddComponent<Camera>().BackgroundColor = Color.Black;
            var wall = Primitives.Create(PrimitiveType.Cube, "Wall");
            wall.Transform.Position = new Vector3(0f, 0f, 6f);
            wall.Transform.LocalScale = new Vector3(20f, 20f, 0.2f);
            wall.GetComponent<MeshRenderer>()!.SharedMaterial!.Color = new Color(0.5f, 0.5f, 0.5f);
            var light = new GameObject("Light").AddComponent<Light>();
            light.Type = type;
            light.Range = 6f;
            light.Transform.Position = new Vector3(0f, 0f, 4f);
            var shot = host.Capture();

            float centre = Pixels.MeanLuma(shot, shot.Width / 2, shot.Height / 2);
            // The sample lies 500 pixels right of the centre, so the picture has to be wider than
            // 1000 pixels.
            float side = Pixels.MeanLuma(shot, shot.Width / 2 + 500, shot.Height / 2);
            Assert.True(centre > 0.2f, $"the wall facing the light should be lit, was {centre:0.000}");
            // An even light may differ by less than 0.02 between the two samples. A point light
            // must lose more than three quarters on the way: a centre of 0.4 requires a side below
            // 0.1.
            if (type == LightType.Directional) Assert.True(System.Math.Abs(centre - side) < 0.02f, $"a directional light lights the wall evenly: {centre:0.000} and {side:0.000}");
            else Assert.True(side < centre * 0.25f, $"a point light fades with distance: {centre:0.000} near, {side:0.000} far");
        });
    }

    /// <summary>
    /// The first two cases put the marker on opposite sides of the view, both across and up, so a
    /// flipped axis shows. The third turns the camera, so the camera's rotation has to enter
    /// drawing and projection alike.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 6f, 0f)]
    [InlineData(-2.5f, -1f, 8f, 0f)]
    [InlineData(0.5f, 1.5f, 5f, 30f)]
    public void AnObjectIsDrawnWhereTheCameraProjectsIt(float x, float y, float z, float cameraYaw)
    {
        InWindow((world, host) =>
        {
            world.GetFeature<RenderSettings>().AmbientColor = Color.Black;
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.BackgroundColor = Color.Black;
            camera.Transform.EulerAngles = new Vector3(0f, cameraYaw, 0f);
            var marker = Primitives.Create(PrimitiveType.Cube, "Marker");
            marker.Transform.Position = new Vector3(x, y, z);
            marker.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
            var material = marker.GetComponent<MeshRenderer>()!.SharedMaterial!;
            material.Color = Color.Black;
            material.EmissionEnabled = true;
            material.EmissionColor = new Color(0f, 1f, 0f);
            var shot = host.Capture();

            var expected = camera.WorldToScreenPoint(marker.Transform.Position);
            // Z is the depth in front of the camera. A point behind it could still yield plausible
            // X and Y values, so this is settled before the pixel is read.
            Assert.True(expected.Z > 0f);
            var at = Pixels.At(shot, (int)expected.X, (int)expected.Y);
            Assert.True(at.G > 0.9f && at.R < 0.1f, $"the marker should be drawn at ({expected.X:0}, {expected.Y:0}), found {at} there");
            // And nowhere near the mirrored point.
            int mx = shot.Width - 1 - (int)expected.X;
            // In a picture 1280 wide, a marker at column 900 has its mirror at 379, which must not
            // be green. At column 650 the mirror is 629, only 21 pixels away, where the marker
            // itself may reach; such cases are skipped.
            if (System.Math.Abs(mx - expected.X) > 40) Assert.True(Pixels.At(shot, mx, (int)expected.Y).G < 0.1f, "the view must not be mirrored");
        });
    }

    [Fact]
    public void CopiesOfOneMeshAndMaterialAreEachDrawnWhereProjected()
    {
        InWindow((world, host) =>
        {
            world.GetFeature<RenderSettings>().AmbientColor = Color.Black;
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.BackgroundColor = Color.Black;
            // All five copies refer to this one mesh and the one material below, which is what
            // allows the renderer to draw them together. Giving each copy its own would defeat the
            // draw count asserted later.
            var mesh = Primitives.CreateMesh(PrimitiveType.Cube);
            var glow = new Material("Glow") { Color = Color.Black, EmissionEnabled = true, EmissionColor = new Color(0f, 0f, 1f) };
            var positions = new[] { new Vector3(-3f, 1f, 8f), new Vector3(0f, -1.5f, 7f), new Vector3(2.5f, 1.5f, 9f), new Vector3(1f, 0f, 6f), new Vector3(-1.5f, -1f, 10f) };
            foreach (var p in positions)
            {
                var go = new GameObject("Copy");
                go.AddComponent<MeshFilter>().Mesh = mesh;
                go.AddComponent<MeshRenderer>().SharedMaterial = glow;
                go.Transform.Position = p;
                go.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
            }
            var shot = host.Capture();

            // The count is read straight after the capture, before anything else is drawn. Five
            // copies may take at most four draws, so some sharing is required but not a single
            // draw. The loop that follows makes sure that sharing did not lose or misplace a copy.
            Assert.True(host.DrawCalls < positions.Length, $"the copies should share draws, took {host.DrawCalls}");
            foreach (var p in positions)
            {
                var at = camera.WorldToScreenPoint(p);
                var pixel = Pixels.At(shot, (int)at.X, (int)at.Y);
                Assert.True(pixel.B > 0.9f, $"a copy should be drawn at ({at.X:0}, {at.Y:0}), found {pixel}");
            }
        });
    }

    [Fact]
    public void AWorldSpaceCanvasIsDrawnAsAPanelWhereItStands()
    {
        InWindow((world, host) =>
        {
            world.GetFeature<RenderSettings>().AmbientColor = Color.Black;
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.BackgroundColor = Color.Black;
            var go = new GameObject("Sign");
            var canvas = go.AddComponent<Platform.UI.Canvas>();
            canvas.RenderMode = Platform.UI.CanvasRenderMode.WorldSpace;
            canvas.RectTransform.SizeDelta = new Vector2(200f, 100f);
            go.Transform.Position = new Vector3(1f, 0.5f, 5f);
            // At this scale the 200 x 100 canvas becomes a panel of 2 x 1 world units. Centred at
            // (1, 0.5, 5) it spans x from 0 to 2, so its halves have their centres at x = 0.5 and
            // 1.5, the points probed below.
            go.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            var left = Platform.UI.UIElement.Create("Left", canvas.RectTransform);
            left.AnchorMin = new Vector2(0f, 0f);
            left.AnchorMax = new Vector2(0.5f, 1f);
            // With no extra size the element fills its anchors exactly: the left half of the
            // canvas over its full height.
            left.SizeDelta = Vector2.Zero;
            left.GameObject.AddComponent<Platform.UI.Image>().Color = new Color(1f, 0f, 0f);
            var shot = host.Capture();

            // The panel's left half is red, its right half shows the black behind it; it is lit by nothing but itself.
            var leftCentre = camera.WorldToScreenPoint(new Vector3(0.5f, 0.5f, 5f));
            var rightCentre = camera.WorldToScreenPoint(new Vector3(1.5f, 0.5f, 5f));
            var red = Pixels.At(shot, (int)leftCentre.X, (int)leftCentre.Y);
            Assert.True(red.R > 0.9f && red.G < 0.1f, $"the left half should be red, found {red}");
            Assert.True(Pixels.Luma(Pixels.At(shot, (int)rightCentre.X, (int)rightCentre.Y)) < 0.05f, "the right half is clear");
        });
    }

    [Fact]
    public void ASecondCameraClearingOnlyDepthDrawsOverTheFirstOnesPicture()
    {
        InWindow((world, host) =>
        {
            world.GetFeature<RenderSettings>().AmbientColor = Color.Black;
            var first = new GameObject("Back").AddComponent<Camera>();
            first.BackgroundColor = new Color(1f, 0f, 0f);
            first.CullingMask = 1 << 0;
            var second = new GameObject("Front").AddComponent<Camera>();
            // The higher depth makes this camera draw after the first. Because it clears depth
            // only, the colours already drawn stay wherever it draws nothing.
            second.Depth = 1f;
            second.ClearFlags = CameraClearFlags.Depth;
            // Each mask has one bit set, for layer 0 and layer 1, so each camera sees just one of
            // the two cubes.
            second.CullingMask = 1 << 1;
            // The wall is 100 units wide at depth 20 and fills the view. The first camera's red
            // background is therefore hidden, and red in the corner would mean that the wall is
            // missing.
            Glowing(new Vector3(0f, 0f, 20f), new Vector3(100f, 100f, 1f), new Color(0f, 0f, 1f), layer: 0);
            Glowing(new Vector3(0f, 0f, 5f), Vector3.One, new Color(0f, 1f, 0f), layer: 1);
            var shot = host.Capture();

            var centre = Pixels.At(shot, shot.Width / 2, shot.Height / 2);
            var corner = Pixels.At(shot, 10, 10);
            Assert.True(centre.G > 0.9f, $"the second camera's object should be drawn, found {centre}");
            Assert.True(corner.B > 0.9f && corner.R < 0.1f, $"the first camera's wall should stay around it, found {corner}");
        });
    }

    /// <summary>
    /// The black base colour reflects nothing and the emission needs no light, so the cube appears
    /// in the given colour. The layer decides which camera's culling mask lets it through.
    /// </summary>
    private static void Glowing(Vector3 position, Vector3 scale, Color colour, int layer)
    {
        var go = Primitives.Create(PrimitiveType.Cube, "Glowing");
        go.Layer = layer;
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var material = go.GetComponent<MeshRenderer>()!.SharedMaterial!;
        material.Color = Color.Black;
        material.EmissionEnabled = true;
        material.EmissionColor = colour;
    }
}
