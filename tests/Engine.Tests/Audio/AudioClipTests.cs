/*
 * Checks clip generation and WAV reading against properties that can be worked out by hand:
 * length, pitch, peak level and sample values. Generated clips come from an AudioClipGenerator
 * built on a seeded random source, so each run sees the same samples. Pitch is measured by
 * counting sign changes rather than by comparing waveforms. WAV input is built in memory by one
 * small writer whose header arguments can be made to disagree with its data, which is how the
 * refused cases are produced.
 */
using System.Buffers.Binary;
using BattleSandbox.Engine.Audio;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Zero counts as positive here, so a silent stretch adds no crossings. A span of zero or one
    /// sample returns 0 because the loop never starts.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0f) != (s[i] < 0f)) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f, 0.5f)]
    [InlineData(Waveform.Square, 200f, 0.25f)]
    [InlineData(Waveform.Triangle, 1000f, 0.1f)]
    [InlineData(Waveform.Saw, 300f, 0.2f)]
    public void A_tone_has_its_length_and_its_pitch(Waveform wave, float hz, float seconds)
    {
        var clip = new AudioClipGenerator(new SeededRandom(1)).Tone("t", hz, seconds, wave, volume: 0.5f, attack: 0f, release: 0f);
        Assert.Equal((int)MathF.Round(seconds * 44100), clip.FrameCount);
        Assert.Equal(seconds, clip.Length, 4);
        // Each cycle crosses zero twice, so 440 Hz for 0.5 s gives 2 * 440 * 0.5 = 440 crossings.
        // The margin of 2 below allows for crossings lost or gained at the clip's ends.
        float expected = 2f * hz * seconds;
        Assert.InRange(ZeroCrossings(clip.Samples.Span), expected - 2, expected + 2);
        foreach (float v in clip.Samples.Span) Assert.InRange(v, -0.5f, 0.5f);
    }

    [Fact]
    public void Clips_fade_in_and_out_so_they_do_not_click()
    {
        // Attack and release are left at their defaults here. A square wave has no small values of
        // its own, so zeros at both ends can only come from the fades.
        var clip = new AudioClipGenerator(new SeededRandom(1)).Tone("t", 440f, 0.2f, Waveform.Square);
        var s = clip.Samples.Span;
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        Assert.True(MathF.Abs(s[s.Length / 2]) > 0.4f);
    }

    [Fact]
    public void A_sweep_rises_when_asked()
    {
        var clip = new AudioClipGenerator(new SeededRandom(1)).Sweep("s", 200f, 2000f, 0.5f);
        var s = clip.Samples.Span;
        int half = s.Length / 2;
        // A steady pitch would give a ratio near 1. A straight rise from 200 to 2000 Hz averages
        // 650 Hz and then 1550 Hz, a ratio of about 2.4, which clears the factor of 2.
        Assert.True(ZeroCrossings(s[half..]) > 2 * ZeroCrossings(s[..half]));
    }

    [Fact]
    public void Noise_replays_from_the_same_seed_and_decays()
    {
        // Each clip gets its own generator and its own random source; a shared one would have
        // moved on before the second clip was made.
        var a = new AudioClipGenerator(new SeededRandom(5)).Noise("shot", 0.3f, 0.8f, decay: 0.05f);
        var b = new AudioClipGenerator(new SeededRandom(5)).Noise("shot", 0.3f, 0.8f, decay: 0.05f);
        Assert.True(a.Samples.Span.SequenceEqual(b.Samples.Span));

        static float Rms(ReadOnlySpan<float> s)
        {
            double sum = 0;
            foreach (float v in s) sum += v * v;
            return (float)Math.Sqrt(sum / s.Length);
        }
        var samples = a.Samples.Span;
        // Compares loudness over the first and last 2000 samples, about 45 ms each at 44100 Hz. An
        // average is needed because single noise samples can be near zero anywhere.
        Assert.True(Rms(samples[..2000]) > 10f * Rms(samples[^2000..]));
    }

    [Fact]
    public void A_mix_is_as_long_as_its_longest_part_and_stays_in_range()
    {
        var gen = new AudioClipGenerator(new SeededRandom(2));
        // The tone alone peaks near 0.9, so adding noise on top can pass 1; that is what puts the
        // range check below to work.
        var mix = gen.Mix("hit", gen.Tone("a", 100f, 0.2f, Waveform.Square, 0.9f), gen.Noise("b", 0.1f, 0.9f));
        Assert.Equal((int)(0.2f * 44100), mix.FrameCount);
        foreach (float v in mix.Samples.Span) Assert.InRange(v, -1f, 1f);
    }

    // A minimal WAV writer for the fixtures: RIFF, fmt, an extra chunk to skip, data.
    private static byte[] Wav(short[] samples, int channels, int rate = 22050, int bits = 16, int format = 1, bool oddChunk = false)
    {
        using var ms = new MemoryStream();
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); ms.Write(b); }
        void U16(ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); ms.Write(b); }
        // The RIFF size is written as 0, so these fixtures load only while the reader does not
        // depend on that field.
        ms.Write("RIFF"u8); U32(0); ms.Write("WAVE"u8);
        ms.Write("fmt "u8); U32(16); U16((ushort)format); U16((ushort)channels); U32((uint)rate);
        U32((uint)(rate * channels * bits / 8)); U16((ushort)(channels * bits / 8)); U16((ushort)bits);
        // The chunk declares 3 bytes but takes up 4, since RIFF chunks start on even offsets. A
        // reader that moved on by the declared size alone would look for "data" one byte early.
        if (oddChunk) { ms.Write("LIST"u8); U32(3); ms.Write("abc"u8); ms.WriteByte(0); }
        // The size is 2 bytes per sample whatever bits says, so passing bits: 8 changes the header
        // and not the data.
        ms.Write("data"u8); U32((uint)(samples.Length * 2));
        foreach (var s in samples) U16(unchecked((ushort)s));
        return ms.ToArray();
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]   // an odd-sized chunk before the data is skipped with its pad byte
    public void A_16_bit_wav_reads_back_as_the_same_samples(int channels, bool oddChunk)
    {
        short[] pcm = { 0, 16384, -16384, 32767, -32768, 1000 };
        var clip = AudioClip.FromWav("w", Wav(pcm, channels, oddChunk: oddChunk));
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(pcm.Length / channels, clip.FrameCount);
        var s = clip.Samples.Span;
        // Samples stay interleaved, so one index serves mono and stereo. 16384 becomes 0.5 and
        // -32768 becomes -1; dividing by a power of two is exact in a float, so no tolerance is
        // needed.
        for (int i = 0; i < pcm.Length; i++) Assert.Equal(pcm[i] / 32768f, s[i]);
    }

    [Fact]
    public void Files_that_are_not_16_bit_pcm_wav_are_refused()
    {
        var good = Wav(new short[] { 1, 2, 3, 4 }, 1);
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x", "not a wav file at all"u8));
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x", Wav(new short[] { 1, 2 }, 1, bits: 8)));
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x", Wav(new short[] { 1, 2 }, 1, format: 3)));
        // Four samples make 8 data bytes; cutting 3 leaves 5 while the header still promises 8.
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x", good.AsSpan(0, good.Length - 3)));
    }

    [Fact]
    public void A_wav_file_loads_from_disk_under_its_file_name()
    {
        // The unique name keeps test runs that overlap from writing to or deleting each other's
        // file.
        string path = Path.Combine(Path.GetTempPath(), $"click-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, Wav(new short[] { 100, -100 }, 1));
        try
        {
            var clip = AudioClip.LoadWav(Engine.Storage.LocalFileSystem.Instance, path);
            Assert.StartsWith("click-", clip.Name);
            Assert.Equal(2, clip.FrameCount);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
