/*
 * Plays through the context menus of mobs, houses and cargo: tap a placed thing, read the menu
 * that opens, press its buttons, then check both item and menu. xUnit builds a new instance of the
 * class for each test case, so each starts with its own cleared game in _h, and Dispose ends it.
 * The mob tests also hold the menu to one rule: DeleteObjectEvent has a single listener while the
 * menu is open and none once it is closed, which ties a delete press to the item on show.
 */
using System.Numerics;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Tests.Ui;

/// <summary>Context menus opened by tapping placed things, as a player uses them.</summary>
public sealed class ObjectMenuTests : IDisposable
{
    private readonly GameHarness _h = GameHarness.StartGame();

    /// <summary>
    /// Field initialisers run before the constructor body, so the game is already up when its world
    /// is cleared.
    /// </summary>
    public ObjectMenuTests() => _h.ClearWorld();

    public void Dispose() => _h.Dispose();

    private ObjectMenuMob MobMenu => _h.Find<ObjectMenuMob>();


    /// <summary>
    /// A mob's position is at its feet, so the tap aims one unit higher to hit the body and not the
    /// ground.
    /// </summary>
    private void TapMob(Mob mob) => _h.TapWorld(mob.Transform.Position + new Vector3(0f, 1f, 0f));

    [Fact]
    public void Tapping_a_mob_opens_its_menu_with_its_name_and_team_colour()
    {
        var mob = _h.PlaceMob("Knight", new Vector3(4f, 0f, 2f), MobType.Enemy);
        Assert.False(MobMenu.IsOpen);
        TapMob(mob);
        Assert.True(MobMenu.IsOpen);
        Assert.True(_h.IsVisible("TakeControlButton"));
        Assert.Equal("Knight", MobMenu.Caption);
        // _ColorTeam_2 is the colour of Enemy and _ColorTeam_1 that of Friend.
        Assert.Equal(_h.SpawnManager._ColorTeam_2, MobMenu.TeamColor);
        // Opening the menu also makes this mob the controller's selection, which is more than the
        // menu itself shows.
        Assert.Same(mob, _h.Find<MobController>().SelectedMob);
    }

    [Fact]
    public void Change_team_twice_returns_the_mob_and_its_swatch_to_where_they_were()
    {
        var mob = _h.PlaceMob("Soldier", new Vector3(-3f, 0f, 0f), MobType.Friend);
        TapMob(mob);
        _h.Press("ChangeTeamButton");
        Assert.Equal(MobType.Enemy, mob.MobType);
        Assert.Equal(_h.SpawnManager._ColorTeam_2, MobMenu.TeamColor);
        // The team colour appears both in the menu and on the mob's own _ImageShadow, and one
        // press must change the two together.
        Assert.Equal(_h.SpawnManager._ColorTeam_2, mob._ImageShadow!.Color);
        _h.Press("ChangeTeamButton");
        Assert.Equal(MobType.Friend, mob.MobType);
        Assert.Equal(_h.SpawnManager._ColorTeam_1, MobMenu.TeamColor);
        Assert.True(MobMenu.IsOpen);
    }

    [Theory]
    [InlineData(MobType.Neutral)]
    [InlineData(MobType.Bandit)]
    [InlineData(MobType.Maniac)]
    [InlineData(MobType.Zombie)]
    public void Other_sides_show_a_transparent_swatch_and_do_not_change_team(MobType team)
    {
        var mob = _h.PlaceMob("Brute", new Vector3(0f, 0f, 3f), team);
        TapMob(mob);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), MobMenu.TeamColor);
        // The button can still be pressed for these teams; the press has to leave the mob's team
        // as it was.
        _h.Press("ChangeTeamButton");
        Assert.Equal(team, mob.MobType);
    }

    [Fact]
    public void Delete_removes_the_mob_and_closes_the_menu()
    {
        var mob = _h.PlaceMob("Soldier", new Vector3(2f, 0f, -2f), MobType.Friend);
        TapMob(mob);
        _h.Press("DeleteButton");
        _h.RunFrames(1);
        Assert.False(mob.Exists());
        Assert.Empty(_h.Items);
        Assert.False(MobMenu.IsOpen);
    }

    [Fact]
    public void Delete_after_opening_the_menu_for_a_second_mob_removes_only_the_second()
    {
        var first = _h.PlaceMob("Soldier", new Vector3(-6f, 0f, 0f), MobType.Friend);
        var second = _h.PlaceMob("Sniper", new Vector3(6f, 0f, 0f), MobType.Enemy);
        TapMob(first);
        TapMob(second);
        Assert.Equal("Sniper", MobMenu.Caption);
        // The second menu's handler must replace the first one's. With two listeners, the single
        // press below would delete both mobs.
        Assert.Equal(1, MobMenu.DeleteObjectEvent.ListenerCount);
        _h.Press("DeleteButton");
        _h.RunFrames(1);
        Assert.True(first.Exists());
        Assert.False(second.Exists());
    }

    [Fact]
    public void Tapping_empty_ground_or_a_thing_without_a_menu_closes_every_menu()
    {
        var mob = _h.PlaceMob("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
        var stone = _h.Spawn("Stone", new Vector3(8f, 0f, 0f));
        TapMob(mob);
        Assert.True(MobMenu.IsOpen);
        // The stone is low, so the tap aims only 0.4 units up. It has no menu of its own, yet
        // hitting it must close the open one.
        _h.TapWorld(stone.Transform.Position + new Vector3(0f, 0.4f, 0f));
        Assert.False(MobMenu.IsOpen);
        Assert.Equal(0, MobMenu.DeleteObjectEvent.ListenerCount);
        TapMob(mob);
        Assert.True(MobMenu.IsOpen);
        _h.TapWorld(new Vector3(-10f, 0f, -6f));
        Assert.False(MobMenu.IsOpen);
        // A closed menu deletes nothing.
        MobMenu.PressButtonDeleteObject();
        _h.RunFrames(1);
        Assert.True(mob.Exists());
    }

    [Fact]
    public void The_close_button_closes_the_menu_and_drops_its_delete_handler()
    {
        var mob = _h.PlaceMob("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
        TapMob(mob);
        _h.Press("CloseButton");
        Assert.False(MobMenu.IsOpen);
        Assert.Equal(0, MobMenu.DeleteObjectEvent.ListenerCount);
    }

    /// <summary>
    /// The two distances lie 2 units on either side of the limit, so a small error in placing the
    /// mob cannot decide the result.
    /// </summary>
    [Theory]
    [InlineData(98f, true)]
    [InlineData(102f, false)]
    public void Items_beyond_the_selection_rays_100_units_cannot_be_selected(float distance, bool selected)
    {
        // Without the ground in the way, a mob stands on the camera's centre line at the given distance.
        _h.GameManager._GroundRenderer!.GetComponent<Engine.Physics.Collider>()!.Enabled = false;
        var mob = _h.PlaceMob("Soldier", new Vector3(0f, 0f, 0f), MobType.Friend);
        // The agent is switched off so that it cannot move the mob from the position set by hand
        // below.
        mob.Agent!.Enabled = false;
        var camera = _h.Camera.Transform;
        // The mob is placed so that its near side falls roughly on this point: about 98 units from
        // the camera is within the ray's reach, about 102 is not.
        var centre = camera.Position + camera.Forward * distance;
        // The capsule's near side faces the camera about 0.4 units before its centre line.
        mob.Transform.Position = centre + camera.Forward * 0.4f - new Vector3(0f, 1f, 0f);
        _h.RunFrames(1);
        _h.Tap(_h.ScreenPointOf(centre));
        Assert.Equal(selected, MobMenu.IsOpen);
    }

    [Fact]
    public void A_house_shows_its_stock_and_resource_and_its_delete_removes_it_and_closes_the_menu()
    {
        var house = (House)_h.Spawn("WoodHouse", new Vector3(6f, 0f, 4f), MobType.Friend);
        _h.RunFrames(1);
        _h.TapWorld(house.Transform.Position + new Vector3(0f, 1.5f, 0f));
        var menu = _h.Find<ObjectMenuHouse>();
        Assert.True(menu.IsOpen);
        Assert.Equal("WoodHouse", menu.Caption);
        // A newly placed house has no stock, and the count is shown as the text 0 rather than left
        // blank.
        Assert.Equal("0", menu._TextResourceCount!.Text);
        // The icon must be the very sprite of the Wood entry, so it is compared by reference.
        Assert.Same(_h.Catalogue["Wood"].ItemIcon!.Sprite, menu._ImageIconResource!.Sprite);
        Assert.False(MobMenu.IsOpen);
        _h.Press("DeleteButton");
        _h.RunFrames(1);
        Assert.False(house.Exists());
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void Wood_names_the_house_it_belongs_to_and_deleting_it_leaves_the_menu_open()
    {
        var wood = _h.Spawn("Wood", new Vector3(-4f, 0f, 4f));
        _h.RunFrames(1);
        _h.TapWorld(wood.Transform.Position + new Vector3(0f, 0.35f, 0f));
        var menu = _h.Find<ObjectMenuCargo>();
        Assert.True(menu.IsOpen);
        Assert.Equal("Wood", menu.Caption);
        // The link between the two is shown from both ends: a WoodHouse menu carries the icon of
        // Wood, and the menu of Wood carries the name and icon of WoodHouse.
        Assert.Equal("WoodHouse", menu._TextRequired!.Text);
        Assert.Same(_h.Catalogue["WoodHouse"].ItemIcon!.Sprite, menu._ImageRequired!.Sprite);
        _h.Press("DeleteButton");
        _h.RunFrames(1);
        Assert.False(wood.Exists());
        // The mob and house menus close when their item is deleted, but this one stays open, so
        // its delete button can still be pressed with no item left.
        Assert.True(menu.IsOpen);
        // Its handler is spent: a second press deletes nothing more.
        var other = _h.Spawn("Wood", new Vector3(8f, 0f, 8f));
        menu.PressButtonDeleteObject();
        _h.RunFrames(1);
        Assert.True(other.Exists());
    }
}
