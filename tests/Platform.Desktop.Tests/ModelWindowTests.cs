/*
 * Draws the imported figure in the real window and checks that a blend shape weight moves it on
 * screen, not just in the mesh data. The test captures two frames, one at rest and one with Smile
 * at full weight, and compares where the bright pixels lie on a single row. InWindow supplies the
 * fresh world and runs the body on the window thread.
 */
using System;
using System.IO;
using System.Numerics;
using Platform.Models;
using Platform.Rendering;
using WindowTesting;
using Xunit;

namespace Platform.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class ModelWindowTests : WindowTest
{
    public ModelWindowTests(WindowFixture window) : base(window)
    {
    }

    [Fact]
    public void AShapeWeightChangesTheDrawnMesh()
    {
        InWindow((world, host) =>
        {
            world.GetFeature<RenderSettings>().AmbientColor = Color.Black;
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.BackgroundColor = Color.Black;
            camera.Transform.Position = new Vector3(0f, 1f, -4f);
            var model = GlbImporter.Load(Path.Combine(AppContext.BaseDirectory, "fixtures", "figure.glb"));
            var body = model.Root.Transform.Find("Figure/Body")!.GameObject.GetComponent<SkinnedMeshRenderer>()!;
            var material = body.SharedMaterial!;
            // Without texture or base colour, the white emission alone draws the figure. It then
            // stands out from the black background without a light, and the 0.5 brightness
            // threshold in Row separates the two.
            material.MainTexture = null;
            material.Color = Color.Black;
            material.EmissionEnabled = true;
            material.EmissionColor = Color.White;

            // The camera stays put between the captures, so this one projected point gives the row
            // for both.
            var top = camera.WorldToScreenPoint(new Vector3(0f, 1.9f, 0f));
            var rest = Row(host.Capture(), (int)top.Y);
            body.SetBlendShapeWeight(body.GetBlendShapeIndex("Smile"), 1f);
            var smiled = Row(host.Capture(), (int)top.Y);

            Assert.True(rest is not null && smiled is not null, "the column's top should be drawn");
            // Smile moves the top ring 0.5 units to the left (-X): about 0.5 / (4 x tan 30 deg) x 360 = 78 pixels here.
            float shift = (rest!.Value.Min + rest.Value.Max - smiled!.Value.Min - smiled.Value.Max) * 0.5f;
            // The shift is the rest midpoint minus the smiling midpoint, positive for a move to
            // the left. With extents of 600 to 680 and 522 to 602 it is (1280 - 1124) * 0.5 = 78.
            Assert.InRange(shift, 50f, 110f);
        });
    }

    private static (int Min, int Max)? Row(Texture2D shot, int y) => Pixels.Extent(shot, new Rect(0, y, shot.Width, 1), c => Pixels.Luma(c) > 0.5f);
}
