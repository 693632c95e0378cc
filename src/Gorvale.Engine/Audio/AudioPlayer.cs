/*
 * Plays one main clip and overlapping one-shots through voices made by the audio system's current
 * backend. Play reuses a single main voice until Clip changes, while PlayOneShot takes a voice
 * from the pool or creates one, and lists it with its own volume scale. Finished one-shots stay
 * listed until Recycle, run from the system's Update, retires them to the pool. Volume, pitch and
 * mixer changes are pushed to the listed voices at once. Playback calls end with CheckBackend,
 * which on a device failure calls MoveTo to rebuild the voices on the silent backend.
 */
namespace Gorvale.Engine.Audio;

/// <summary>
/// One sound's player: a main voice for <see cref="Play"/> and any number of overlapping
/// one-shots. Made by <see cref="AudioSystem.CreatePlayer"/>; main thread only.
/// </summary>
public sealed class AudioPlayer
{
    /// <summary>Most one-shots one player keeps sounding; a new one beyond this cuts the oldest.</summary>
    public const int MaxOneShots = 16;

    /// <summary>
    /// Retired voices beyond this count are disposed instead of kept.
    /// </summary>
    private const int MaxPooledVoices = 8;

    private readonly AudioSystem _system;
    private readonly List<OneShot> _oneShots = new();
    private readonly List<IAudioVoice> _pool = new();
    private IAudioVoice? _main;
    /// <summary>
    /// Set by Play, cleared by Stop and by a new Clip; MoveTo reads it to decide whether the
    /// rebuilt main voice starts.
    /// </summary>
    private bool _mainStarted;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private AudioMixerGroup _outputGroup;

    internal AudioPlayer(AudioSystem system, string name, AudioMixerGroup outputGroup)
    {
        _system = system;
        Name = name;
        _outputGroup = outputGroup;
    }

    public string Name { get; }

    /// <summary>What <see cref="Play"/> plays; changing it stops the main voice.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            // Assigning the same clip again must not cut a voice that is playing it.
            if (ReferenceEquals(value, _clip))
            {
                return;
            }

            // A voice belongs to the clip it was created with, so it is dropped here and Play
            // creates another.
            if (_main != null)
            {
                _main.Stop();
                _main.Dispose();
                _main = null;
            }

            _mainStarted = false;
            _clip = value;
        }
    }

    /// <summary>0..1, clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            // Math.Clamp would let NaN through into every gain, so it counts as silence.
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyGain();
        }
    }

    /// <summary>Playback rate, 1 = unchanged (2 = an octave up). Applies to every voice, one-shots too.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            // NaN falls back to the normal rate and negatives become 0; there is no upper limit
            // here.
            _pitch = float.IsNaN(value) ? 1f : Math.Max(value, 0f);
            ApplyRate();
        }
    }

    /// <summary>Whether <see cref="Play"/> loops; takes effect at the next <see cref="Play"/>. One-shots never loop.</summary>
    public bool Loop { get; set; }

    public AudioMixerGroup OutputGroup
    {
        get => _outputGroup;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _outputGroup = value;
            ApplyGain();
        }
    }

    /// <summary>Volume times the gains of the output group and its ancestors.</summary>
    public float EffectiveGain => _volume * _outputGroup.Gain;

    public bool IsPlaying
    {
        get
        {
            bool playing = ComputeIsPlaying();
            // True means the voices just asked were replaced by silent ones, so the question is
            // put again to the new voices.
            if (_system.CheckBackend())
            {
                playing = ComputeIsPlaying();
            }

            return playing;
        }
    }

    /// <summary>Number of one-shots still sounding.</summary>
    public int ActiveOneShots
    {
        get
        {
            // Counts by asking each voice, because the list can still hold finished shots that
            // Recycle has not reached.
            int count = 0;
            foreach (var shot in _oneShots)
            {
                if (shot.Voice.IsPlaying)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning; one-shots keep sounding.</summary>
    public void Play()
    {
        if (_clip == null)
        {
            return;
        }

        _main ??= _system.CreateVoice(_clip);
        _main.SetGain(EffectiveGain);
        _main.SetRate(_pitch);
        _main.Play(Loop);
        _mainStarted = true;
        _system.CheckBackend();
    }

    /// <summary>Plays a clip once over whatever this player already plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // New shots are appended, so index 0 is the oldest. Finished shots not yet recycled count
        // towards the limit too.
        if (_oneShots.Count >= MaxOneShots)
        {
            Retire(0);
        }

        // Runs after Retire, so a voice just cut can be reused at once when it has the same clip.
        var voice = TakePooled(clip) ?? _system.CreateVoice(clip);
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(volumeScale, 0f);
        voice.SetGain(EffectiveGain * scale);
        voice.SetRate(_pitch);
        voice.Play(false);
        // Listed before CheckBackend, so that a switch to silent output moves this voice along
        // with the rest.
        _oneShots.Add(new OneShot(voice, scale));
        _system.CheckBackend();
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        _mainStarted = false;
        _main?.Stop();
        // Goes backwards because Retire removes the entry, which shifts the later ones down.
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            Retire(i);
        }

        _system.CheckBackend();
    }

    /// <summary>
    /// Also called for every player when a mixer parameter changes. Each shot keeps its own scale:
    /// volume 0.5, group gain 0.5 and scale 2 give that shot 0.5 and the main voice 0.25.
    /// </summary>
    internal void ApplyGain()
    {
        float gain = EffectiveGain;
        _main?.SetGain(gain);
        foreach (var shot in _oneShots)
        {
            shot.Voice.SetGain(gain * shot.Scale);
        }
    }

    /// <summary>Returns finished one-shots to the pool.</summary>
    internal void Recycle()
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!_oneShots[i].Voice.IsPlaying)
            {
                Retire(i);
            }
        }
    }

    /// <summary>Moves every voice to a new backend, restarting what was sounding.</summary>
    internal void MoveTo(IAudioBackend backend)
    {
        bool restartMain = _mainStarted;
        if (_main != null)
        {
            DisposeQuietly(_main);
            _main = null;
        }

        // Pooled voices belong to the old backend, so they are dropped rather than carried over.
        foreach (var voice in _pool)
        {
            DisposeQuietly(voice);
        }

        _pool.Clear();
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var shot = _oneShots[i];
            DisposeQuietly(shot.Voice);
            // Clip is read after the old voice was disposed, so a voice must keep it readable.
            // Voices come straight from the new backend.
            var voice = backend.CreateVoice(shot.Voice.Clip);
            voice.SetGain(EffectiveGain * shot.Scale);
            voice.SetRate(_pitch);
            voice.Play(false);
            _oneShots[i] = new OneShot(voice, shot.Scale);
        }

        if (_clip != null)
        {
            _main = backend.CreateVoice(_clip);
            _main.SetGain(EffectiveGain);
            _main.SetRate(_pitch);
            if (restartMain)
            {
                _main.Play(Loop);
            }
        }
    }

    internal void Release()
    {
        if (_main != null)
        {
            DisposeQuietly(_main);
            _main = null;
        }

        foreach (var shot in _oneShots)
        {
            DisposeQuietly(shot.Voice);
        }

        foreach (var voice in _pool)
        {
            DisposeQuietly(voice);
        }

        _oneShots.Clear();
        _pool.Clear();
    }

    private static void DisposeQuietly(IAudioVoice voice)
    {
        try
        {
            voice.Stop();
            voice.Dispose();
        }
        catch (Exception)
        {
            // A broken device is already being replaced.
        }
    }

    private bool ComputeIsPlaying()
    {
        if (_main != null && _main.IsPlaying)
        {
            return true;
        }

        foreach (var shot in _oneShots)
        {
            if (shot.Voice.IsPlaying)
            {
                return true;
            }
        }

        return false;
    }

    private void ApplyRate()
    {
        _main?.SetRate(_pitch);
        foreach (var shot in _oneShots)
        {
            shot.Voice.SetRate(_pitch);
        }
    }

    private IAudioVoice? TakePooled(AudioClip clip)
    {
        // Matches by reference, since a voice can replay only its own clip. Searching from the end
        // finds the most recently pooled voice first.
        for (int i = _pool.Count - 1; i >= 0; i--)
        {
            var voice = _pool[i];
            if (ReferenceEquals(voice.Clip, clip))
            {
                _pool.RemoveAt(i);
                return voice;
            }
        }

        return null;
    }

    /// <summary>
    /// Takes a shot off the list and stops its voice before pooling, so pooled voices are idle.
    /// Indexes above the removed one shift down, which callers that loop must allow for.
    /// </summary>
    private void Retire(int index)
    {
        var voice = _oneShots[index].Voice;
        _oneShots.RemoveAt(index);
        voice.Stop();
        if (_pool.Count < MaxPooledVoices)
        {
            _pool.Add(voice);
        }
        else
        {
            voice.Dispose();
        }
    }

    /// <summary>
    /// Scale is stored apart from the voice's gain so that ApplyGain and MoveTo can work out the
    /// gain afresh.
    /// </summary>
    private readonly record struct OneShot(IAudioVoice Voice, float Scale);
}
