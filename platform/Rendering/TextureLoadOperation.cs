using System;
using System.IO;
using System.Threading.Tasks;

namespace Platform.Rendering;

/// <summary>
/// A PNG file read and decoded on the thread pool, so that a large picture never stalls the frame
/// loop; <see cref="Texture"/> or <see cref="Error"/> is set, and <see cref="AsyncOperation.Completed"/>
/// raised, on the main thread. Yield it from a routine or subscribe to its completion.
/// </summary>
public sealed class TextureLoadOperation : AsyncOperation
{
    // A PNG can be larger than its picture only by what it fails to compress; beyond this it is not one worth reading.
    private const long MaxFileBytes = 2 * PngDecoder.MaxDecodedBytes + (1L << 20);

    private TextureLoadOperation(string? path) => Path = path;

    /// <summary>The file being decoded (null for an operation made from a texture at hand).</summary>
    public string? Path { get; }

    /// <summary>The picture, named after its file; null while running and when it failed.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Why there is no picture (null on success, and for an operation made from no texture).</summary>
    public string? Error { get; private set; }

    /// <summary>Starts decoding <paramref name="path"/>; call on the main thread.</summary>
    public static TextureLoadOperation FromPngFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var operation = new TextureLoadOperation(path);
        var context = World.Current.Context;
        Task.Run(() =>
        {
            var (texture, error) = Decode(path);
            context.Post(_ => operation.Finish(texture, error), null);
        });
        return operation;
    }

    /// <summary>An operation that is already complete with <paramref name="texture"/> (which may be none).</summary>
    public static TextureLoadOperation FromTexture(Texture2D? texture)
    {
        var operation = new TextureLoadOperation(null);
        operation.Finish(texture, null);
        return operation;
    }

    private static (Texture2D? Texture, string? Error) Decode(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return (null, "the file does not exist");
            if (info.Length > MaxFileBytes) return (null, $"the file has {info.Length} bytes, more than a picture the game draws needs");
            var texture = Texture2D.FromPng(File.ReadAllBytes(path), out var error);
            if (texture is not null) texture.Name = System.IO.Path.GetFileName(path);
            return (texture, error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }
    }

    private void Finish(Texture2D? texture, string? error)
    {
        Texture = texture;
        Error = error;
        Complete();
    }
}
