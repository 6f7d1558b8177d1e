using BattleSandbox.Engine.Timing;

namespace BattleSandbox.Engine.Audio;

/// <summary>Sound sources and the mixer; a backend plays what they describe.</summary>
public sealed class AudioSystem
{
    private readonly GameTime _time;
    private readonly List<AudioSource> _sources = new();
    private long _nextId;

    internal AudioSystem(GameTime time) => _time = time;

    /// <summary>The world's mixer: "Master", "Music", "Sound"; exposes "MasterVolume", "MusicVolume", "SoundVolume".</summary>
    public AudioMixer Mixer { get; } = AudioMixer.CreateDefault();

    /// <summary>Every source in the world, in creation order.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Seconds on the clock that playback runs on (the world's unscaled time).</summary>
    public double Time => _time.UnscaledTime;

    internal long NextId() => ++_nextId;

    internal void Add(AudioSource source) => _sources.Add(source);

    internal void Remove(AudioSource source) => _sources.Remove(source);
}
