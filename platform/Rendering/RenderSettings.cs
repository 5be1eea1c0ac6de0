namespace Platform.Rendering;

/// <summary>Scene-wide lighting of the current world: ambient colour and fog. Read through <see cref="Current"/>.</summary>
public sealed class RenderSettings
{
    /// <summary>The current world's settings (one instance per world).</summary>
    public static RenderSettings Current => World.Current.GetFeature<RenderSettings>();

    public Color AmbientColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = Color.Gray;

    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    public float FogDensity { get; set; } = 0.01f;

    public float FogStartDistance { get; set; }

    public float FogEndDistance { get; set; } = 300f;
}
