namespace Platform.Services;

/// <summary>A video file to play (a path under the content folder, or absolute) and its length in seconds when known.</summary>
public sealed record VideoClip(string Path, double Length = 0);
