/*
 * Keeps one GPU texture in step with an engine texture. Refresh overwrites the pixels in place
 * while the size is unchanged, and otherwise disposes and uploads anew. An Id of 0 means nothing
 * is on the GPU.
 */
using System;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>The GPU copy of an engine texture (RGBA8, row 0 at the top), re-sent when its pixels change.</summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    public GpuTexture(Platform.Rendering.Texture2D texture) => Upload(texture);

    public Raylib_cs.Texture2D Texture { get; private set; }

    public void Refresh(Platform.Rendering.Texture2D texture)
    {
        if (Texture.Width == texture.Width && Texture.Height == texture.Height && Texture.Id != 0)
        {
            fixed (byte* p = texture.Rgba) Raylib.UpdateTexture(Texture, p);
            return;
        }
        Dispose();
        Upload(texture);
    }

    private void Upload(Platform.Rendering.Texture2D texture)
    {
        // Needs four bytes a pixel, so 2 x 2 takes 16. Otherwise Texture keeps Id 0 and the next
        // Refresh tries again.
        if (texture.Width <= 0 || texture.Height <= 0 || texture.Rgba.Length < texture.Width * texture.Height * 4) return;
        fixed (byte* p = texture.Rgba)
        {
            // Borrows the pinned managed array for the upload only, so the image must not be
            // unloaded.
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Repeat);
    }

    public void Dispose()
    {
        if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
        // Clearing the Id makes a repeated Dispose do nothing.
        Texture = default;
    }
}
