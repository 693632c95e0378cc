/*
 * Checks that audio played from disk in chunks is the same, sample for sample, as the clip held in
 * memory. A generated clip is saved as a WAV in a temporary folder and read back in streamed form,
 * then fed through a PcmStream by hand: Start, FillOne to read ahead, TryPeek to look at a chunk,
 * Release to give it up. The last test goes through SoundBank instead and checks which clips it
 * streams. Each test deletes the folder it made.
 */
using Gorvale.Engine.Audio;

namespace Gorvale.Engine.Tests.Audio;

public class StreamedClipTests
{
    // A stereo ramp whose every sample differs from its neighbours, so a lost, doubled or shifted chunk shows.
    private static AudioClip Ramp(string name, int frames)
    {
        // Two shorts per frame, interleaved for stereo, so 60,000 frames give 120,000 samples.
        var samples = new short[frames * 2];
        // Steps of 7 modulo 65521, a prime, give no value twice within 65,521 samples. Results run
        // from -32000 to 33520; those above 32767 wrap in the cast, and as the span is under
        // 65,536 they still meet no other value.
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)((i * 7) % 65521 - 32000);
        return new AudioClip(name, samples, 2);
    }

    /// <summary>
    /// The zero threshold makes even the 1,000-frame clip come back streamed. The caller owns the
    /// folder and must delete it, since the streamed clip reads from the file inside it.
    /// </summary>
    private static (AudioClip Memory, AudioClip Streamed, string Folder) Saved(int frames, int streamAbove = 0)
    {
        string folder = AudioTestSupport.TempFolder();
        var clip = Ramp("Song", frames);
        string path = Path.Combine(folder, "Song.wav");
        clip.SaveWav(path);
        return (clip, AudioClip.FromWavFile(path, "Song", streamAbove), folder);
    }

    // Plays the stream the way the device is fed: the head from memory, then chunks as the worker reads them.
    private static List<short> Play(AudioClip clip, bool loop, int chunksToTake)
    {
        var stream = new PcmStream(clip.Streamed!);
        var bytes = new List<byte>(clip.Streamed!.Head);
        stream.Start(loop);
        // Without looping, Drained ends the play; with looping, only the chunk count can end it.
        for (int taken = 0; taken < chunksToTake && !stream.Drained;)
        {
            while (stream.FillOne()) { }
            while (taken < chunksToTake && stream.TryPeek(out var chunk, out int length))
            {
                // The bytes are copied out before Release, because the chunk belongs to the stream
                // again afterwards.
                bytes.AddRange(chunk.AsSpan(0, length).ToArray());
                stream.Release();
                taken++;
            }
        }
        var samples = new List<short>(bytes.Count / 2);
        // Samples are 16-bit with the low byte first: bytes 0x34, 0x12 become 0x1234.
        for (int i = 0; i + 1 < bytes.Count; i += 2) samples.Add((short)(bytes[i] | (bytes[i + 1] << 8)));
        return samples;
    }

    [Theory]
    [InlineData(60_000)] // several chunks past the head
    [InlineData(22_050 + 100)] // just past the head
    [InlineData(1_000)] // all of it in the head
    public void A_streamed_clip_plays_every_sample_once_in_order_and_loops_without_a_seam(int frames)
    {
        var (memory, streamed, folder) = Saved(frames);
        try
        {
            Assert.False(streamed.SamplesLoaded);
            Assert.Equal(memory.FrameCount, streamed.FrameCount);
            Assert.Equal(memory.Samples, Play(streamed, loop: false, chunksToTake: int.MaxValue));

            // Looping: the clip twice over and some, joined sample for sample at each wrap.
            var looped = Play(streamed, loop: true, chunksToTake: 2 * (memory.Samples.Length * 2 / PcmStream.ChunkBytes) + 3);
            Assert.True(looped.Count > 2 * memory.Samples.Length, $"{looped.Count} samples");
            for (int i = 0; i < looped.Count; i++)
                Assert.True(memory.Samples[i % memory.Samples.Length] == looped[i], $"sample {i}");
            // Asking a streamed clip for Samples still gives the whole clip, after it has been
            // played twice.
            Assert.Equal(memory.Samples, streamed.Samples);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_new_play_throws_away_chunks_read_for_the_last_one()
    {
        var (memory, streamed, folder) = Saved(60_000);
        try
        {
            var stream = new PcmStream(streamed.Streamed!);
            stream.Start(loop: false);
            // Reads ahead until the stream takes no more. Only one chunk is released below, so any
            // others are still waiting when the second Start comes.
            while (stream.FillOne()) { }
            Assert.True(stream.TryPeek(out _, out _));
            stream.Release();
            stream.Start(loop: false);
            // Must come before the next FillOne: an empty queue here shows that Start itself
            // dropped the old chunks.
            Assert.False(stream.TryPeek(out _, out _));
            stream.FillOne();
            Assert.True(stream.TryPeek(out var chunk, out int length));
            // The first chunk after a restart follows the head again.
            int head = streamed.Streamed!.Head.Length;
            var expected = memory.ToPcmBytes().AsSpan(head, length).ToArray();
            Assert.Equal(expected, chunk.AsSpan(0, length).ToArray());
            stream.Stop();
            Assert.False(stream.FillOne());
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_bank_streams_the_music_and_holds_the_short_sounds()
    {
        string cache = AudioTestSupport.TempFolder();
        try
        {
            var names = new[] { "LevelTheme", "LevelAmbience", "Pop", "Bounce1" };
            var made = new SoundBank(AudioTestSupport.SoundsFolder(), cache, names);
            made.Generate();
            // Shares the cache folder with the first bank, which must have generated already; a
            // RenderedCount of 0 then means that every clip came from the cache.
            var read = new SoundBank(AudioTestSupport.SoundsFolder(), cache, names);
            read.Generate();
            Assert.Equal(0, read.RenderedCount);
            foreach (var bank in new[] { made, read })
            {
                foreach (var name in names)
                {
                    Assert.True(bank.TryGetClip(name, out var clip));
                    bool music = name is "LevelTheme" or "LevelAmbience";
                    Assert.Equal(music, clip.Streamed != null);
                    Assert.Equal(!music, clip.SamplesLoaded);
                }
            }
            made.TryGetClip("LevelTheme", out var a);
            read.TryGetClip("LevelTheme", out var b);
            Assert.Equal(a!.Samples, b!.Samples);
        }
        finally
        {
            Directory.Delete(cache, true);
        }
    }
}
