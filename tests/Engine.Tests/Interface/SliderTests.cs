/*
 * Checks how a slider limits, rounds and announces its value, and how a finger or a copy drives
 * it. The constructor builds a whole-number slider from 1 to 20 that starts at 10, and a listener
 * adds each announced value to _changes. Tests set the value in code or through the fixture's
 * fingers, then compare the value, the log and the anchors of fill and handle.
 */
using System.Numerics;
using BattleSandbox.Engine.Interface;

namespace BattleSandbox.Engine.Tests.Interface;

public class SliderTests
{
    private readonly InterfaceFixture _ui = new();
    private readonly Slider _slider;
    private readonly List<float> _changes = new();

    // A 1..20 track, 380 units wide, its left edge at x 440 and its middle at y 360.
    public SliderTests()
    {
        _slider = InterfaceBuilder.CreateSlider(_ui.Root, "Sens", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(380, 20), 1f, 20f, true, 10f);
        // With the pivot on the left edge, the offset of -200 from the centre at 640 puts that
        // edge at x 440, and a finger at x stands for the fraction (x - 440) / 380.
        _slider.RectTransform().Pivot = new Vector2(0f, 0.5f);
        _slider.RectTransform().AnchoredPosition = new Vector2(-200, 0);
        _slider.OnValueChanged.AddListener(_changes.Add);
    }

    [Theory]
    [InlineData(true, 7.9f, 7f, 7)]
    [InlineData(false, 7.9f, 7.9f, 7)]
    [InlineData(true, 25f, 20f, 20)] // clamped to the range
    [InlineData(true, -3f, 1f, 1)]
    [InlineData(false, 1.5f, 1.5f, 1)]
    public void A_value_set_in_code_is_clamped_and_whole_numbers_cut_towards_zero(bool whole, float set, float value, int truncated)
    {
        // Set before Value, so that the new value goes through the rule under test.
        _slider.WholeNumbers = whole;
        _slider.Value = set;
        Assert.Equal(value, _slider.Value, 5);
        Assert.Equal(truncated, (int)_slider.Value);
    }

    [Fact]
    public void The_value_changed_event_runs_once_per_change_and_not_for_the_same_value_or_a_silent_set()
    {
        _slider.Value = 12f;
        // Cut to 12, which is already the value, so no event follows.
        _slider.Value = 12.4f; // the same whole number
        _slider.SetValueWithoutNotify(3f);
        // Differs from the 3 set silently just before, so it is announced; the 3 itself never
        // reaches the log.
        _slider.Value = 4f;
        Assert.Equal([12f, 4f], _changes);
    }

    [Fact]
    public void A_finger_sets_the_nearest_whole_number_under_it_and_drags_it_along()
    {
        // 1 + 19 × t: x = 440 + 380 t.
        _ui.Down(0, new Vector2(440 + 380 * (4.6f / 19f), 360)); // 5.6 → 6
        // A finger rounds to the nearest whole number, while a value set in code is cut: 5.6 gives
        // 6 here and would give 5 there.
        Assert.Equal(6f, _slider.Value);
        // The track ends at x 820, but a finger that pressed the slider keeps driving it from
        // outside.
        _ui.Move(0, new Vector2(2000, 400)); // far right, off the track: the maximum
        Assert.Equal(20f, _slider.Value);
        _ui.Up(0);
        // Two entries only, so lifting the finger announces nothing more.
        Assert.Equal([6f, 20f], _changes);
        // Fill and handle follow the value as a fraction of the range, which is 1 at the maximum.
        Assert.Equal(1f, _slider.FillRect!.AnchorMax.X, 5);
        Assert.Equal(1f, _slider.HandleRect!.AnchorMin.X, 5);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_finger()
    {
        _slider.Interactable = false;
        // x 800 stands for 1 + 19 × 360 / 380 = 19, so a tap that was obeyed would clearly change
        // the value from 10.
        _ui.Tap(new Vector2(800, 360));
        Assert.Empty(_changes);
        Assert.Equal(10f, _slider.Value);
    }

    [Fact]
    public void A_slider_copied_from_a_template_drives_its_own_fill_and_handle()
    {
        var template = new BattleSandbox.Engine.Core.SceneObject("Template");
        template.AddComponent<RectTransform>();
        var original = InterfaceBuilder.CreateSlider(template.Transform, "Slider", InterfaceBuilder.Center, Vector2.Zero, new Vector2(200, 20), 0f, 10f, true, 2f);
        var copy = _ui.World.Instantiate(template, parent: _ui.Root).GetComponentInChildren<Slider>()!;
        // A copy that kept the template's references would move the template's fill when its own
        // value changed.
        Assert.NotSame(original.FillRect, copy.FillRect);
        Assert.True(copy.FillRect!.Transform.IsChildOf(copy.Transform));
        copy.Value = 10f;
        Assert.Equal(1f, copy.FillRect.AnchorMax.X, 5);
        // The original still stands at 2 on a range of 0 to 10, hence 0.2.
        Assert.Equal(0.2f, original.FillRect!.AnchorMax.X, 5);
        Assert.Equal(2f, original.Value);
        Assert.Equal(0, copy.OnValueChanged.ListenerCount); // listeners are not copied
    }
}
