using System;
using System.Collections.Generic;

namespace Platform.Audio;

/// <summary>
/// The world's mixer. Once a frame in <see cref="FramePhase.Audio"/> it asks the
/// <see cref="Backend"/> how many frames to produce, mixes the enabled sources into interleaved stereo
/// floats in [-1, 1] (10 ms per part), and submits them; with a backend that discards output the
/// sources are only advanced. Everything runs on the main thread. The desktop backend installs its
/// device with <c>world.GetFeature&lt;AudioSystem&gt;().Backend = ...</c>.
/// </summary>
public sealed class AudioSystem : IWorldFeature, IFrameHook, IDisposable
{
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private IAudioBackend _backend = new NullAudioBackend();
    private float[] _buffer = Array.Empty<float>();
    private float _volume = 1f;
    private bool _warnedNoListener;

    public void Attach(World world) => world.AddHook(FramePhase.Audio, this);

    /// <summary>The output; null puts back a <see cref="NullAudioBackend"/>. A replaced backend is not disposed.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new NullAudioBackend();
    }

    /// <summary>Global volume in [0, 1] (what <see cref="AudioListener.Volume"/> sets).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Mathf.Clamp01(value) : _volume;
    }

    /// <summary>The listener heard through: the first enabled one, or none.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>The enabled sources, playing or not.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void AddSource(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void RemoveSource(AudioSource source) => _sources.Remove(source);

    internal void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    public void Run(World world, float deltaTime) => Produce(_backend.FramesToRender(deltaTime));

    /// <summary>Produces <paramref name="frames"/> frames for the backend (what the frame hook does).</summary>
    public void Produce(int frames)
    {
        if (frames <= 0) return;
        var backend = _backend;
        int rate = backend.SampleRate;
        if (backend.DiscardsOutput)
        {
            for (int i = 0; i < _sources.Count; i++) _sources[i].Skip(frames, rate);
            return;
        }
        int part = Math.Max(1, rate / 100);
        if (_buffer.Length < part * 2) _buffer = new float[part * 2];
        while (frames > 0)
        {
            int n = Math.Min(part, frames);
            var span = _buffer.AsSpan(0, n * 2);
            Render(span, rate);
            backend.Submit(span);
            frames -= n;
        }
    }

    /// <summary>Mixes the next frames of every playing source into <paramref name="stereo"/> at the backend's rate.</summary>
    public void Render(Span<float> stereo) => Render(stereo, _backend.SampleRate);

    /// <summary>Mixes the next <c>stereo.Length / 2</c> frames of every playing source at <paramref name="sampleRate"/>, advancing them.</summary>
    public void Render(Span<float> stereo, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        var listener = Listener;
        if (listener is null)
        {
            bool any = false;
            for (int i = 0; i < _sources.Count; i++)
            {
                any |= _sources[i].HasVoices;
                _sources[i].Skip(frames, sampleRate);
            }
            if (any && !_warnedNoListener)
            {
                _warnedNoListener = true;
                Log.Warning("No audio listener is enabled: sources play silently.");
            }
            return;
        }
        var t = listener.Transform;
        var position = t.Position;
        var right = t.Right;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Mix(stereo, frames, sampleRate, _volume, position, right);
        for (int i = 0; i < stereo.Length; i++)
        {
            float v = stereo[i];
            if (v > 1f) stereo[i] = 1f;
            else if (v < -1f) stereo[i] = -1f;
        }
    }

    public void Dispose() => _backend.Dispose();
}
