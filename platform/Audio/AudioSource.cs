using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Audio;

/// <summary>
/// Plays an <see cref="AudioClip"/> at its object's position. <see cref="Play"/> starts the clip (from
/// the beginning when it already plays), <see cref="PlayOneShot"/> layers clips that play once over it;
/// <see cref="IsPlaying"/> covers both and <see cref="Stop"/> ends both. Sound is heard through the
/// active <see cref="AudioListener"/>: <see cref="SpatialBlend"/> moves from plain stereo (0, panned by
/// <see cref="StereoPan"/>) to positional (1: distance gain by <see cref="RolloffMode"/> and pan by the
/// direction from the listener). Playback advances with what <see cref="AudioSystem"/> renders, so a clip
/// ends after its length divided by the pitch. Switching the source off stops it; with
/// <see cref="PlayOnAwake"/> switching it on starts its clip.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private const int MaxOneShots = 64;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _stereoPan;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private bool _playing;
    private bool _paused;
    private double _position;
    private double _startAt;
    private List<Voice> _oneShots = new();

    private struct Voice
    {
        public AudioClip Clip;
        public double Position;
        public float Scale;
    }

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the current one (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _playing = false;
            _position = 0;
            _startAt = 0;
        }
    }

    /// <summary>Linear gain in [0, 1].</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Mathf.Clamp01(value) : _volume;
    }

    /// <summary>Playback rate in [0, 3]: 2 plays an octave higher and twice as fast.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Mathf.Clamp(value, 0f, 3f) : _pitch;
    }

    public bool Loop { get; set; }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>Start the clip when the source is switched on (default true).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 = plain stereo, 1 = fully positional.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Mathf.Clamp01(value) : _spatialBlend;
    }

    /// <summary>Left (-1) to right (1) balance of the plain-stereo part.</summary>
    public float StereoPan
    {
        get => _stereoPan;
        set => _stereoPan = float.IsFinite(value) ? Mathf.Clamp(value, -1f, 1f) : _stereoPan;
    }

    /// <summary>Within this distance the positional gain is 1.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? Math.Max(0.0001f, value) : _minDistance;
    }

    /// <summary>Where the fading stops (logarithmic) or reaches silence (linear).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? Math.Max(0.0001f, value) : _maxDistance;
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>The bus the source plays through (its volume and mute apply), or none.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>The clip or a one-shot sounds (false while paused).</summary>
    public bool IsPlaying => !_paused && ((_playing && _clip is not null) || _oneShots.Count > 0);

    public bool IsPaused => _paused;

    /// <summary>Seconds into the clip; setting it while stopped sets where the next <see cref="Play"/> starts.</summary>
    public float Time
    {
        get => _clip is null ? 0f : (float)((_playing ? _position : _startAt) / _clip.Frequency);
        set
        {
            if (_clip is null || !float.IsFinite(value)) return;
            double frames = Math.Clamp(value, 0f, _clip.Length) * (double)_clip.Frequency;
            SeekFrames(frames);
        }
    }

    /// <summary>The position in sample frames of the clip.</summary>
    public int TimeSamples
    {
        get => _clip is null ? 0 : (int)(_playing ? _position : _startAt);
        set
        {
            if (_clip is null) return;
            SeekFrames(Math.Clamp(value, 0, _clip.Samples));
        }
    }

    private void SeekFrames(double frames)
    {
        if (_playing) _position = frames;
        else _startAt = frames;
    }

    /// <summary>Starts the clip (again from the start, or from a <see cref="Time"/> set while stopped).</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        _position = _playing ? 0 : _startAt;
        _startAt = 0;
        _playing = _clip is not null;
        _paused = false;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"PlayOneShot on '{Name}' was given no clip.");
            return;
        }
        if (!CanPlay()) return;
        if (_oneShots.Count >= MaxOneShots) _oneShots.RemoveAt(0);
        _oneShots.Add(new Voice { Clip = clip, Position = 0, Scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f });
        _paused = false;
    }

    /// <summary>Ends the clip and every one-shot; the next <see cref="Play"/> starts at the beginning.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _position = 0;
        _startAt = 0;
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (IsPlaying) _paused = true;
    }

    public void UnPause() => _paused = false;

    private bool CanPlay()
    {
        if (IsActiveAndEnabled && _gameObject?.World is not null) return true;
        Log.Warning($"The audio source on '{Name}' is switched off and cannot play.");
        return false;
    }

    protected internal override void OnEnable()
    {
        GameObject.World?.GetFeature<AudioSystem>().AddSource(this);
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        GameObject.World?.GetFeature<AudioSystem>().RemoveSource(this);
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _playing = false;
        _paused = false;
        _position = 0;
        _oneShots = new List<Voice>();
    }

    // ---------------------------------------------------------------- mixing (AudioSystem, main thread)

    internal bool HasVoices => !_paused && ((_playing && _clip is not null) || _oneShots.Count > 0);

    /// <summary>Adds this source's next <paramref name="frames"/> frames into <paramref name="stereo"/> and advances it.</summary>
    internal void Mix(Span<float> stereo, int frames, int sampleRate, float master, Vector3 listenerPosition, Vector3 listenerRight)
    {
        if (!HasVoices) return;
        Gains(master, listenerPosition, listenerRight, out float left, out float right);
        bool silent = left == 0f && right == 0f;
        if (_playing && _clip is not null)
        {
            double step = (double)_clip.Frequency * _pitch / sampleRate;
            bool on = silent ? Advance(_clip, ref _position, step, frames, Loop) : MixVoice(_clip, ref _position, step, frames, Loop, left, right, stereo);
            if (!on)
            {
                _playing = false;
                _position = 0;
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            double step = (double)v.Clip.Frequency * _pitch / sampleRate;
            bool on = silent || v.Scale == 0f
                ? Advance(v.Clip, ref v.Position, step, frames, false)
                : MixVoice(v.Clip, ref v.Position, step, frames, false, left * v.Scale, right * v.Scale, stereo);
            if (on) _oneShots[i] = v;
            else _oneShots.RemoveAt(i);
        }
    }

    /// <summary>Advances without producing sound (no device, or no listener).</summary>
    internal void Skip(int frames, int sampleRate)
    {
        if (!HasVoices) return;
        if (_playing && _clip is not null && !Advance(_clip, ref _position, (double)_clip.Frequency * _pitch / sampleRate, frames, Loop))
        {
            _playing = false;
            _position = 0;
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            if (Advance(v.Clip, ref v.Position, (double)v.Clip.Frequency * _pitch / sampleRate, frames, false)) _oneShots[i] = v;
            else _oneShots.RemoveAt(i);
        }
    }

    private void Gains(float master, Vector3 listenerPosition, Vector3 listenerRight, out float left, out float right)
    {
        float gain = Mute ? 0f : _volume * master;
        if (OutputGroup is { } group) gain *= group.Mute ? 0f : group.Volume;
        float pan = _stereoPan;
        if (_spatialBlend > 0f && gain > 0f)
        {
            var offset = Transform.Position - listenerPosition;
            float distance = offset.Length();
            float attenuation = DistanceGain(distance);
            float pan3d = distance > 1e-4f ? Mathf.Clamp(Vector3.Dot(offset / distance, listenerRight), -1f, 1f) : 0f;
            gain *= 1f + (attenuation - 1f) * _spatialBlend;
            pan += (pan3d - pan) * _spatialBlend;
        }
        left = pan > 0f ? gain * (1f - pan) : gain;
        right = pan < 0f ? gain * (1f + pan) : gain;
    }

    /// <summary>The positional gain at <paramref name="distance"/> from the listener.</summary>
    public float DistanceGain(float distance)
    {
        float min = Math.Min(_minDistance, _maxDistance);
        float max = _maxDistance;
        if (distance <= min) return 1f;
        if (RolloffMode == AudioRolloffMode.Linear) return distance >= max ? 0f : 1f - (distance - min) / (max - min);
        return min / Math.Min(distance, max);
    }

    // Linear interpolation between neighbouring frames; returns false once a clip that does not loop has run out.
    private static bool MixVoice(AudioClip clip, ref double position, double step, int frames, bool loop, float left, float right, Span<float> stereo)
    {
        var data = clip.Data;
        int n = clip.Samples;
        int channels = clip.Channels;
        double p = position;
        ref float src = ref MemoryMarshal.GetArrayDataReference(data);
        ref float dst = ref MemoryMarshal.GetReference(stereo);
        int f = 0;
        while (f < frames)
        {
            if (p >= n)
            {
                if (!loop)
                {
                    position = n;
                    return false;
                }
                p -= Math.Floor(p / n) * n;
            }
            // Frames whose right-hand neighbour lies inside the clip take the fast path below; the
            // frame at the very end (neighbour wrapped or held) takes the careful one.
            int run = step > 0 ? (int)Math.Min(frames - f, Math.Floor((n - 1 - p) / step)) : frames - f;
            if (p > n - 1) run = 0;
            if (run > 0)
            {
                // 32.32 fixed point: truncation keeps every index at or below the exact one, so in range.
                long fp = (long)(p * 4294967296.0);
                long fs = (long)(step * 4294967296.0);
                const float Scale = 1f / 4294967296f;
                if (channels == 1)
                {
                    for (int k = 0; k < run; k++, f++)
                    {
                        int i = (int)(fp >> 32);
                        float frac = (uint)fp * Scale;
                        float a = Unsafe.Add(ref src, i);
                        float v = a + (Unsafe.Add(ref src, i + 1) - a) * frac;
                        Unsafe.Add(ref dst, 2 * f) += v * left;
                        Unsafe.Add(ref dst, 2 * f + 1) += v * right;
                        fp += fs;
                    }
                }
                else
                {
                    for (int k = 0; k < run; k++, f++)
                    {
                        int i = (int)(fp >> 32) * channels;
                        float frac = (uint)fp * Scale;
                        float l0 = Unsafe.Add(ref src, i), r0 = Unsafe.Add(ref src, i + 1);
                        Unsafe.Add(ref dst, 2 * f) += (l0 + (Unsafe.Add(ref src, i + channels) - l0) * frac) * left;
                        Unsafe.Add(ref dst, 2 * f + 1) += (r0 + (Unsafe.Add(ref src, i + channels + 1) - r0) * frac) * right;
                        fp += fs;
                    }
                }
                p += run * step;
                continue;
            }
            int at = (int)p;
            float t = (float)(p - at);
            int next = at + 1 < n ? at + 1 : loop ? 0 : at;
            int ia = at * channels, ja = next * channels;
            int ra = channels == 1 ? ia : ia + 1, rb = channels == 1 ? ja : ja + 1;
            stereo[2 * f] += (data[ia] + (data[ja] - data[ia]) * t) * left;
            stereo[2 * f + 1] += (data[ra] + (data[rb] - data[ra]) * t) * right;
            p += step;
            f++;
        }
        position = p;
        return Wrap(ref position, n, loop);
    }

    private static bool Advance(AudioClip clip, ref double position, double step, int frames, bool loop)
    {
        position += step * frames;
        return Wrap(ref position, clip.Samples, loop);
    }

    private static bool Wrap(ref double position, int n, bool loop)
    {
        if (position < n) return true;
        if (!loop)
        {
            position = n;
            return false;
        }
        position -= Math.Floor(position / n) * n;
        return true;
    }
}
