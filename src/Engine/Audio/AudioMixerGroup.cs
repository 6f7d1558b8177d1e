namespace BattleSandbox.Engine.Audio;

/// <summary>A bus of a mixer: sources routed here are attenuated by its volume and its parents'.</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? exposedParameter)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        ExposedParameter = exposedParameter;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>The name under which <see cref="AudioMixer.SetFloat"/> reaches this group's volume, if any.</summary>
    public string? ExposedParameter { get; }

    /// <summary>This group's own volume in decibels; −80 or less is silence.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = float.IsFinite(value) ? Math.Clamp(value, AudioMixer.SilenceDb, AudioMixer.MaxDb) : AudioMixer.SilenceDb;
    }

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g is not null; g = g.Parent) gain *= AudioMixer.DecibelsToLinear(g._volumeDb);
            return gain;
        }
    }

    public override string ToString() => $"AudioMixerGroup({Name})";
}
