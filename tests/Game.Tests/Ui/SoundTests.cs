/*
 * Most of these tests build a small world with Fixture, which registers and loads a scene holding
 * a SoundDirector and one SoundManager per name, and then move time by hand with World.Step.
 * Playback is judged by the source's OneShots list, by isPlaying and by the volume, so nothing has
 * to be heard. Because clips, guards and fades depend on elapsed time, the number of steps between
 * two calls is part of each test. The last test starts the full game instead, to check how the
 * real scene routes its click and its music.
 */
using BattleSandbox.Engine.Audio;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Tests.Ui;

using World = BattleSandbox.Engine.Core.World;

/// <summary>The named sounds: lookups, the anti-repeat window, play-unless-playing, fades.</summary>
public sealed class SoundTests
{
    /// <summary>
    /// Step takes seconds, so 60 steps of this size make one second of world time.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>A director with sounds of the given names (a 0.5 s clip each), in this order.</summary>
    private static (World World, SoundDirector Director, List<SoundManager> Sounds) Fixture(params string[] names)
    {
        var world = new World();
        // The scene callback fills this in, so it stays null until Load has run; the return below
        // relies on that order.
        SoundDirector? director = null;
        var sounds = new List<SoundManager>();
        world.Scenes.Register("S", w =>
        {
            var root = w.CreateObject("Sounds");
            director = root.AddComponent<SoundDirector>();
            // Half a sample rate's worth of zero samples gives a silent clip of 0.5 s, which the
            // sounds of one fixture share.
            var clip = new AudioClip("beep", new float[AudioClip.DefaultSampleRate / 2]);
            foreach (var name in names)
            {
                var obj = w.CreateObject(name, root.Transform);
                var source = obj.AddComponent<AudioSource>();
                source.Clip = clip;
                // A volume other than 1 lets the fade test tell a return to the source's own
                // volume from a rise to full volume.
                source.Volume = 0.8f;
                var sound = obj.AddComponent<SoundManager>();
                sound.Sound = source;
                sounds.Add(sound);
            }
        });
        world.Scenes.Load("S");
        return (world, director!, sounds);
    }

    [Fact]
    public void A_name_no_sound_bears_plays_nothing_and_finds_nothing()
    {
        var (_, director, sounds) = Fixture("A");
        Assert.Null(director.PlaySound("B"));
        Assert.Null(director.GetSound("B"));
        director.StopSound("B");
        Assert.False(sounds[0].isPlaying);
    }

    [Fact]
    public void Of_two_sounds_with_one_name_the_first_in_the_hierarchy_answers_and_a_destroyed_one_is_skipped()
    {
        var (world, director, sounds) = Fixture("Same", "Same");
        Assert.Same(sounds[0], director.PlaySound("Same"));
        Assert.True(sounds[0].isPlaying);
        Assert.False(sounds[1].isPlaying);
        sounds[0].Destr(0f);
        // This step lets the destruction take effect before the name is looked up again.
        world.Step(Dt);
        Assert.Same(sounds[1], director.GetSound("Same"));
        Assert.Same(sounds[1], director.PlaySound("Same"));
        Assert.True(sounds[1].isPlaying);
    }

    [Fact]
    public void With_waitEnd_a_second_request_while_the_first_still_sounds_is_dropped()
    {
        var (world, _, sounds) = Fixture("A");
        var a = sounds[0];
        a.PlaySound(waitEnd: true, withChatter: false);
        world.Step(Dt);
        a.PlaySound(waitEnd: true, withChatter: false);
        Assert.Single(a.Sound!.OneShots);
        a.PlaySound(waitEnd: false, withChatter: false);
        Assert.Equal(2, a.Sound.OneShots.Count);
        // 40 steps are about 0.67 s, longer than the 0.5 s clip, so both earlier voices have ended
        // and waitEnd no longer holds the request back.
        for (int i = 0; i < 40; i++) world.Step(Dt);
        a.PlaySound(waitEnd: true, withChatter: false);
        // Looking for a voice that sounds at this moment, rather than counting, leaves open
        // whether finished voices stay in the list.
        Assert.Contains(a.Sound.OneShots, v => v.IsPlayingAt(world.Time.UnscaledTime));
    }

    [Fact]
    public void A_chatter_guarded_play_blocks_every_play_for_50_ms_even_when_it_was_skipped_itself()
    {
        var (world, _, sounds) = Fixture("A");
        var a = sounds[0];
        a.PlaySound(waitEnd: false, withChatter: false);
        // Skipped because the first still sounds, yet it raises the guard.
        a.PlaySound(waitEnd: true, withChatter: true);
        Assert.Single(a.Sound!.OneShots);
        a.PlaySound(waitEnd: false, withChatter: false);
        Assert.Single(a.Sound.OneShots);
        // The guard was raised at time 0. At 0.03 s it still blocks, and at 0.06 s it has run out.
        // The blocked call in between does not prolong it, or the last play would be dropped too.
        world.Step(0.03f);
        a.PlaySound(waitEnd: false, withChatter: false);
        Assert.Single(a.Sound.OneShots);
        world.Step(0.03f);
        a.PlaySound(waitEnd: false, withChatter: false);
        Assert.Equal(2, a.Sound.OneShots.Count);
    }

    [Fact]
    public void A_fade_out_keeps_the_source_playing_at_almost_no_volume_and_a_fade_in_rises_to_its_first_volume()
    {
        var (world, _, sounds) = Fixture("A");
        var a = sounds[0];
        // The test runs for about 18 s on a 0.5 s clip, so without looping the source would fall
        // silent long before the last checks.
        a.Sound!.Loop = true;
        a.PlaySoundLoop();
        a.PlayFadeOut();
        // 2 s cover about 63 % of the way, 6 s about 95 %.
        for (int i = 0; i < 120; i++) world.Step(Dt);
        // After 2 s about 37 % of 0.8 is left, roughly 0.29; the bounds are 0.264 and 0.32.
        Assert.InRange(a.Volume, 0.8f * 0.33f, 0.8f * 0.4f);
        for (int i = 0; i < 600; i++) world.Step(Dt);
        Assert.True(a.Volume < 0.01f);
        // Fading out lowers the volume but does not stop the source, so callers cannot take
        // isPlaying as a sign that it is audible.
        Assert.True(a.isPlaying);

        a.PlayFadeIn();
        // The fade-in restarts from exactly 0, whatever the fade-out had left. After 6 s it is
        // near 0.76, inside the range of 0.744 to 0.8 checked below.
        Assert.Equal(0f, a.Volume);
        for (int i = 0; i < 360; i++) world.Step(Dt);
        Assert.InRange(a.Volume, 0.8f * 0.93f, 0.8f);
        Assert.True(a.Sound.IsMainPlaying);
    }

    [Fact]
    public void A_delayed_play_plays_the_clip_once_after_the_delay()
    {
        var (world, _, sounds) = Fixture("A");
        var a = sounds[0];
        a.PlaySound(0.5f);
        // 20 steps reach 0.33 s, short of the 0.5 s delay; the next 20 reach 0.67 s, past it.
        for (int i = 0; i < 20; i++) world.Step(Dt);
        Assert.Empty(a.Sound!.OneShots);
        for (int i = 0; i < 20; i++) world.Step(Dt);
        Assert.Single(a.Sound.OneShots);
    }

    [Fact]
    public void The_game_scene_has_the_click_on_the_sound_group_and_looping_music_on_the_music_group()
    {
        using var h = GameHarness.StartGame();
        var director = h.Find<SoundDirector>();
        var click = director.GetSound(SoundDirector.PressButton)!;
        var music = director.GetSound(Game.Content.GameSounds.MusicName)!;
        Assert.Equal("Sound", click.Sound!.Output!.Name);
        Assert.Equal("Music", music.Sound!.Output!.Name);
        h.RunFrames(2);
        Assert.True(music.Sound.IsMainPlaying);
        Assert.True(music.Sound.Loop);
        Assert.True(music.Sound.Clip!.Length > 5f);
        // Any in-game button clicks.
        h.Press("MenuButton");
        Assert.NotEmpty(click.Sound.OneShots);
        // The menu has stopped game time, yet the click was still requested, so button sounds must
        // not wait for scaled time.
        Assert.Equal(0f, h.World.Time.TimeScale);
    }
}
