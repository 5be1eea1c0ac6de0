using System;
using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A perspective view along the object's forward: vertical field of view in degrees, clip planes,
/// clear colour. The backend draws the enabled camera of lowest <see cref="Depth"/> first; the
/// "main" camera is the first enabled one tagged "MainCamera", else the first enabled one.
/// Screen points are pixels with the origin at the bottom left.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Draw order among cameras (higher draws later, on top).</summary>
    public float Depth { get; set; }

    /// <summary>Layers drawn (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The main camera of the current world, or null.</summary>
    public static Camera? Main
    {
        get
        {
            // Called every frame by game code: walk the objects without building a list.
            Camera? first = null;
            var objects = World.Current.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                if (!go.ActiveInHierarchy) continue;
                var components = go.Components;
                for (int j = 0; j < components.Count; j++)
                {
                    if (components[j] is not Camera { IsActiveAndEnabled: true } c) continue;
                    if (go.CompareTag("MainCamera")) return c;
                    first ??= c;
                }
            }
            return first;
        }
    }

    private static float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    /// <summary>A ray from the camera through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
        => ViewportPointToRay(new Vector2(screenPoint.X / Math.Max(1, Screen.Width), screenPoint.Y / Math.Max(1, Screen.Height)));

    /// <summary>A ray through a viewport point ((0,0) bottom left, (1,1) top right).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        var local = new Vector3((viewport.X * 2f - 1f) * tan * Aspect, (viewport.Y * 2f - 1f) * tan, 1f);
        return new Ray(Transform.Position, Transform.TransformDirection(local));
    }

    /// <summary>Screen pixel (x, y) and distance along the view (z) of a world point; z below 0 is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float nx = local.X / (z * tan * Aspect);
        float ny = local.Y / (z * tan);
        return new Vector3((nx + 1f) * 0.5f * Screen.Width, (ny + 1f) * 0.5f * Screen.Height, local.Z);
    }
}
