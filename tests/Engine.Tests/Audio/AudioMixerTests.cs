/*
 * Checks how mixer levels in decibels become the volume a source is heard at. Each test sets
 * exposed parameters on the world's mixer and reads EffectiveVolume, which combines the source's
 * own volume, its mute flag and the gain of the groups above it. No frame is stepped, so a new
 * level has to show at once.
 */
using BattleSandbox.Engine.Audio;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so levels set in one case do
    /// not carry over to the next.
    /// </summary>
    private readonly World _world = new(new WorldOptions());

    private AudioSource NewSource(string group, float volume)
    {
        var source = _world.CreateObject("Sound_PressButton").AddComponent<AudioSource>();
        source.Volume = volume;
        // A name with no group gives null, which leaves the source outside the mixer; one test
        // below relies on that.
        source.Output = _world.Audio.Mixer.FindGroup(group);
        return source;
    }

    [Theory]
    [InlineData("Sound", "SoundVolume", 0f, 0.8f, 0.8f)]       // switch on: the source's own volume
    [InlineData("Sound", "SoundVolume", -80f, 0.8f, 0f)]       // switch off: silence
    [InlineData("Sound", "SoundVolume", -200f, 1f, 0f)]        // below the floor is silence too
    [InlineData("Music", "MusicVolume", -80f, 1f, 0f)]
    [InlineData("Music", "MusicVolume", -6.0206f, 1f, 0.5f)]   // 10^(dB/20)
    [InlineData("Sound", "SoundVolume", -20f, 0.5f, 0.05f)]
    [InlineData("Sound", "MusicVolume", -80f, 0.7f, 0.7f)]     // another group's switch leaves it alone
    public void An_exposed_parameter_scales_the_sources_of_its_group(string group, string parameter, float db, float volume, float expected)
    {
        var source = NewSource(group, volume);
        Assert.True(_world.Audio.Mixer.SetFloat(parameter, db));
        Assert.Equal(expected, source.EffectiveVolume, 4);
    }

    [Fact]
    public void The_chain_of_groups_multiplies()
    {
        var source = NewSource("Sound", 1f);
        _world.Audio.Mixer.SetFloat("MasterVolume", -6.0206f);
        _world.Audio.Mixer.SetFloat("SoundVolume", -6.0206f);
        // -6.0206 dB is a gain of 0.5, so master and group together give 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, source.EffectiveVolume, 3);

        _world.Audio.Mixer.SetFloat("MasterVolume", -80f);
        // This compares exactly: -80 dB by the plain formula would be 0.0001, so the floor has to
        // yield a true zero.
        Assert.Equal(0f, source.EffectiveVolume);
    }

    [Fact]
    public void A_source_outside_the_mixer_and_a_muted_source()
    {
        var free = NewSource("nothing", 0.6f);
        Assert.Null(free.Output);
        _world.Audio.Mixer.SetFloat("MasterVolume", -80f);
        Assert.Equal(0.6f, free.EffectiveVolume);
        free.Mute = true;
        Assert.Equal(0f, free.EffectiveVolume);
    }

    [Fact]
    public void Parameters_read_back_and_unknown_names_are_refused()
    {
        var mixer = _world.Audio.Mixer;
        Assert.True(mixer.GetFloat("SoundVolume", out float start));
        Assert.Equal(0f, start);
        mixer.SetFloat("SoundVolume", -80f);
        Assert.True(mixer.GetFloat("SoundVolume", out float now));
        Assert.Equal(-80f, now);

        Assert.False(mixer.SetFloat("EffectsVolume", -80f));
        Assert.False(mixer.GetFloat("EffectsVolume", out _));
        // Group names must be unique, as they are the key that FindGroup looks up.
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Sound"));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-80f, 0f)]
    [InlineData(20f, 10f)]
    [InlineData(-40f, 0.01f)]
    public void Decibels_and_linear_gain_convert_both_ways(float db, float linear)
    {
        Assert.Equal(linear, AudioMixer.DecibelsToLinear(db), 4);
        // A gain of 0 has no finite logarithm, so it has to come back as the -80 dB floor.
        Assert.Equal(db, AudioMixer.LinearToDecibels(linear), 3);
    }
}
