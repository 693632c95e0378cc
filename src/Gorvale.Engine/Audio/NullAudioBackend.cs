/*
 * Works out playback from elapsed time whenever it is asked, so no timer or thread is involved.
 * Voices made by one backend share its clock, but each keeps its own position, rate and last clock
 * reading. Play takes the first reading, and Advance then adds the time since the last one.
 * Failure stays null, so an owner watching it sees no reason to change output.
 */
using System.Diagnostics;

namespace Gorvale.Engine.Audio;

/// <summary>
/// Plays nothing but keeps time like a device would: a voice stays playing for the
/// clip's length at its rate, or forever when looping.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Func<double> _clock;

    /// <param name="clock">Seconds, monotonic; defaults to real time.</param>
    public NullAudioBackend(Func<double>? clock = null)
    {
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }

        _clock = clock;
    }

    public string Name => "null";

    public Exception? Failure => null;

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(clip, _clock);

    public void Release(AudioClip clip)
    {
    }

    public void Dispose()
    {
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly Func<double> _clock;
        private bool _playing;
        private bool _loop;
        private double _position;
        private double _lastTime;
        private float _rate = 1f;

        public Voice(AudioClip clip, Func<double> clock)
        {
            Clip = clip;
            _clock = clock;
        }

        public AudioClip Clip { get; }

        public bool IsPlaying
        {
            get
            {
                Advance();
                return _playing;
            }
        }

        public void Play(bool loop)
        {
            _loop = loop;
            _position = 0;
            _lastTime = _clock();
            // An empty clip never starts, even when looping, which would otherwise report playing
            // until stopped.
            _playing = Clip.FrameCount > 0;
        }

        public void Stop() => _playing = false;

        public void SetGain(float gain)
        {
        }

        public void SetRate(float rate)
        {
            // Time already elapsed must be counted at the old rate. A 1 s clip switched from rate
            // 1 to 2 after 0.5 s has 0.25 s left to run.
            Advance();
            _rate = rate;
        }

        public void Dispose() => _playing = false;

        private void Advance()
        {
            double now = _clock();
            if (_playing)
            {
                _position += (now - _lastTime) * _rate;
                if (!_loop && _position >= Clip.Length)
                {
                    _playing = false;
                }
            }

            _lastTime = now;
        }
    }
}
