using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Audio;

/// <summary>
/// Makes the game's sounds in code: tones, pitch sweeps and noise bursts, each with a short fade
/// in and out so nothing clicks, and mixes of them (a shot is a noise burst over a falling sweep).
/// Noise draws from the random it is given, so a seeded world makes the same sounds every run.
/// </summary>
public sealed class AudioClipGenerator
{
    private readonly SeededRandom _random;

    public AudioClipGenerator(SeededRandom random, int sampleRate = AudioClip.DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        _random = random;
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>A steady tone.</summary>
    public AudioClip Tone(string name, float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f,
        float attack = 0.005f, float release = 0.05f) =>
        Sweep(name, frequency, frequency, seconds, wave, volume, attack, release);

    /// <summary>A tone whose pitch glides from one frequency to another (exponentially, as the ear hears pitch).</summary>
    public AudioClip Sweep(string name, float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f,
        float attack = 0.005f, float release = 0.05f)
    {
        int n = Frames(seconds);
        var s = new float[n];
        double phase = 0;
        float ratio = fromHz > 0f && toHz > 0f ? toHz / fromHz : 1f;
        for (int i = 0; i < n; i++)
        {
            float t = n > 1 ? i / (float)(n - 1) : 0f;
            float hz = ratio == 1f ? fromHz : fromHz * MathF.Pow(ratio, t);
            s[i] = Shape(wave, (float)phase) * volume * Envelope(i, n, attack, release);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
        }
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>
    /// White noise that dies away with time constant <paramref name="decay"/> seconds (0 = no decay);
    /// <paramref name="brightness"/> below 1 filters off the highs, for thuds rather than hisses.
    /// </summary>
    public AudioClip Noise(string name, float seconds, float volume = 0.5f, float decay = 0f, float brightness = 1f,
        float attack = 0.002f, float release = 0.02f)
    {
        int n = Frames(seconds);
        var s = new float[n];
        float k = Math.Clamp(brightness, 0.01f, 1f);
        float smooth = 0f;
        for (int i = 0; i < n; i++)
        {
            float white = _random.Value * 2f - 1f;
            smooth += (white - smooth) * k; // one-pole low-pass
            float fall = decay > 0f ? MathF.Exp(-i / (decay * SampleRate)) : 1f;
            s[i] = smooth * volume * fall * Envelope(i, n, attack, release);
        }
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>Adds clips sample by sample (all mono, at this generator's rate); the result is as long as the longest, clipped to −1..1.</summary>
    public AudioClip Mix(string name, params AudioClip[] clips)
    {
        int n = 0;
        foreach (var c in clips)
        {
            if (c.Channels != 1 || c.SampleRate != SampleRate)
                throw new ArgumentException($"'{c.Name}' is not mono at {SampleRate} Hz.", nameof(clips));
            n = Math.Max(n, c.FrameCount);
        }
        var s = new float[n];
        foreach (var c in clips)
        {
            var src = c.Samples.Span;
            for (int i = 0; i < src.Length; i++) s[i] += src[i];
        }
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return new AudioClip(name, s, SampleRate);
    }

    private int Frames(float seconds) => Math.Max(1, (int)MathF.Round(MathF.Max(0f, seconds) * SampleRate));

    /// <summary>Linear fade in over <paramref name="attack"/> s and out over <paramref name="release"/> s.</summary>
    private float Envelope(int i, int n, float attack, float release)
    {
        float a = attack * SampleRate, r = release * SampleRate;
        float g = 1f;
        if (a >= 1f && i < a) g = i / a;
        int fromEnd = n - 1 - i;
        if (r >= 1f && fromEnd < r) g = MathF.Min(g, fromEnd / r);
        return g;
    }

    private static float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        Waveform.Saw => 2f * phase - 1f,
        _ => MathF.Sin(phase * 2f * MathF.PI),
    };
}
