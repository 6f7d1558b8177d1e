/*
 * Checks when an AudioSource counts as playing, using simulated time only. Two short clips are
 * generated up front, and Run steps the world in fixed 60 Hz frames, so play state follows from
 * the clip length, the pitch and the frames stepped. The main channel started by Play and the
 * shots started by PlayOneShot are tracked separately, and IsPlaying covers both. The last tests
 * follow a source through copying and destruction.
 */
using BattleSandbox.Engine.Audio;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Frame = 1f / 60f;
    private readonly World _world = new(new WorldOptions());
    private readonly AudioClip _half;  // half a second
    private readonly AudioClip _tenth;

    public AudioSourceTests()
    {
        var gen = new AudioClipGenerator(_world.Random);
        _half = gen.Tone("half", 440f, 0.5f);
        _tenth = gen.Noise("tenth", 0.1f);
    }

    private void Run(float seconds)
    {
        // Rounding keeps float error from dropping a frame: 0.25 s is 15 frames. Times off the
        // frame grid shift slightly, so 0.07 s runs 4 frames, about 0.067 s.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) _world.Step(Frame);
    }

    private AudioSource NewSource(AudioClip? clip = null)
    {
        var s = _world.CreateObject("src").AddComponent<AudioSource>();
        s.Clip = clip ?? _half;
        return s;
    }

    [Theory]
    [InlineData(1f, false, 0.45f, true)]
    [InlineData(1f, false, 0.55f, false)]
    [InlineData(2f, false, 0.2f, true)]    // twice as fast: a quarter second
    [InlineData(2f, false, 0.3f, false)]
    [InlineData(0.5f, false, 0.9f, true)]
    [InlineData(1f, true, 5f, true)]       // a loop plays until stopped
    public void Playback_lasts_the_clip_length_over_the_pitch(float pitch, bool loop, float after, bool playing)
    {
        var s = NewSource();
        s.Pitch = pitch;
        s.Loop = loop;
        s.Play();
        Assert.True(s.IsPlaying);
        // The values of after sit to either side of the expected end: at pitch 2 the half-second
        // clip ends at 0.25 s, so it still plays at 0.2 and is over at 0.3.
        Run(after);
        Assert.Equal(playing, s.IsPlaying);
    }

    [Fact]
    public void A_pitch_change_mid_play_keeps_the_position()
    {
        var s = NewSource();
        s.Play();
        Run(0.25f);
        s.Pitch = 0.5f;   // half the clip left, now at half speed: another 0.5 s
        Run(0.4f);
        Assert.True(s.IsPlaying);
        // 0.25 s at full speed plus 0.4 s at half speed is 0.25 + 0.2 = 0.45 s into the clip.
        // Applying the new pitch to the whole elapsed time would give 0.325 instead.
        Assert.Equal(0.45f, s.Time, 2);
        Run(0.15f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_channel()
    {
        var s = NewSource();
        s.Volume = 0.5f;
        s.PlayOneShot(_tenth, 0.4f);
        // The second shot starts at 0.05 s, so the two 0.1 s clips end at 0.1 s and 0.15 s. The
        // checks below fall at about 0.117 s, between those ends, and 0.167 s, after both.
        Run(0.05f);
        s.PlayOneShot(_tenth);
        var shots = s.OneShots;
        Assert.Equal(2, shots.Count);
        Assert.True(shots[1].Id > shots[0].Id);
        Assert.Equal(0.4f, shots[0].VolumeScale);
        Assert.False(s.IsMainPlaying);
        Assert.True(s.IsPlaying);

        Run(0.07f);
        Assert.True(s.IsPlaying);           // the second is still sounding
        Run(0.05f);
        Assert.False(s.IsPlaying);
        Run(0.5f);
        Assert.Empty(s.OneShots);           // forgotten once well over
    }

    [Fact]
    public void Stop_silences_the_main_channel_and_the_one_shots()
    {
        var s = NewSource();
        s.Loop = true;
        s.Play();
        s.PlayOneShot(_half);
        Run(0.1f);
        s.Stop();
        Assert.False(s.IsPlaying);
        // Stopped shots may still be in the list, so each is asked whether it sounds at the
        // current audio time.
        Assert.All(s.OneShots, v => Assert.False(v.IsPlayingAt(_world.Audio.Time)));
    }

    [Fact]
    public void Play_restarts_from_the_beginning_with_a_new_play_id()
    {
        var s = NewSource();
        s.Play();
        long first = s.PlayId;
        Run(0.4f);
        s.Play();
        Assert.NotEqual(first, s.PlayId);
        Assert.Equal(0f, s.Time);
        Run(0.4f);
        // 0.8 s have passed since the first Play, longer than the clip, but only 0.4 s since the
        // second. The source still plays only because Play moved the start.
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Sound_runs_on_while_the_game_is_paused()
    {
        var s = NewSource();
        s.Play();
        // A scale of 0 stops game time, so the half-second clip can only finish within 0.6 s if
        // audio follows unscaled time.
        _world.Time.TimeScale = 0f;
        Run(0.6f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Nothing_to_play_plays_nothing()
    {
        var s = _world.CreateObject("empty").AddComponent<AudioSource>();
        s.Play();
        s.PlayOneShot(null);
        Assert.False(s.IsPlaying);
        // With no clip, Play must not hand out an id, so PlayId keeps its starting value of 0.
        Assert.Equal(0, s.PlayId);
    }

    [Fact]
    public void A_copied_source_keeps_its_settings_and_plays_on_awake()
    {
        var template = new SceneObject("Music");
        var src = template.AddComponent<AudioSource>();
        src.Clip = _half;
        src.Loop = true;
        src.Volume = 0.3f;
        src.Pitch = 1.5f;
        src.PlayOnAwake = true;
        src.Output = _world.Audio.Mixer.FindGroup("Music");

        var copy = _world.Instantiate(template).GetComponent<AudioSource>()!;
        // Instantiate alone starts nothing; PlayOnAwake takes effect during the next step.
        Assert.False(copy.IsPlaying);
        _world.Step(Frame);

        Assert.True(copy.IsPlaying);
        Assert.Same(_half, copy.Clip);
        Assert.Equal((0.3f, 1.5f, true), (copy.Volume, copy.Pitch, copy.Loop));
        Assert.Same(src.Output, copy.Output);
        Assert.Contains(copy, _world.Audio.Sources);

        _world.Destroy(copy.SceneObject);
        _world.Step(Frame);
        Assert.DoesNotContain(copy, _world.Audio.Sources);
    }

    [Fact]
    public void A_destroyed_source_falls_silent_and_ignores_later_plays()
    {
        var s = NewSource();
        s.Loop = true;
        s.Play();
        s.PlayOneShot(_half);
        _world.Destroy(s.SceneObject);
        // The step lets the destroy complete, so the calls below act on a source that has already
        // left the world.
        _world.Step(Frame);

        Assert.False(s.IsPlaying);
        s.Play();
        s.PlayOneShot(_tenth);   // a stale reference kept by a sound list
        Assert.False(s.IsPlaying);
    }
}
