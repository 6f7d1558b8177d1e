/*
 * Checks which interface element a touch lands on and when a button reports a press, a release and
 * a click. The constructor puts one button on the fixture's canvas and adds listeners that count
 * its events. Tests move fingers through the fixture, which steps the world after each change,
 * then compare the counters or ask World.Interface what is hit. Feeding World.Input directly and
 * stepping once puts several fingers into the same frame.
 */
using System.Numerics;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Tests.Interface;

public class EventSystemTests
{
    private readonly InterfaceFixture _ui = new();
    private readonly Button _button;
    /// <summary>
    /// Changed only by the listeners added in the constructor. xUnit makes a new instance for each
    /// test case, so they start at 0 every time.
    /// </summary>
    private int _clicks, _presses, _releases;

    // A 200×100 button in the middle of the 1280×720 screen: x 540..740, y 310..410.
    public EventSystemTests()
    {
        _button = InterfaceBuilder.CreateButton(_ui.Root, "Button", "Go", InterfaceBuilder.Center, Vector2.Zero, new Vector2(200, 100));
        _button.OnClick.AddListener(() => _clicks++);
        _button.OnPress.AddListener(() => _presses++);
        _button.OnRelease.AddListener(() => _releases++);
    }

    [Theory]
    [InlineData(640, 360, true)]  // centre
    [InlineData(545, 315, true)]  // just inside a corner
    [InlineData(741, 360, false)] // just beside it
    [InlineData(640, 300, false)] // below it
    [InlineData(100, 600, false)] // far away
    public void A_finger_is_over_the_interface_exactly_when_it_is_on_the_button(float x, float y, bool over)
    {
        _ui.Down(0, new Vector2(x, y));
        Assert.Equal(over, _ui.World.Interface.IsPointerOverGameObject(0));
        Assert.False(_ui.World.Interface.IsPointerOverGameObject(1)); // a finger that is not down
    }

    [Fact]
    public void Each_finger_is_answered_for_by_its_own_position_and_only_while_it_is_down()
    {
        _ui.World.Input.BeginTouch(0, new Vector2(100, 100));
        _ui.World.Input.BeginTouch(1, new Vector2(640, 360));
        // One step for both feeds, so the two fingers go down in the same frame and must be told
        // apart by id.
        _ui.Step();
        Assert.False(_ui.World.Interface.IsPointerOverGameObject(0));
        Assert.True(_ui.World.Interface.IsPointerOverGameObject(1));
        _ui.Move(1, new Vector2(900, 360)); // dragged off the button
        Assert.False(_ui.World.Interface.IsPointerOverGameObject(1));
        _ui.World.Input.EndTouch(0);
        _ui.World.Input.EndTouch(1);
        _ui.Step();
        // The first step shows the fingers as Ended and the second removes them, after which
        // finger 1 has no position left to ask about.
        _ui.Step();
        Assert.False(_ui.World.Interface.IsPointerOverGameObject(1));
    }

    [Fact]
    public void A_hidden_canvas_catches_nothing_and_its_buttons_do_nothing()
    {
        _ui.Canvas.SceneObject.SetActive(false);
        _ui.Down(0, new Vector2(640, 360));
        Assert.False(_ui.World.Interface.IsPointerOverGameObject(0));
        _ui.Up(0);
        Assert.Equal((0, 0, 0), (_presses, _releases, _clicks));
    }

    [Fact]
    public void Down_and_up_on_the_button_press_release_and_click_it_once()
    {
        _ui.Down(0, new Vector2(600, 350));
        // The press is reported as the finger goes down; release and click wait for the lift.
        Assert.Equal((1, 0, 0), (_presses, _releases, _clicks));
        Assert.True(_button.IsPressed);
        _ui.Move(0, new Vector2(620, 340)); // small moves on it keep the click
        _ui.Up(0);
        Assert.Equal((1, 1, 1), (_presses, _releases, _clicks));
        Assert.False(_button.IsPressed);
    }

    [Fact]
    public void Lifting_the_finger_off_the_button_releases_it_without_a_click()
    {
        _ui.Down(0, new Vector2(640, 360));
        _ui.Move(0, new Vector2(1000, 100));
        _ui.Up(0);
        // The press is still matched by a release, but a click also needs the finger to be on the
        // button when it lifts.
        Assert.Equal((1, 1, 0), (_presses, _releases, _clicks));
    }

    [Fact]
    public void A_finger_that_goes_down_beside_the_button_and_slides_onto_it_does_not_press_it()
    {
        // x 300 is left of the button's edge at 540. The press goes by where the finger went down,
        // so sliding on later reports nothing.
        _ui.Down(0, new Vector2(300, 360));
        _ui.Move(0, new Vector2(640, 360));
        _ui.Up(0);
        Assert.Equal((0, 0, 0), (_presses, _releases, _clicks));
    }

    [Fact]
    public void A_button_that_is_not_interactable_still_covers_the_ground_but_does_nothing_and_looks_disabled()
    {
        _button.Interactable = false;
        _ui.Down(0, new Vector2(640, 360));
        // The disabled button still counts as hit, so code that asks this before acting on the
        // ground does not act through it.
        Assert.True(_ui.World.Interface.IsPointerOverGameObject(0));
        _ui.Up(0);
        Assert.Equal((0, 0, 0), (_presses, _releases, _clicks));
        var image = _button.GetComponent<Image>()!;
        // The disabled look is in the drawn colour only: its alpha falls below that of the Color
        // the image keeps.
        Assert.True(image.GetDrawColor().A < image.Color.A);
    }

    [Fact]
    public void A_pressed_button_is_drawn_darker_until_the_finger_lifts()
    {
        var image = _button.GetComponent<Image>()!;
        var normal = image.GetDrawColor();
        _ui.Down(0, new Vector2(640, 360));
        Assert.True(image.GetDrawColor().R < normal.R);
        _ui.Up(0);
        Assert.Equal(normal, image.GetDrawColor());
    }

    [Fact]
    public void A_panel_on_top_takes_the_touch_from_the_button_below_and_a_label_does_not()
    {
        // The label's 400×200 area covers the whole button, yet the tap must go through it and
        // click.
        InterfaceBuilder.CreateLabel(_ui.Root, "Over", "text", InterfaceBuilder.Center, Vector2.Zero, new Vector2(400, 200));
        _ui.Tap(new Vector2(640, 360));
        Assert.Equal(1, _clicks);

        // The cover spans x 615..665 and y 335..385, so it takes the tap at (640, 360) but not the
        // one at (700, 360).
        InterfaceBuilder.CreateImage(_ui.Root, "Cover", InterfaceBuilder.Center, Vector2.Zero, new Vector2(50, 50), Color.Black);
        _ui.Tap(new Vector2(640, 360));
        Assert.Equal(1, _clicks);
        _ui.Tap(new Vector2(700, 360)); // beside the cover, still on the button
        Assert.Equal(2, _clicks);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top_whatever_the_creation_order()
    {
        // This canvas is created after the button's, so creation order alone could explain the
        // first hit. Lowering its order to -1 then lets the button's canvas win, which shows that
        // the sort order decides.
        var top = InterfaceBuilder.CreateCanvas(_ui.World, "Top", sortOrder: 5);
        _ui.Canvas.SortOrder = 0;
        var blocker = InterfaceBuilder.CreateImage(top.Transform, "Blocker", InterfaceBuilder.Center, Vector2.Zero, new Vector2(100, 100), Color.Black);
        Assert.Same(blocker, _ui.World.Interface.Raycast(new Vector2(640, 360)));
        top.SortOrder = -1;
        // Raycast returns the graphic that was hit, here the button's Image, and not the Button
        // component.
        Assert.Same(_button.GetComponent<Image>(), _ui.World.Interface.Raycast(new Vector2(640, 360)));
    }

    [Fact]
    public void A_button_hidden_while_pressed_is_still_released()
    {
        _ui.Down(0, new Vector2(640, 360));
        _button.SceneObject.SetActive(false);
        _ui.Up(0);
        // The finger lifts where the button was, but the button is hidden by then, so the press
        // gets its release and no click.
        Assert.Equal((1, 1, 0), (_presses, _releases, _clicks));
        Assert.False(_button.IsPressed);
    }

    [Fact]
    public void Two_fingers_on_two_buttons_press_and_release_each_on_its_own()
    {
        // Covers 20..120 on both axes, so the finger at (60, 60) is on it and far from the middle
        // button.
        var other = InterfaceBuilder.CreateButton(_ui.Root, "Other", null, InterfaceBuilder.BottomLeft, new Vector2(20, 20), new Vector2(100, 100));
        int otherClicks = 0;
        other.OnClick.AddListener(() => otherClicks++);
        _ui.World.Input.BeginTouch(0, new Vector2(640, 360));
        _ui.World.Input.BeginTouch(1, new Vector2(60, 60));
        _ui.Step();
        Assert.True(_button.IsPressed && other.IsPressed);
        _ui.Up(1);
        Assert.Equal((0, 1), (_clicks, otherClicks));
        // Finger 1 has lifted and clicked its own button; the press held by finger 0 must outlast
        // that.
        Assert.True(_button.IsPressed);
        _ui.Up(0);
        Assert.Equal((1, 1), (_clicks, otherClicks));
    }

    [Fact]
    public void A_button_copied_from_a_template_catches_touches_under_a_live_canvas()
    {
        // Made outside the world, so only the copy placed under the live canvas can catch the taps
        // below.
        var template = new BattleSandbox.Engine.Core.SceneObject("Template");
        template.AddComponent<RectTransform>().Stretch();
        InterfaceBuilder.CreateButton(template.Transform, "Spawn", "+", InterfaceBuilder.BottomLeft, new Vector2(10, 10), new Vector2(80, 80));
        var copy = _ui.World.Instantiate(template, parent: _ui.Root).GetComponentInChildren<Button>()!;
        int copyClicks = 0;
        copy.OnClick.AddListener(() => copyClicks++);
        // The copy's button covers 10..90 on both axes, because its stretched parent fills the
        // canvas from the corner.
        _ui.Tap(new Vector2(50, 50));
        Assert.Equal(1, copyClicks);
        _ui.Down(0, new Vector2(50, 50));
        // A copy still tied to the template's Image would darken that one and leave its own colour
        // unchanged.
        Assert.True(copy.GetComponent<Image>()!.GetDrawColor().R < InterfaceBuilder.ButtonColor.R); // the copy's own pressed look
        _ui.Up(0);
    }
}
