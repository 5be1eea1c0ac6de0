/*
 * Checks the smoothing, stepping and wrapping helpers against small worked numbers. Both
 * SmoothDamp forms carry their velocity from call to call through a ref argument, so each loop
 * keeps one variable for it.
 */
using Platform;
using Xunit;

namespace Platform.Tests;

public class MathTests
{
    [Theory]
    [InlineData(0f, 10f, 0.3f)]
    [InlineData(5f, -5f, 1f)]
    [InlineData(0f, 1f, 0.01f)]
    public void SmoothDampSettlesOnTheTargetWithoutOvershoot(float from, float to, float smoothTime)
    {
        float velocity = 0f, value = from;
        // 600 steps of 1/60 s are ten seconds, ten times the longest smooth time used.
        for (int i = 0; i < 600; i++)
        {
            value = Mathf.SmoothDamp(value, to, ref velocity, smoothTime, 1f / 60f);
            // The forbidden side depends on the direction: going from 5 to -5, the value may not
            // fall below -5.0001.
            Assert.True(to > from ? value <= to + 1e-4f : value >= to - 1e-4f, $"overshot to {value} at step {i}");
        }
        Assert.Equal(to, value, 2);

        var v3 = System.Numerics.Vector3.Zero;
        var position = new System.Numerics.Vector3(from);
        for (int i = 0; i < 600; i++) position = Vectors.SmoothDamp(position, new System.Numerics.Vector3(to), ref v3, smoothTime, 1f / 60f);
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(to), position) < 0.05f);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    public void MoveTowardsStepsAtMostTheGivenAmount(float current, float target, float step, float expected)
        => Assert.Equal(expected, Mathf.MoveTowards(current, target, step));

    /// <summary>
    /// -10 wraps up to 350, where C#'s % would leave -10.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(5f, 2f, 1f)]
    public void RepeatWrapsIntoTheLength(float t, float length, float expected)
        => Assert.Equal(expected, Mathf.Repeat(t, length), 3);
}
