namespace BattleSandbox.Engine.Audio;

/// <summary>
/// Groups that sources are routed to, each with a volume in decibels, and exposed parameters by
/// which settings reach those volumes ("SoundVolume", "MusicVolume"). A source's loudness is its own
/// volume × 10^(dB/20) of its group and each group above it; −80 dB is silence.
/// </summary>
public sealed class AudioMixer
{
    public const float SilenceDb = -80f;
    public const float MaxDb = 20f;

    private readonly List<AudioMixerGroup> _groups = new();

    public AudioMixer(string name = "Mixer", string masterParameter = "MasterVolume")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null, masterParameter);
        _groups.Add(Master);
    }

    /// <summary>The mixer the game uses: "Master" with "Music" and "Sound" under it, exposed as "MusicVolume" and "SoundVolume".</summary>
    public static AudioMixer CreateDefault()
    {
        var mixer = new AudioMixer("MainMixer");
        mixer.AddGroup("Music", exposedParameter: "MusicVolume");
        mixer.AddGroup("Sound", exposedParameter: "SoundVolume");
        return mixer;
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, string? exposedParameter = null)
    {
        if (FindGroup(name) is not null) throw new ArgumentException($"Mixer '{Name}' already has a group '{name}'.", nameof(name));
        if (exposedParameter is not null && FindByParameter(exposedParameter) is not null)
            throw new ArgumentException($"Mixer '{Name}' already exposes '{exposedParameter}'.", nameof(exposedParameter));
        if (parent is not null && parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent ?? Master, exposedParameter);
        _groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.Find(g => g.Name == name);

    /// <summary>Sets an exposed parameter in decibels; false when the mixer exposes no such name.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        var group = FindByParameter(parameter);
        if (group is null) return false;
        group.VolumeDb = decibels;
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        var group = FindByParameter(parameter);
        decibels = group?.VolumeDb ?? 0f;
        return group is not null;
    }

    /// <summary>Puts an exposed parameter back to 0 dB.</summary>
    public bool ClearFloat(string parameter) => SetFloat(parameter, 0f);

    public static float DecibelsToLinear(float decibels) =>
        decibels <= SilenceDb ? 0f : MathF.Pow(10f, decibels / 20f);

    public static float LinearToDecibels(float linear) =>
        linear <= 1e-4f ? SilenceDb : Math.Clamp(20f * MathF.Log10(linear), SilenceDb, MaxDb);

    private AudioMixerGroup? FindByParameter(string parameter) => _groups.Find(g => g.ExposedParameter == parameter);
}
