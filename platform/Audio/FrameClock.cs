namespace Platform.Audio;

/// <summary>Turns frame durations into whole sample frames, carrying the fraction so that no time is lost.</summary>
internal struct FrameClock
{
    private double _carry;

    public int Take(float deltaTime, int sampleRate)
    {
        if (!float.IsFinite(deltaTime) || deltaTime <= 0f) return 0;
        double frames = _carry + (double)deltaTime * sampleRate;
        // A float delta such as 0.02f lies a hair below its decimal value; that hair must not cost a
        // sample each frame. The carry (which may go a hair negative) keeps the total exact.
        double whole = System.Math.Floor(frames + 1e-3);
        _carry = frames - whole;
        return whole > int.MaxValue ? int.MaxValue : (int)whole;
    }
}
