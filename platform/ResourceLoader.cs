using System;
using System.Collections.Generic;
using System.IO;
using Platform.Audio;
using Platform.Models;
using Platform.Rendering;

namespace Platform;

/// <summary>
/// Loads assets of one world by path from the content folder: "GlobalSettings/VelmoraAI" is
/// GlobalSettings/VelmoraAI.json there. JSON settings assets fill a record (see <see cref="Json"/>),
/// text, bytes, PNG textures and WAVE sounds load by extension. A loaded asset is cached, so every load of one path
/// returns the same instance. Paths that leave the folder are refused.
/// </summary>
public sealed class ResourceLoader
{
    private readonly Dictionary<(Type, string), object> _cache = new();

    public ResourceLoader(string root) => Root = root;

    public string Root { get; }

    /// <summary>The settings asset at <paramref name="path"/> (a ".json" file), or null when missing or invalid (logged).</summary>
    public T? Load<T>(string path) where T : class
    {
        if (_cache.TryGetValue((typeof(T), path), out var cached)) return (T)cached;
        T? asset = typeof(T) == typeof(Texture2D) ? LoadTexture(path) as T
            : typeof(T) == typeof(AudioClip) ? LoadAudioClip(path) as T
            : typeof(T) == typeof(string) ? LoadText(path) as T
            : LoadJson<T>(path);
        if (asset is not null) _cache[(typeof(T), path)] = asset;
        return asset;
    }

    private T? LoadJson<T>(string path) where T : class
    {
        var file = Resolve(path, ".json");
        if (file is null) return null;
        if (!Json.TryFromJson<T>(File.ReadAllText(file), out var value, out var error))
        {
            Log.Error($"Resource '{path}' is not a valid {typeof(T).Name}: {error}");
            return null;
        }
        return value;
    }

    /// <summary>The text of ".txt" or ".json" at the path, or null.</summary>
    public string? LoadText(string path)
    {
        var file = Resolve(path, ".txt", ".json");
        return file is null ? null : File.ReadAllText(file);
    }

    private static readonly string[] s_bytesExtension = { ".bytes" };

    /// <summary>The raw bytes of the file with one of the given extensions, or null.</summary>
    public byte[]? LoadBytes(string path, params string[] extensions)
    {
        var file = Resolve(path, extensions.Length == 0 ? s_bytesExtension : extensions);
        return file is null ? null : File.ReadAllBytes(file);
    }

    /// <summary>
    /// The ".glb" model at the path as a template (clone its <see cref="ImportedModel.Root"/> with
    /// Instantiate; the clips and meshes are shared), or null when missing or not a usable model (logged).
    /// </summary>
    public ImportedModel? LoadModel(string path)
    {
        if (_cache.TryGetValue((typeof(ImportedModel), path), out var cached)) return (ImportedModel)cached;
        var file = Resolve(path, ".glb");
        if (file is null) return null;
        try
        {
            var model = GlbImporter.Load(file, asTemplate: true);
            _cache[(typeof(ImportedModel), path)] = model;
            return model;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resource '{path}' is not a usable model: {e.Message}");
            return null;
        }
    }

    /// <summary>The ".png" at the path decoded, or null (a bad file is logged).</summary>
    public Texture2D? LoadTexture(string path)
    {
        var file = Resolve(path, ".png");
        if (file is null) return null;
        var texture = Texture2D.FromPng(File.ReadAllBytes(file), out var error);
        if (texture is null) Log.Error($"Resource '{path}' is not a usable PNG: {error}");
        else texture.Name = Path.GetFileName(path);
        return texture;
    }

    /// <summary>The ".wav" at the path decoded (named after the file), or null (a bad file is logged).</summary>
    public AudioClip? LoadAudioClip(string path)
    {
        var file = Resolve(path, ".wav");
        if (file is null) return null;
        var clip = WaveFile.Decode(File.ReadAllBytes(file), Path.GetFileName(path), out var error);
        if (clip is null) Log.Error($"Resource '{path}' is not a usable WAVE file: {error}");
        return clip;
    }

    /// <summary>The file for a resource path with one of the extensions, or null; refuses paths outside the folder.</summary>
    public string? Resolve(string path, params string[] extensions)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path))
        {
            Log.Error($"Resource path '{path}' is not a relative path.");
            return null;
        }
        var root = Path.GetFullPath(Root);
        var rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        foreach (var ext in extensions)
        {
            var candidate = Path.GetFullPath(Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar) + ext));
            if (!candidate.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            {
                Log.Error($"Resource path '{path}' leaves the content folder.");
                return null;
            }
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
