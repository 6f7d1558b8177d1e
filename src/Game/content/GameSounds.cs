using BattleSandbox.Engine.Audio;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Content;

/// <summary>
/// The game scene's sounds, made in code: the interface click "Sound_PressButton" on the mixer's
/// sound group, and a calm looping tune on its music group, under one <see cref="SoundDirector"/>.
/// </summary>
public static class GameSounds
{
    public const string MusicName = "Music";
    public const int MusicSampleRate = 22050;

    // PERF: clips never change once made, so every world shares one of each: the tune alone is
    // 1.7 MB of samples and the longest part of a scene's start-up to synthesise, which the battle lab
    // would pay again for each of its battles.
    private static readonly Lazy<AudioClip> SharedClick = new(Click);
    private static readonly Lazy<AudioClip> SharedTune = new(Tune);

    public static SoundDirector Build(Engine.Core.World world)
    {
        var mixer = world.Audio.Mixer;
        var root = world.CreateObject("Sounds");
        var director = root.AddComponent<SoundDirector>();

        var click = world.CreateObject(SoundDirector.PressButton, root.Transform);
        var clickSource = click.AddComponent<AudioSource>();
        clickSource.Clip = SharedClick.Value;
        clickSource.Volume = 0.7f;
        clickSource.Output = mixer.FindGroup("Sound");
        click.AddComponent<SoundManager>().Sound = clickSource;

        var music = world.CreateObject(MusicName, root.Transform);
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.Clip = SharedTune.Value;
        musicSource.Volume = 0.35f;
        musicSource.Loop = true;
        musicSource.PlayOnAwake = true;
        musicSource.Output = mixer.FindGroup("Music");
        music.AddComponent<SoundManager>().Sound = musicSource;
        return director;
    }

    /// <summary>A short soft tick: a high blip that drops in pitch, over in 60 ms.</summary>
    public static AudioClip Click()
    {
        const int rate = AudioClip.DefaultSampleRate;
        int n = rate * 60 / 1000;
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float hz = 1400f * MathF.Exp(-t * 25f) + 500f;
            phase += hz / rate;
            s[i] = MathF.Sin((float)(phase * 2 * Math.PI)) * MathF.Exp(-t * 60f) * 0.6f;
        }
        return new AudioClip(SoundDirector.PressButton, s, rate);
    }

    /// <summary>
    /// Eight bars over C, G, A minor and F at 96 beats a minute: a soft pad, a plucked arpeggio in
    /// eighths and a round bass on each beat. Every note ends inside the loop, so it repeats seamlessly.
    /// </summary>
    public static AudioClip Tune()
    {
        const int rate = MusicSampleRate;
        const float beat = 60f / 96f;
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 55, 59, 62 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 } };
        int bars = 8;
        int n = (int)(bars * 4 * beat * rate);
        var s = new float[n];
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            float barStart = bar * 4 * beat;
            foreach (var note in chord) AddNote(s, rate, Hz(note), barStart, 4 * beat, 0.035f, pad: true);
            for (int e = 0; e < 8; e++)
            {
                int note = chord[e % 3] + (e >= 4 ? 12 : 0);
                AddNote(s, rate, Hz(note), barStart + e * beat * 0.5f, beat * 0.9f, 0.09f, pad: false);
            }
            for (int b = 0; b < 4; b++)
                AddNote(s, rate, Hz(chord[0] - 24), barStart + b * beat, beat * 0.8f, 0.12f, pad: false);
        }
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return new AudioClip(MusicName, s, rate);
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static void AddNote(float[] s, int rate, float hz, float start, float length, float volume, bool pad)
    {
        int from = (int)(start * rate);
        int count = Math.Min((int)(length * rate), s.Length - from);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)rate;
            float u = i / (float)count;
            float x = t * hz;
            float value;
            if (pad)
            {
                // A rounded triangle, swelling in and out over the bar.
                float tri = 4f * MathF.Abs(x - MathF.Floor(x + 0.5f)) - 1f;
                value = tri * MathF.Sin(MathF.PI * u);
            }
            else
            {
                value = (MathF.Sin(2f * MathF.PI * x) + 0.3f * MathF.Sin(4f * MathF.PI * x)) * MathF.Exp(-t * 5f) * MathF.Min(1f, (1f - u) * 20f);
            }
            s[from + i] += value * volume * MathF.Min(1f, i / (rate * 0.004f));
        }
    }
}
