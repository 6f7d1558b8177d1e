using System.Buffers.Binary;

namespace BattleSandbox.Engine.Audio;

/// <summary>
/// A sound as float PCM (−1..1), interleaved when it has more than one channel. Made in code
/// (<see cref="AudioClipGenerator"/>) or read from a 16-bit PCM WAV file. Clips are shared assets
/// and never change once made.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private readonly float[] _samples;

    /// <summary>Makes a clip over <paramref name="samples"/>, which it keeps: do not change the array afterwards.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames.", nameof(samples));
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Samples, channels interleaved.</summary>
    public ReadOnlyMemory<float> Samples => _samples;

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => FrameCount / (float)SampleRate;

    public static AudioClip LoadWav(Storage.IFileSystem fs, string path) =>
        FromWav(Path.GetFileNameWithoutExtension(path), fs.ReadAllBytes(path));

    /// <summary>Reads a RIFF WAV file of 16-bit PCM, mono or stereo.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{name}' is not a WAV file.");

        int channels = 0, sampleRate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size < 0 || body + size > data.Length)
                throw new InvalidDataException($"'{name}': chunk runs past the end of the file.");
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"'{name}': format chunk too short.");
                int format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                // 0xFFFE is the extensible header; its sub-format is PCM for the files we accept.
                if (format != 1 && format != 0xFFFE) throw new InvalidDataException($"'{name}': only PCM WAV files are read (format {format}).");
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException($"'{name}': data before format.");
                if (bits != 16) throw new InvalidDataException($"'{name}': only 16-bit samples are read ({bits}-bit given).");
                if (channels is < 1 or > 2) throw new InvalidDataException($"'{name}': {channels} channels; mono or stereo only.");
                int frames = size / (2 * channels);
                var samples = new float[frames * channels];
                var pcm = data.Slice(body, frames * channels * 2);
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.Slice(i * 2, 2)) / 32768f;
                return new AudioClip(name, samples, sampleRate, channels);
            }
            pos = body + size + (size & 1); // chunks are padded to even sizes
        }
        throw new InvalidDataException($"'{name}': no sample data.");
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
