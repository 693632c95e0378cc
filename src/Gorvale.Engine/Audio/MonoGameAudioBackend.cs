using Microsoft.Xna.Framework.Audio;

namespace Gorvale.Engine.Audio;

/// <summary>
/// Output through MonoGame's SoundEffect (OpenAL). Any exception from the device is
/// recorded in <see cref="Failure"/> rather than thrown, so the owner can go silent.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, SoundEffect> _effects = new(ReferenceEqualityComparer.Instance);
    private byte[]? _scratch;

    /// <summary>Drops the conversion buffer once every clip has been handed over.</summary>
    public void ReleaseScratch()
    {
        lock (_lock) _scratch = null;
    }
    private readonly object _lock = new();

    private MonoGameAudioBackend()
    {
    }

    public string Name => "monogame";

    /// <summary>PCM bytes handed to the device so far (it keeps its own copy of each clip).</summary>
    public long DeviceBytes { get; private set; }

    public Exception? Failure { get; private set; }

    /// <summary>Opens the device by making a tiny sound; null (with the error) when there is none.</summary>
    public static MonoGameAudioBackend? TryCreate(out Exception? error)
    {
        try
        {
            using var probe = new SoundEffect(new byte[64], AudioClip.SampleRate, AudioChannels.Mono);
            using var instance = probe.CreateInstance();
            instance.Volume = 0f;
            error = null;
            return new MonoGameAudioBackend();
        }
        catch (Exception e)
        {
            error = e;
            return null;
        }
    }

    /// <summary>
    /// MonoGame's pitch is in octaves, −1..1; a rate r is log2(r) octaves, so rates
    /// outside 0.5..2 are clamped to those ends.
    /// </summary>
    public static float RateToPitch(float rate)
    {
        if (!(rate > 0f))
        {
            return -1f;
        }

        return Math.Clamp(MathF.Log2(rate), -1f, 1f);
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        try
        {
            if (clip.Streamed is { } streamed) return new StreamVoice(this, clip, streamed);
            SoundEffect? effect;
            lock (_lock)
            {
                if (!_effects.TryGetValue(clip, out effect))
                {
                    var channels = clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono;
                    // The device copies the PCM into its own buffer: one scratch array serves every clip.
                    var pcm = System.Runtime.InteropServices.MemoryMarshal.AsBytes(clip.Samples.AsSpan());
                    if (_scratch == null || _scratch.Length < pcm.Length) _scratch = new byte[pcm.Length];
                    if (BitConverter.IsLittleEndian) pcm.CopyTo(_scratch);
                    else clip.ToPcmBytes().CopyTo(_scratch, 0);
                    effect = new SoundEffect(_scratch, 0, pcm.Length, AudioClip.SampleRate, channels, 0, 0);
                    DeviceBytes += pcm.Length;
                    _effects.Add(clip, effect);
                }
            }

            return new Voice(this, clip, effect.CreateInstance());
        }
        catch (InstancePlayLimitException)
        {
            // Every source is sounding (a stream takes one as it is made): this voice stays quiet.
            return new DeadVoice(clip);
        }
        catch (Exception e)
        {
            Failure ??= e;
            return new DeadVoice(clip);
        }
    }

    public void Release(AudioClip clip)
    {
        lock (_lock)
        {
            if (_effects.Remove(clip, out var effect))
            {
                Guard(effect.Dispose);
            }
        }
    }

    private readonly PcmReadAhead _readAhead = new();
    private readonly List<StreamVoice> _streaming = new();

    /// <summary>Per frame, on the game thread: hands the streamed voices the chunks read ahead for them.</summary>
    public void Update()
    {
        for (int i = 0; i < _streaming.Count; i++) _streaming[i].Pump();
    }

    public void Dispose()
    {
        _readAhead.Dispose();
        foreach (var voice in _streaming.ToArray()) voice.Dispose();
        lock (_lock)
        {
            foreach (var effect in _effects.Values)
            {
                Guard(effect.Dispose);
            }

            _effects.Clear();
        }
    }

    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Failure ??= e;
        }
    }

    // Both kinds of voice are a device instance underneath; a device that fails leaves the backend silent, not thrown.
    private void Stop(SoundEffectInstance instance)
    {
        try
        {
            instance.Stop();
        }
        catch (Exception e)
        {
            Failure ??= e;
        }
    }

    private void SetGain(SoundEffectInstance instance, float gain)
    {
        try
        {
            instance.Volume = Math.Clamp(gain, 0f, 1f);
        }
        catch (Exception e)
        {
            Failure ??= e;
        }
    }

    private void SetRate(SoundEffectInstance instance, float rate)
    {
        try
        {
            instance.Pitch = RateToPitch(rate);
        }
        catch (Exception e)
        {
            Failure ??= e;
        }
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly MonoGameAudioBackend _owner;
        private readonly SoundEffectInstance _instance;

        public Voice(MonoGameAudioBackend owner, AudioClip clip, SoundEffectInstance instance)
        {
            _owner = owner;
            Clip = clip;
            _instance = instance;
        }

        public AudioClip Clip { get; }

        public bool IsPlaying
        {
            get
            {
                try
                {
                    return _instance.State == SoundState.Playing;
                }
                catch (Exception e)
                {
                    _owner.Failure ??= e;
                    return false;
                }
            }
        }

        public void Play(bool loop)
        {
            try
            {
                _instance.Stop();
                _instance.IsLooped = loop;
                _instance.Play();
            }
            catch (InstancePlayLimitException)
            {
                // Too many voices at once: this one stays quiet, the device is fine.
            }
            catch (Exception e)
            {
                _owner.Failure ??= e;
            }
        }

        public void Stop() => _owner.Stop(_instance);

        public void SetGain(float gain) => _owner.SetGain(_instance, gain);

        public void SetRate(float rate) => _owner.SetRate(_instance, rate);

        public void Dispose()
        {
            try
            {
                _instance.Dispose();
            }
            catch (Exception e)
            {
                _owner.Failure ??= e;
            }
        }
    }

    // A long clip played from its file: its head from memory at once, then chunks read ahead by the worker.
    private sealed class StreamVoice : IAudioVoice
    {
        // Chunks queued in the device: about a second of stereo sound at 64 KiB each.
        private const int Queued = 3;

        private readonly MonoGameAudioBackend _owner;
        private readonly StreamedPcm _source;
        private readonly PcmStream _stream;
        private readonly DynamicSoundEffectInstance _instance;
        private bool _playing;
        private bool _disposed;

        public StreamVoice(MonoGameAudioBackend owner, AudioClip clip, StreamedPcm source)
        {
            _owner = owner;
            Clip = clip;
            _source = source;
            _stream = new PcmStream(source);
            _instance = new DynamicSoundEffectInstance(AudioClip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        }

        public AudioClip Clip { get; }

        public bool IsPlaying
        {
            get
            {
                if (!_playing) return false;
                Pump();
                if (_stream.Drained && _instance.PendingBufferCount == 0) Halt();
                return _playing;
            }
        }

        public void Play(bool loop)
        {
            try
            {
                _instance.Stop();
                _stream.Start(loop);
                if (_source.Head.Length > 0) _instance.SubmitBuffer(_source.Head, 0, _source.Head.Length);
                _instance.Play();
                if (!_playing)
                {
                    _playing = true;
                    _owner._streaming.Add(this);
                    _owner._readAhead.Add(_stream);
                }
                else _owner._readAhead.Wake();
            }
            catch (InstancePlayLimitException)
            {
                Halt();
            }
            catch (Exception e)
            {
                _owner.Failure ??= e;
            }
        }

        public void Pump()
        {
            if (!_playing) return;
            try
            {
                bool took = false;
                while (_instance.PendingBufferCount < Queued && _stream.TryPeek(out var chunk, out int length))
                {
                    _instance.SubmitBuffer(chunk, 0, length);
                    _stream.Release();
                    took = true;
                }
                if (took) _owner._readAhead.Wake();
            }
            catch (Exception e)
            {
                _owner.Failure ??= e;
            }
        }

        public void Stop()
        {
            _owner.Stop(_instance);
            Halt();
        }

        private void Halt()
        {
            _stream.Stop();
            if (!_playing) return;
            _playing = false;
            _owner._streaming.Remove(this);
            _owner._readAhead.Remove(_stream);
        }

        public void SetGain(float gain) => _owner.SetGain(_instance, gain);

        public void SetRate(float rate) => _owner.SetRate(_instance, rate);

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Halt();
            try
            {
                _instance.Dispose();
            }
            catch (Exception e)
            {
                _owner.Failure ??= e;
            }
        }
    }

    // Stands in for a voice the device could not make; the owner replaces it when it goes silent.
    private sealed class DeadVoice : IAudioVoice
    {
        public DeadVoice(AudioClip clip) => Clip = clip;

        public AudioClip Clip { get; }

        public bool IsPlaying => false;

        public void Play(bool loop)
        {
        }

        public void Stop()
        {
        }

        public void SetGain(float gain)
        {
        }

        public void SetRate(float rate)
        {
        }

        public void Dispose()
        {
        }
    }
}
