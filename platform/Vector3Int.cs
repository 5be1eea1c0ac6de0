/*
 * Holds three integer coordinates with value equality and component-wise arithmetic, and converts
 * to and from float vectors, where FloorToInt rounds toward negative infinity, so -0.5 lands in
 * cell -1 rather than sharing cell 0 with 0.5.
 */
using System;
using System.Globalization;
using System.Numerics;

namespace Platform;

/// <summary>An integer 3-vector: the cell of a tile map.</summary>
public readonly record struct Vector3Int(int X, int Y, int Z = 0)
{
    public static Vector3Int Zero => default;
    public static Vector3Int One => new(1, 1, 1);
    public static Vector3Int Up => new(0, 1, 0);
    public static Vector3Int Down => new(0, -1, 0);
    public static Vector3Int Left => new(-1, 0, 0);
    public static Vector3Int Right => new(1, 0, 0);

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static Vector3Int operator -(Vector3Int a) => new(-a.X, -a.Y, -a.Z);

    public static Vector3Int operator *(Vector3Int a, int f) => new(a.X * f, a.Y * f, a.Z * f);

    /// <summary>
    /// Floats hold every integer exactly only up to 16,777,216 in magnitude; 16,777,217 comes out
    /// as 16,777,216.
    /// </summary>
    public Vector3 ToVector3() => new(X, Y, Z);

    /// <summary>
    /// Replaces the text a record would generate, giving for example (1, -2, 0) under any system
    /// culture.
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})", X, Y, Z);

    /// <summary>The cell holding a point (each coordinate rounded down).</summary>
    public static Vector3Int FloorToInt(Vector3 v) => new((int)MathF.Floor(v.X), (int)MathF.Floor(v.Y), (int)MathF.Floor(v.Z));
}
