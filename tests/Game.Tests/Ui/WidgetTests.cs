/*
 * Checks small interface parts at two levels. Where a component can stand alone, a test builds a
 * tiny world in code, keeps the components in local variables and calls or steps them directly.
 * Where the effect depends on the whole interface, such as click sounds, press feedback and
 * opening panels, it starts the full game through the harness. Animated values are sampled over
 * several frames and compared with ranges, while resting values are compared closely or exactly.
 */
using System.Numerics;
using BattleSandbox.Engine.Animation;
using BattleSandbox.Engine.Audio;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Tests.Ui;

using World = BattleSandbox.Engine.Core.World;
using Window = BattleSandbox.Game.Ui.Window;

/// <summary>The small interface widgets: the count badge, windows, press feedback, spinners and self-destruction.</summary>
public sealed class WidgetTests
{
    /// <summary>
    /// Sixty steps make one second, the base of the step counts below.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>A world whose one scene is built by <paramref name="build"/>.</summary>
    internal static World SceneWith(Action<World> build)
    {
        var world = new World();
        world.Scenes.Register("S", build);
        // Loading runs the build action before it returns, which is why tests can use the
        // variables filled inside it straight afterwards.
        world.Scenes.Load("S");
        return world;
    }

    [Theory]
    [InlineData(0, false, "0")]
    [InlineData(-1, false, "-1")]
    [InlineData(-40, false, "-40")]
    [InlineData(1, true, "1")]
    [InlineData(12, true, "12")]
    public void A_badge_is_shown_exactly_while_its_count_is_above_0(int count, bool shown, string text)
    {
        Notify? notify = null;
        SceneWith(w =>
        {
            var canvas = InterfaceBuilder.CreateCanvas(w, "C");
            var badge = InterfaceBuilder.CreateImage(canvas.Transform, "Badge", InterfaceBuilder.Center, default, new(40f, 40f), Engine.Maths.Color.White);
            notify = canvas.SceneObject.AddComponent<Notify>();
            notify._Vis = badge.SceneObject;
            notify._TextCount = InterfaceBuilder.CreateLabel(badge.Transform, "Count", "", InterfaceBuilder.Center, default, new(40f, 40f));
        });
        // Loading the scene is enough to hide the badge, before any count was given.
        Assert.False(notify!._Vis!.ActiveSelf); // a fresh badge has nothing to count

        // Shows the badge first, so that for 0 and below the next call has to hide it again rather
        // than find it hidden already.
        notify.ShowNotify(5);
        notify.ShowNotify(count);
        Assert.Equal(shown, notify._Vis.ActiveSelf);
        // The text is written even when the badge is hidden, so -40 still yields "-40".
        Assert.Equal(text, notify._TextCount!.Text);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_window_toggles_its_body_and_hidden_objects_with_or_without_sounds_and_backdrop(bool sounds, bool backdrop)
    {
        // The two flags leave the sound and backdrop fields unset in some cases, and showing and
        // hiding must work without them.
        Window? window = null;
        SceneObject? hidden = null;
        AudioSource? show = null, hide = null;
        SceneWith(w =>
        {
            var body = w.CreateObject("Body");
            window = body.AddComponent<Window>();
            window.Anim = body.AddComponent<Animator>();
            hidden = w.CreateObject("ToolBar");
            window.HidedObjects.Add(hidden);
            if (backdrop) window.FadeObj = w.CreateObject("Fade");
            if (sounds)
            {
                // Half a second of silence; the test counts plays, so the content does not matter.
                var clip = new AudioClip("beep", new float[AudioClip.DefaultSampleRate / 2]);
                (window.SoundShow, show) = Sound(w, "Show", clip);
                (window.SoundHide, hide) = Sound(w, "Hide", clip);
            }
            // The body starts inactive, so showing the window has to activate it.
            body.SetActive(false);
        });

        window!.ShowWindow();
        Assert.True(window.Anim!.SceneObject.ActiveSelf);
        Assert.True(window.Anim.GetBool(Window.ShowParameter));
        Assert.False(hidden!.ActiveSelf);
        if (backdrop) Assert.True(window.FadeObj!.ActiveSelf);
        if (sounds) Assert.Single(show!.OneShots);

        window.HideWindow();
        // No step runs between the call and the check: the body goes inactive within the call
        // itself.
        Assert.False(window.Anim.SceneObject.ActiveSelf);
        Assert.False(window.Anim.GetBool(Window.ShowParameter));
        Assert.True(hidden.ActiveSelf);
        if (backdrop) Assert.False(window.FadeObj!.ActiveSelf);
        if (sounds) Assert.Single(hide!.OneShots);
    }

    /// <summary>
    /// Builds a sound manager on an object of its own and also hands back the source, whose list of
    /// one-shots lets the test count how often it was played.
    /// </summary>
    private static (SoundManager, AudioSource) Sound(World w, string name, AudioClip clip)
    {
        var obj = w.CreateObject(name);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        var sound = obj.AddComponent<SoundManager>();
        sound.Sound = source;
        return (sound, source);
    }

    /// <summary>
    /// The source behind the button press sound; its one-shots grow by one for each click heard.
    /// </summary>
    private static AudioSource ClickSource(GameHarness h) =>
        h.Find<SoundDirector>().GetSound(SoundDirector.PressButton)!.Sound!;

    [Fact]
    public void One_press_of_any_button_plays_exactly_one_click()
    {
        using var h = GameHarness.StartGame();
        var click = ClickSource(h);
        // Home leaves for the lobby at once when no frame runs: it is pressed below, the player's way.
        var buttons = h.World.FindObjectsOfType<Button>(includeInactive: true);
        // Makes sure that the search found the interface's buttons, as a loop over none would pass
        // without testing anything.
        Assert.True(buttons.Count > 20);
        foreach (var button in buttons)
        {
            if (button.Name == "HomeButton") continue;
            // Counts from the present total, because clicks from earlier buttons stay in the list.
            int before = click.OneShots.Count;
            button.OnClick.Invoke();
            Assert.True(before + 1 == click.OneShots.Count, $"'{button.Name}' played {click.OneShots.Count - before} clicks");
        }

        // Home, pressed outside a frame, leaves for the lobby at once; its press feedback finds nothing left to move.
        buttons.Single(b => b.Name == "HomeButton").OnClick.Invoke();
        Assert.Equal("Lobby", h.World.Scenes.ActiveScene);

        // And through the player's own path, where a click comes inside a frame: the Spawn button, Home.
        foreach (var name in new[] { "SpawnButton", "HomeButton" })
        {
            // A game of its own for each name, since Home leaves the scene and would take the
            // other button with it.
            using var fresh = GameHarness.StartGame();
            var freshClick = ClickSource(fresh);
            int start = freshClick.OneShots.Count;
            if (name == "HomeButton") fresh.Press("MenuButton");
            fresh.Press(name);
            // Home can be reached only through the menu, so two presses are made and two clicks
            // expected; the Spawn button needs one.
            Assert.Equal(start + (name == "HomeButton" ? 2 : 1), freshClick.OneShots.Count);
        }
    }

    [Fact]
    public void A_pressed_button_punches_and_comes_back_to_its_size()
    {
        using var h = GameHarness.StartGame();
        h.Restart().Dispose(); // not a first run: no attention pulse on the Spawn button
        using var again = h.Restart();
        var button = again.Button("NavigateButton").Transform;
        // Taken before the touch, as the size the button must come back to exactly.
        var rest = button.LocalScale;
        var center = button.SceneObject.GetComponent<RectTransform>()!.ScreenCenter;
        // The touch begins and ends on either side of a frame, so the game sees a real press and
        // release and not a direct call.
        again.BeginTouch(0, center);
        again.RunFrames(1);
        again.EndTouch(0);
        float smallest = float.MaxValue;
        // The feedback moves from frame to frame, so the smallest size over six frames is kept
        // instead of trusting a single one.
        for (int i = 0; i < 6; i++)
        {
            again.RunFrames(1);
            smallest = MathF.Min(smallest, button.LocalScale.X);
        }
        // From a resting scale of 1 this allows a low point between 0.89 and 0.98: a visible dip,
        // but not a collapse.
        Assert.InRange(smallest, rest.X - 0.11f, rest.X - 0.02f);
        again.RunSeconds(0.3f);
        Assert.Equal(rest, button.LocalScale);
    }

    [Theory]
    [InlineData("SettingsButton", "Settings/Vis/Panel", false)]
    [InlineData("MenuButton", "PauseMenu/Panel", true)]
    [InlineData("HelpButton", "Help/Panel", false)]
    [InlineData("SpawnButton", "SpawnManager/Tabs", false)]
    public void A_panel_opens_as_a_window_growing_into_place_even_while_paused(string buttonName, string panelPath, bool pauses)
    {
        using var h = GameHarness.StartGame();
        h.Press(buttonName);
        var panel = FindPath(h, panelPath);
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.Equal(pauses, h.World.Time.IsPaused);
        // Read before any time is run, when the panel must still be visibly smaller than its final
        // size.
        Assert.True(panel.LocalScale.X < 0.95f, $"scale {panel.LocalScale.X} right after opening");
        // For the pause menu this time passes while the world's clock is paused, so the growth
        // must not depend on that clock.
        h.RunSeconds(0.4f);
        Assert.Equal(1f, panel.LocalScale.X, 4);
        Assert.Equal(1f, panel.LocalScale.Y, 4);
    }

    /// <summary>
    /// Finds an object by name, then a descendant by path. Only the first slash splits:
    /// "Settings/Vis/Panel" becomes "Settings" and "Vis/Panel". An object with the right name but
    /// without that descendant is passed over, and the search throws when none fits.
    /// </summary>
    private static Transform FindPath(GameHarness h, string path)
    {
        var parts = path.Split('/', 2);
        foreach (var obj in h.World.Objects)
            if (obj.Name == parts[0] && obj.Transform.Find(parts[1]) is { } found) return found;
        throw new InvalidOperationException(path);
    }

    [Fact]
    public void The_spawn_button_pulses_on_a_first_run_until_pressed_and_not_on_a_later_run()
    {
        using var first = GameHarness.StartGame();
        var spawn = first.Button("SpawnButton").Transform;
        // Keeps the largest scale seen, since a pulse is rarely at its peak in the last frame.
        float most = 0f;
        for (int i = 0; i < 30; i++)
        {
            first.RunFrames(1);
            most = MathF.Max(most, spawn.LocalScale.X);
        }
        // The peak must be clearly visible yet stay at 1.1 at most; the extra 0.0001 allows for
        // float rounding.
        Assert.InRange(most, 1.05f, 1.1001f);
        first.Press("SpawnButton");
        first.RunSeconds(0.3f);
        Assert.Equal(1f, spawn.LocalScale.X, 4);
        // A further second shows that the pulse has ended for good and was not merely between two
        // beats.
        first.RunSeconds(1f);
        Assert.Equal(1f, spawn.LocalScale.X, 4);

        // Restarting continues from the first game's stored data, so this run no longer counts as
        // the first.
        using var later = first.Restart();
        var spawnLater = later.Button("SpawnButton").Transform;
        for (int i = 0; i < 30; i++)
        {
            later.RunFrames(1);
            Assert.Equal(Vector3.One, spawnLater.LocalScale);
        }
    }

    [Fact]
    public void Spinners_turn_whole_turns_at_their_pace()
    {
        RotateImage? image = null;
        RotateObj? obj = null;
        var world = SceneWith(w =>
        {
            var canvas = InterfaceBuilder.CreateCanvas(w, "C");
            image = InterfaceBuilder.CreateImage(canvas.Transform, "Wheel", InterfaceBuilder.Center, default, new(40f, 40f), Color.White)
                .SceneObject.AddComponent<RotateImage>();
            obj = w.CreateObject("Coin").AddComponent<RotateObj>();
        });
        for (int i = 0; i < 45; i++) world.Step(Dt); // 0.75 s
        // A quarter turn of the coin (3 s a turn); the image is an eighth of a turn clockwise... of 10 s: 27 degrees.
        var coinForward = obj!.Transform.Forward;
        // Measures the turn about the vertical axis from z towards x, so a forward of (1, 0, 0)
        // gives 90. The comparison is to whole degrees.
        Assert.Equal(90f, MathF.Atan2(coinForward.X, coinForward.Z) * Mathf.Rad2Deg, 0);
        var imageRight = image!.Transform.Right;
        Assert.Equal(-27f, MathF.Atan2(imageRight.Y, imageRight.X) * Mathf.Rad2Deg, 0);
        // 180 steps are 3 seconds, exactly one turn of the coin, so the same angle is expected
        // again.
        for (int i = 0; i < 180; i++) world.Step(Dt); // 3.75 s: the coin has come round again and goes on
        coinForward = obj.Transform.Forward;
        Assert.Equal(90f, MathF.Atan2(coinForward.X, coinForward.Z) * Mathf.Rad2Deg, 0);
    }

    [Fact]
    public void A_self_destroying_object_lasts_its_time_and_a_billboard_tips_only_about_x()
    {
        DestrAfterTime? timed = null;
        Bilboard? sign = null;
        var world = SceneWith(w =>
        {
            timed = w.CreateObject("Notice").AddComponent<DestrAfterTime>();
            var cam = w.CreateObject("Main Camera");
            cam.Tag = Tags.MainCamera;
            cam.AddComponent<Engine.Rendering.Camera>();
            // The camera stands to the side as well as above. A sign that faced it fully would
            // also turn sideways, which the check of its right axis would catch.
            cam.Transform.Position = new Vector3(3f, 10f, -8f);
            sign = w.CreateObject("Sign").AddComponent<Bilboard>();
        });
        // Brackets the lifetime: after 110 steps, about 1.83 s, the object must still exist, and
        // after 130, about 2.17 s, it must be gone.
        for (int i = 0; i < 110; i++) world.Step(Dt);
        Assert.True(timed!.SceneObject.Exists());
        for (int i = 0; i < 20; i++) world.Step(Dt);
        Assert.False(timed.SceneObject.Exists());

        // Only a turn about x: the sign's right stays the world's right.
        var right = sign!.Transform.Right;
        Assert.Equal(1f, right.X, 4);
        // Without this a sign that never turned would pass the check above.
        Assert.NotEqual(Quaternion.Identity, sign.Transform.Rotation);
    }

    [Fact]
    public void The_attack_relay_calls_its_listeners_and_vibration_says_once_that_the_desktop_cannot_buzz()
    {
        var log = new MemoryLogSink();
        AnimEvents? relay = null;
        var world = new World(new Engine.Core.WorldOptions { Log = LogWith(log) });
        world.Scenes.Register("S", w =>
        {
            relay = w.CreateObject("Body").AddComponent<AnimEvents>();
            // Two components but one expected line: the notice must not be repeated for each of
            // them.
            w.CreateObject("Buzz A").AddComponent<Vibration>();
            w.CreateObject("Buzz B").AddComponent<Vibration>();
        });
        world.Scenes.Load("S");
        int attacks = 0;
        relay!.AttackEvent.AddListener(() => attacks++);
        relay.Attack();
        Assert.Equal(1, attacks);
        Assert.Single(log.Lines, l => l.Message.Contains(Vibration.NoticeText));
    }

    /// <summary>
    /// Attaches the sink before the world gets the log, so that lines written while the scene loads
    /// are caught too.
    /// </summary>
    private static Log LogWith(MemoryLogSink sink)
    {
        var log = new Log();
        sink.Attach(log);
        return log;
    }
}
