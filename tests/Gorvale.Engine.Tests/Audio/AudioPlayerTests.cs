/*
 * Checks audio players, the mixer, pooled sound sources and the fallback to silence without
 * needing a sound device. Two kinds of backend are used: NullAudioBackend on a hand-moved clock,
 * where a clip's end is purely a matter of time, and RecordingBackend, which keeps each voice it
 * makes so that gains can be read back. Players work the same on both, and tests move _clock.Now
 * instead of waiting.
 */
using Gorvale.Engine.Audio;

namespace Gorvale.Engine.Tests.Audio;

public class AudioPlayerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the clock starts at zero every
    /// time.
    /// </summary>
    private readonly AudioTestSupport.ManualClock _clock = new();
    /// <summary>
    /// Exactly one second long; the end times in the tests below follow from that.
    /// </summary>
    private readonly AudioClip _clip = AudioTestSupport.Tone("tone", 1.0);

    /// <summary>
    /// The backend and the system read the same clock, so both agree on when a clip has ended.
    /// </summary>
    private AudioSystem Silent() => new(new NullAudioBackend(_clock.Read), null, _clock.Read);

    [Fact]
    public void Mixer_parameters_scale_routed_players_and_reach_their_voices()
    {
        var backend = new RecordingBackend();
        using var audio = new AudioSystem(backend);
        var music = audio.CreatePlayer("music", audio.Mixer.Music);
        var sfx = audio.CreatePlayer("sfx", audio.Mixer.Sfx);
        music.Clip = _clip;
        music.Volume = 0.5f;
        sfx.Clip = _clip;
        music.Play();
        sfx.Play();

        // -6.0206 dB is a gain of 0.5, and with the player's own volume of 0.5 that makes 0.25.
        // The sfx player is in another group and stays at 1.
        Assert.True(audio.Mixer.SetFloat("MusicVolume", -6.0206f));
        Assert.Equal(0.25f, music.EffectiveGain, 3);
        Assert.Equal(1f, sfx.EffectiveGain, 3);
        // Voices are listed in the order they were created, so index 0 is the music. The new gain
        // arrives without a call to audio.Update.
        Assert.Equal(0.25f, backend.Voices[0].Gain, 3);

        // -80 dB counts as full silence, so the gain is exactly 0, and the master level reaches
        // both groups.
        audio.Mixer.SetFloat("MasterVolume", -80f);
        Assert.Equal(0f, backend.Voices[0].Gain);
        Assert.Equal(0f, backend.Voices[1].Gain);
        Assert.True(audio.Mixer.TryGetFloat("MasterVolume", out float master));
        Assert.Equal(-80f, master);
        Assert.False(audio.Mixer.SetFloat("NoSuchVolume", 0f));
        Assert.False(audio.Mixer.TryGetFloat("NoSuchVolume", out _));
    }

    [Fact]
    public void Sound_sources_play_one_clip_on_players_of_their_own_lent_from_a_pool_through_the_effects_group()
    {
        var backend = new RecordingBackend();
        using var audio = new AudioSystem(backend);
        using var tw = new TestWorld();
        var world = tw.World;
        // The sources are given no audio system themselves; they reach it through the world's
        // services.
        world.SetService(audio);
        var scene = world.GetOrCreateScene("S");
        AudioSource Make(string name)
        {
            var source = world.CreateObject(name, scene).AddComponent<AudioSource>();
            source.Clip = _clip;
            source.volume = 0.5f;
            source.loop = true;
            return source;
        }
        var a = Make("a");
        var b = Make("b");
        a.Play();
        b.Play();
        Assert.True(a.IsPlaying && b.IsPlaying);
        Assert.NotSame(a.Player, b.Player);
        Assert.Same(audio.Mixer.Sfx, a.Player!.OutputGroup);
        Assert.True(a.Player.Loop);

        audio.Mixer.SetFloat("SFXVolume", -80f);
        Assert.All(backend.Voices, v => Assert.Equal(0f, v.Gain));
        audio.Mixer.SetFloat("SFXVolume", 0f);

        // Kept because a.Player becomes null when the object is switched off, and the test must
        // recognise the same player later.
        var lent = a.Player;
        a.GameObject.SetActive(false);
        Assert.Null(a.Player);
        Assert.False(lent.IsPlaying);
        var c = Make("c");
        c.Play();
        Assert.Same(lent, c.Player);
        // Three sources have played, but c took over the player that a gave back, so only two were
        // ever made.
        Assert.Equal(2, world.GetService<AudioPlayerPool>()!.Made);
    }

    [Fact]
    public void One_shots_overlap_and_Stop_stops_them_all()
    {
        using var audio = Silent();
        var player = audio.CreatePlayer("pop");
        // This one runs from 0 to 1 s and the next from 0.5 to 1.5 s, so at 1.2 s only the second
        // remains.
        player.PlayOneShot(_clip);
        _clock.Now = 0.5;
        player.PlayOneShot(_clip, 0.5f);
        Assert.True(player.IsPlaying);
        Assert.Equal(2, player.ActiveOneShots);

        _clock.Now = 1.2; // the first has ended, the second has not
        audio.Update();
        Assert.Equal(1, player.ActiveOneShots);
        Assert.True(player.IsPlaying);

        // A second sound is added so that Stop has more than one to end.
        player.PlayOneShot(_clip);
        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.ActiveOneShots);
    }

    [Fact]
    public void Play_restarts_from_the_beginning_and_loops_when_asked()
    {
        using var audio = Silent();
        var player = audio.CreatePlayer("theme");
        player.Clip = _clip;
        player.Play();
        _clock.Now = 0.8;
        // Restarting at 0.8 s moves the end from 1.0 to 1.8 s. Playing at 1.5 s proves the
        // restart, and silence at 1.9 s proves the clip was not looping.
        player.Play();
        _clock.Now = 1.5; // 0.7 s into the restarted clip
        Assert.True(player.IsPlaying);
        _clock.Now = 1.9;
        Assert.False(player.IsPlaying);

        player.Loop = true;
        player.Play();
        // More than eight clip lengths after the start, so only looping can keep it playing.
        _clock.Now = 10;
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Pitch_is_a_rate_that_changes_how_long_a_clip_plays()
    {
        using var audio = Silent();
        var player = audio.CreatePlayer("fast");
        player.Clip = _clip;
        player.Pitch = 2f;
        player.Play();
        // At double rate the one-second clip lasts 0.5 s, so it is over by now.
        _clock.Now = 0.6;
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// The pitch is log2 of the rate, held within MonoGame's range of -1 to 1. A rate of 1.5 gives
    /// 0.585, 4 would give 2 and is held at 1, and 0 has no finite logarithm and ends at -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(1.5f, 0.585f)]
    [InlineData(4f, 1f)]
    [InlineData(0f, -1f)]
    public void Rate_becomes_MonoGame_pitch_in_octaves(float rate, float octaves)
    {
        Assert.Equal(octaves, MonoGameAudioBackend.RateToPitch(rate), 3);
    }

    [Fact]
    public void A_failing_device_goes_silent_once_and_keeps_player_state()
    {
        var lines = new List<string>();
        // Each Play on this backend fails, so the two plays and the update below offer several
        // chances to log, yet just one message may appear.
        var backend = new RecordingBackend { FailOnPlay = true };
        using var audio = new AudioSystem(backend, lines.Add, _clock.Read);
        var player = audio.CreatePlayer("theme", audio.Mixer.Music);
        player.Clip = _clip;
        player.Volume = 0.4f;
        player.Loop = true;
        player.Play();
        player.PlayOneShot(_clip);
        audio.Update();

        Assert.True(audio.IsSilent);
        Assert.Equal(new[] { AudioSystem.SilentMessage }, lines);
        // Losing the device must not change what game code sees: the player still counts as
        // playing until it is stopped.
        Assert.True(player.IsPlaying);
        Assert.Equal(0.4f, player.Volume);
        player.Stop();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Steady_play_and_update_allocate_nothing()
    {
        using var audio = Silent();
        var player = audio.CreatePlayer("pop");
        // Warm-up rounds let voices and lists be created before measuring. Each step of 2 s
        // outlasts the clip, so one sound has ended before the next starts.
        for (int i = 0; i < 4; i++)
        {
            player.PlayOneShot(_clip);
            _clock.Now += 2;
            audio.Update();
        }

        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            player.PlayOneShot(_clip);
            _ = player.IsPlaying;
            _clock.Now += 2;
            audio.Update();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Remembers voices in creation order and plays nothing. Its voices have no clock: once started
    /// they report playing until Stop.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public List<Voice> Voices { get; } = new();

        public bool FailOnPlay { get; init; }

        public string Name => "recording";

        public Exception? Failure { get; set; }

        public IAudioVoice CreateVoice(AudioClip clip)
        {
            var voice = new Voice(this, clip);
            Voices.Add(voice);
            return voice;
        }

        public void Release(AudioClip clip)
        {
        }

        public void Dispose()
        {
        }

        public sealed class Voice(RecordingBackend owner, AudioClip clip) : IAudioVoice
        {
            public AudioClip Clip { get; } = clip;

            /// <summary>
            /// Starts at -1, which is no real gain, so a voice that was never given a gain cannot
            /// pass for a silent one.
            /// </summary>
            public float Gain { get; private set; } = -1;

            public bool IsPlaying { get; private set; }

            public void Play(bool loop)
            {
                if (owner.FailOnPlay)
                {
                    // The failure is recorded on the backend rather than thrown, and only the
                    // first is kept.
                    owner.Failure ??= new InvalidOperationException("device lost");
                    return;
                }

                IsPlaying = true;
            }

            public void Stop() => IsPlaying = false;

            public void SetGain(float gain) => Gain = gain;

            public void SetRate(float rate)
            {
            }

            public void Dispose()
            {
            }
        }
    }
}
