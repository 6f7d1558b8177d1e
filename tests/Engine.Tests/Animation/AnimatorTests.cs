/*
 * Pins down how an animator resolves clips, keeps parameters and runs its clock. The tests build a
 * small controller or override, attach it to an animator in a real world, step that world frame by
 * frame and read the results back. Clip lookups need no stepping, while clock tests depend on the
 * number of steps, the time scale and the animator's speed. xUnit constructs the class anew for
 * each test, so the world and the controller are never shared between tests.
 */
using BattleSandbox.Engine.Animation;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Tests.Animation;

public class AnimatorTests
{
    private const float Frame = 1f / 60f;
    private readonly World _world = new(new WorldOptions());
    private readonly AnimationClip _idle = new("Idle", 1f, loop: true);
    private readonly AnimationClip _walk = new("Walk", 0.6f, loop: true);
    private readonly AnimationClip _punch = new("Punch", 0.4f);
    private readonly AnimationClip _die = new("Die", 1.2f);
    private readonly AnimatorController _mobController;

    public AnimatorTests()
    {
        // Slots are looked up by the first argument, not by the clip's own name: the clip called
        // Punch sits in slot MobDefaultATTACK. Both parameters are declared without a default.
        _mobController = new AnimatorController("Mob")
            .AddClip("Idle", _idle)
            .AddClip("Walk", _walk)
            .AddClip("MobDefaultATTACK", _punch)
            .AddClip("Die", _die)
            .AddInteger("Animation")
            .AddBool("Attack");
    }

    /// <summary>
    /// Steps the world in whole frames, so 0.5 seconds is 30 steps of 1/60. Rounding matters:
    /// truncating a quotient that lands just under 30 would lose a frame.
    /// </summary>
    private void Run(float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) _world.Step(Frame);
    }

    private Animator NewAnimator()
    {
        var a = _world.CreateObject("mob").AddComponent<Animator>();
        a.Controller = _mobController;
        return a;
    }

    [Fact]
    public void An_override_replaces_only_the_named_clip()
    {
        var rifle = new AnimationClip("RifleShot", 0.3f);
        var animator = NewAnimator();

        var over = new AnimatorOverrideController(_mobController) { ["MobDefaultATTACK"] = rifle };
        animator.Controller = over;

        Assert.Same(rifle, animator.GetClip("MobDefaultATTACK"));
        Assert.Same(_idle, animator.GetClip("Idle"));
        Assert.Same(_walk, animator.GetClip("Walk"));
        Assert.Same(_die, animator.GetClip("Die"));
        // An override offers the same slots as its base, including those it leaves alone.
        Assert.Equal(_mobController.ClipSlots, over.ClipSlots);
        Assert.Same(_punch, _mobController.GetClip("MobDefaultATTACK")); // the shared base is untouched
    }

    [Fact]
    public void Each_override_is_its_own_and_null_falls_back_to_the_base()
    {
        var knife = new AnimationClip("Knife");
        var a = new AnimatorOverrideController(_mobController) { ["MobDefaultATTACK"] = knife };
        var b = new AnimatorOverrideController(_mobController);
        Assert.Same(knife, a.GetClip("MobDefaultATTACK"));
        Assert.Same(_punch, b.GetClip("MobDefaultATTACK"));

        // Assigning null removes the override, so the lookup reaches the base's punch again.
        a["MobDefaultATTACK"] = null;
        Assert.Same(_punch, a.GetClip("MobDefaultATTACK"));
        Assert.False(a.IsOverridden("MobDefaultATTACK"));
    }

    [Fact]
    public void Overriding_a_slot_the_base_lacks_is_refused()
    {
        var over = new AnimatorOverrideController(_mobController);
        Assert.Throws<ArgumentException>(() => over["Jump"] = _walk);
        // The refused assignment leaves nothing behind, and looking up an unknown slot gives null
        // instead of throwing.
        Assert.Null(over.GetClip("Jump"));
    }

    [Fact]
    public void Parameter_values_survive_a_swap_to_an_override_controller()
    {
        var animator = NewAnimator();
        animator.SetInteger("Animation", 1);
        animator.SetBool("Attack", true);

        // Swapping controllers while values are set must not reset them; otherwise a mob changing
        // weapon clips would drop out of its current state.
        animator.Controller = new AnimatorOverrideController(_mobController) { ["MobDefaultATTACK"] = _walk };

        Assert.Equal(1, animator.GetInteger("Animation"));
        Assert.True(animator.GetBool("Attack"));
    }

    [Fact]
    public void Declared_defaults_apply_and_unknown_parameters_read_as_zero()
    {
        // The defaults are all non-zero, so they cannot be confused with the zero or false that an
        // unknown name reads as.
        var controller = new AnimatorController("Window").AddBool("show", true).AddFloat("speed", 0.5f).AddInteger("count", 4);
        var animator = _world.CreateObject("window").AddComponent<Animator>();
        animator.Controller = controller;

        Assert.True(animator.GetBool("show"));
        Assert.Equal(0.5f, animator.GetFloat("speed"));
        Assert.Equal(4, animator.GetInteger("count"));
        Assert.Equal(0, animator.GetInteger("missing"));
        Assert.False(animator.GetBool("missing2"));
        // Reading an unknown parameter does not declare it.
        Assert.False(animator.HasParameter("missing"));
    }

    [Fact]
    public void A_parameter_keeps_its_kind()
    {
        // Animation was declared as an integer and Attack as a bool; using the wrong kind throws
        // on writes and reads alike, unlike an undeclared name, which reads quietly as zero.
        var animator = NewAnimator();
        Assert.Throws<InvalidOperationException>(() => animator.SetBool("Animation", true));
        Assert.Throws<InvalidOperationException>(() => animator.GetInteger("Attack"));
    }

    [Fact]
    public void The_time_since_a_change_counts_real_changes_on_scaled_time()
    {
        var animator = NewAnimator();
        animator.SetInteger("Animation", 1);
        Run(0.5f);
        Assert.Equal(0.5f, animator.TimeSinceChanged("Animation"), 2);

        // Setting an equal value does not restart the count, so it goes on from 0.5 to 0.75.
        animator.SetInteger("Animation", 1); // same value: the walk goes on
        Run(0.25f);
        Assert.Equal(0.75f, animator.TimeSinceChanged("Animation"), 2);

        animator.SetInteger("Animation", 3);
        Assert.Equal(0f, animator.TimeSinceChanged("Animation"));
        // At scale 0 the 60 steps add nothing; at scale 2 the 30 steps below add 1 second.
        _world.Time.TimeScale = 0f;
        Run(1f);
        Assert.Equal(0f, animator.TimeSinceChanged("Animation"));

        _world.Time.TimeScale = 2f;
        Run(0.5f);
        Assert.Equal(1f, animator.TimeSinceChanged("Animation"), 2);
    }

    [Fact]
    public void An_inactive_animator_holds_its_clock()
    {
        // The change is made before the object is switched off, so a clock that kept running would
        // show about 1 second here.
        var animator = NewAnimator();
        animator.SetBool("Attack", true);
        animator.SceneObject.SetActive(false);
        Run(1f);
        Assert.Equal(0f, animator.TimeSinceChanged("Attack"));
    }

    [Fact]
    public void The_clock_runs_only_while_active_enabled_and_under_active_parents_at_its_own_speed()
    {
        var parent = _world.CreateObject("parent");
        var animator = _world.CreateObject("mob", parent.Transform).AddComponent<Animator>();
        animator.Controller = _mobController;
        Run(0.5f);
        Assert.Equal(0.5f, animator.Time, 3);

        // Two pauses in a row, first through the parent and then through the component; one
        // assertion covers both, as either leaking time would push the clock past 0.5.
        parent.SetActive(false);
        Run(0.5f);
        parent.SetActive(true);
        animator.Enabled = false;
        Run(0.25f);
        animator.Enabled = true;
        Assert.Equal(0.5f, animator.Time, 3);

        // Speed multiplies the step: 0.25 seconds at speed 2 adds 0.5, giving 1, and speed 0
        // freezes the clock there.
        animator.Speed = 2f;
        Run(0.25f);
        Assert.Equal(1f, animator.Time, 3);
        animator.Speed = 0f;
        Run(1f);
        Assert.Equal(1f, animator.Time, 3);
    }

    [Fact]
    public void A_trigger_is_consumed_once()
    {
        var animator = NewAnimator();
        // Hit is not declared in the controller, yet it can be set. IsTriggerSet only looks;
        // ConsumeTrigger clears it, so a second call returns false.
        animator.SetTrigger("Hit");
        Assert.True(animator.IsTriggerSet("Hit"));
        Assert.True(animator.ConsumeTrigger("Hit"));
        Assert.False(animator.ConsumeTrigger("Hit"));
        Assert.False(animator.IsTriggerSet("Hit"));
    }

    [Fact]
    public void A_copy_of_a_template_shares_the_controller_and_starts_from_its_defaults()
    {
        // The template is created outside the world. Its controller is shared by reference, but
        // the 3 set on it is not carried over: the copy reads 0.
        var template = new SceneObject("MobTemplate");
        var original = template.AddComponent<Animator>();
        original.Controller = _mobController;
        original.SetInteger("Animation", 3);

        var copy = _world.Instantiate(template).GetComponent<Animator>()!;

        Assert.Same(_mobController, copy.Controller);
        Assert.Equal(0, copy.GetInteger("Animation"));
        Assert.Same(_punch, copy.GetClip("MobDefaultATTACK"));
        // Instantiating also registers the copy with the world's animator system.
        Assert.Contains(copy, _world.Animators.Animators);
    }

    [Fact]
    public void A_template_animator_takes_its_speed_and_switch_and_its_copy_runs_with_them()
    {
        var template = new SceneObject("MobTemplate");
        var original = template.AddComponent<Animator>();
        original.Controller = _mobController;
        original.Speed = 2f;
        // Toggling the switch on a template that belongs to no world must work and leave its clock
        // at 0.
        original.Enabled = false;
        original.Enabled = true;
        Assert.Equal(0f, original.Time);

        var copy = _world.Instantiate(template).GetComponent<Animator>()!;
        Run(0.5f);

        // The copy inherits speed 2, so half a second of steps counts as 1.
        Assert.Equal(1f, copy.Time, 3);
    }

    [Fact]
    public void A_destroyed_animator_leaves_the_system()
    {
        var animator = NewAnimator();
        _world.Destroy(animator.SceneObject);
        // The step comes before the check, so removal is only required by the end of the next
        // frame.
        _world.Step(Frame);
        Assert.DoesNotContain(animator, _world.Animators.Animators);
    }
}
