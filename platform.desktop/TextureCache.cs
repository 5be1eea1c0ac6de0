using System;

namespace Platform.Desktop;

/// <summary>GPU copies of engine textures shared by the 3D view and the UI painter.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GpuCache<Platform.Rendering.Texture2D, GpuTexture> _cache = new(t => new GpuTexture(t), (t, g) => g.Refresh(t), g => g.Dispose());

    public Raylib_cs.Texture2D Get(Platform.Rendering.Texture2D texture) => _cache.Get(texture, texture.Version).Texture;

    public void EndFrame() => _cache.EndFrame();

    public void Dispose() => _cache.Dispose();
}
