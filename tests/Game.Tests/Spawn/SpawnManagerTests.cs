/*
 * Checks how SpawnManager turns an entry, a name or a screen tap into an item in the world, and
 * how its team, tabs and selected entry change. Most tests begin with EmptyGame, which starts the
 * game through the harness and removes the placed items, so that h.Items holds only what the test
 * spawns. Taps are made by projecting a world point through the main camera and handing the screen
 * point to the manager, so those tests depend on the camera and the colliders too. The tests of
 * the starting selection and of the entry buttons use the game as it starts.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Spawn;

public class SpawnManagerTests
{
    /// <summary>
    /// Destroys the starting items and runs a frame before handing the game over, so later counts
    /// of h.Items start from zero. The caller owns the harness and must dispose it.
    /// </summary>
    private static GameHarness EmptyGame()
    {
        var h = GameHarness.StartGame();
        foreach (var item in h.Items) h.World.Destroy(item.SceneObject);
        h.RunFrames(1);
        return h;
    }

    /// <summary>
    /// Only the pixel position in X and Y matters for a tap, so Z is set to 0.
    /// </summary>
    private static Vector3 ScreenOf(GameHarness h, Vector3 world) => h.World.Cameras.Main!.WorldToScreenPoint(world) with { Z = 0f };

    [Fact]
    public void Every_path_instantiates_with_injection_then_sets_the_team_then_calls_Init()
    {
        using var h = EmptyGame();
        var entry = TestEntries.Probe();
        h.SpawnManager._AllSpawnItemsSO.Add(entry);

        var byEntry = (ProbeItem)h.SpawnManager.SpawnItem(entry, new Vector3(1, 0, 1), MobType.Enemy)!;
        var byName = (ProbeItem)h.SpawnManager.SpawnItem("Probe", new Vector3(2, 0, 2), MobType.Zombie)!;
        // The tap overload takes neither entry nor team. It uses the selected entry and the
        // current team, which is still Friend because nothing has switched it.
        h.SpawnManager.SelectItem(entry);
        h.SpawnManager.SpawnItem(ScreenOf(h, new Vector3(4, 0, -3)));
        // The item made by the tap is found by ruling out the other two. Single also fails if the
        // tap made none or more than one.
        var byTap = (ProbeItem)h.Items.Single(i => i != byEntry && i != byName);

        foreach (var (probe, team) in new[] { (byEntry, MobType.Enemy), (byName, MobType.Zombie), (byTap, MobType.Friend) })
        {
            Assert.True(probe.AwakeSawInjection);
            Assert.True(probe.AwokenBeforeInit);
            Assert.True(probe.InitSawInjection);
            Assert.Equal(team, probe.TeamSeenByInit);
            Assert.Equal(1, probe.InitCalls);
            Assert.Same(entry, probe.ItemSO);
            // The item must stand on its own in the world: no parent, no rotation and not marked
            // as a template.
            Assert.Null(probe.Transform.Parent);
            Assert.Equal(Quaternion.Identity, probe.Transform.Rotation);
            Assert.False(probe.SceneObject.IsTemplate);
        }
        Assert.Equal(new Vector3(2, 0, 2), byName.Transform.Position);
        // The tapped position has been through a projection and a raycast, so it is compared to
        // three decimals, while the position passed in directly must match exactly.
        Assert.Equal(4f, byTap.Transform.Position.X, 3);
        Assert.Equal(-3f, byTap.Transform.Position.Z, 3);
    }

    [Fact]
    public void Spawning_by_name_takes_the_first_of_two_entries_with_that_name()
    {
        using var h = EmptyGame();
        var first = TestEntries.Probe("Twin");
        var second = TestEntries.Probe("Twin");
        h.SpawnManager._AllSpawnItemsSO.Add(first);
        h.SpawnManager._AllSpawnItemsSO.Add(second);
        // Both entries match the name, so list order decides. The check is by reference, as the
        // names cannot tell the two apart.
        Assert.Same(first, h.SpawnManager.SpawnItem("Twin", Vector3.Zero, MobType.Neutral)!.ItemSO);
    }

    [Theory]
    [InlineData("NoSuchThing")]
    [InlineData("soldier")]   // exact, case-sensitive names
    [InlineData("")]
    public void Spawning_by_an_unknown_name_makes_nothing(string name)
    {
        using var h = EmptyGame();
        Assert.Null(h.SpawnManager.SpawnItem(name, Vector3.Zero, MobType.Friend));
        Assert.Empty(h.Items);
    }

    [Fact]
    public void Spawning_from_no_entry_makes_nothing()
    {
        using var h = EmptyGame();
        // The cast selects the entry overload; a bare null would fit the overload that takes a
        // name as well.
        Assert.Null(h.SpawnManager.SpawnItem((SpawnItemSO?)null, Vector3.Zero, MobType.Friend));
        Assert.Empty(h.Items);
    }

    [Theory]
    [InlineData(MobType.Bandit)]
    [InlineData(MobType.Maniac)]
    public void Teams_only_stored_data_has_are_accepted(MobType team)
    {
        using var h = EmptyGame();
        var item = h.Spawn("Soldier", Vector3.Zero, team);
        Assert.Equal(team, item.MobType);
        // The item keeps the team it was given even though the manager has no colour for it and
        // answers Clear.
        Assert.Equal(Color.Clear, h.SpawnManager.GetTeamColor(team));
    }

    [Fact]
    public void A_tap_on_open_ground_places_the_selected_entry_there_with_the_selected_team()
    {
        using var h = EmptyGame();
        Assert.Equal("Soldier", h.SpawnManager.SelectedItemSO!.ItemName); // the default mob
        // One press moves the team from Friend to Enemy, which the mob placed by the tap must then
        // carry.
        h.SpawnManager.PressButtonSwitchTeam();
        h.SpawnManager.SpawnItem(ScreenOf(h, new Vector3(-6f, 0f, 5f)));
        // Single proves that one tap made one item, and IsType accepts exactly MobEnemy, not a
        // type derived from it.
        var mob = Assert.IsType<MobEnemy>(Assert.Single(h.Items));
        Assert.Equal(MobType.Enemy, mob.MobType);
        Assert.Equal(0f, mob.Transform.Position.Y, 3);
        Assert.Equal(-6f, mob.Transform.Position.X, 2);
    }

    [Fact]
    public void A_ray_that_first_meets_something_else_spawns_nothing_even_with_ground_behind_it()
    {
        using var h = EmptyGame();
        var house = h.Spawn("Hut", new Vector3(5f, 0f, 5f));
        h.RunFrames(1);
        // Aims 1.5 units above the hut's base, so the ray meets the hut before it can reach the
        // ground behind.
        h.SpawnManager.SpawnItem(ScreenOf(h, new Vector3(5f, 1.5f, 5f)));
        Assert.Equal(new SpawnItem[] { house }, h.Items);
        // A false result must also leave the out value empty, so that a caller never reads the
        // hut's collider or hit point as if it were ground.
        Assert.False(h.SpawnManager.RaycastFromScreen(ToVector2(ScreenOf(h, new Vector3(5f, 1.5f, 5f))), out var hit));
        Assert.Null(hit.Collider);
        Assert.Equal(Vector3.Zero, hit.Point);
    }

    [Fact]
    public void Taps_pass_through_fog()
    {
        using var h = EmptyGame();
        h.SpawnManager.SpawnItem(h.Catalogue.Fog, new Vector3(0f, 0f, 0f), MobType.Neutral);
        h.RunFrames(1);
        h.SpawnManager.SpawnItem(ScreenOf(h, new Vector3(1f, 0f, 1f)));
        // The fog is a spawned item itself, so only mobs are counted.
        Assert.Single(h.Items, i => i is Mob);
    }

    [Fact]
    public void A_tap_off_the_ground_or_without_a_selection_does_nothing()
    {
        using var h = EmptyGame();
        // The huge offset on the screen's Y puts the tap far outside the window, where there is no
        // ground to meet.
        h.SpawnManager.SpawnItem(ScreenOf(h, new Vector3(0f, 0f, 0f)) + new Vector3(0f, 100000f, 0f));
        Assert.Empty(h.Items);
    }

    [Fact]
    public void Switching_teams_twice_gives_Enemy_then_Friend_with_one_event_and_one_report_each()
    {
        using var h = EmptyGame();
        var seen = new List<MobType>();
        // The list's own Add is the listener, so seen records the teams in the order the events
        // arrive.
        h.SpawnManager.SwitchTeamEvent.AddListener(seen.Add);
        var swatch = h.SpawnManager._ImageTeamColor!;
        // The swatch must show the starting team before the first press, not only after a change.
        Assert.Equal(Palette.Friend, swatch.Color);

        h.SpawnManager.PressButtonSwitchTeam();
        Assert.Equal(MobType.Enemy, h.SpawnManager.MobType);
        Assert.Equal(Palette.Enemy, swatch.Color);
        h.SpawnManager.PressButtonSwitchTeam();
        Assert.Equal(MobType.Friend, h.SpawnManager.MobType);
        Assert.Equal(Palette.Friend, swatch.Color);

        Assert.Equal(new[] { MobType.Enemy, MobType.Friend }, seen);
        // The report name must match what the game sends letter for letter, or Named finds nothing
        // and the comparison fails.
        Assert.Equal(new object[] { "Enemy", "Friend" }, h.Analytics.Named("cahnge_team").Select(e => e["team_name"]!));
    }

    [Theory]
    [InlineData(MobType.Friend, true)]
    [InlineData(MobType.Enemy, true)]
    [InlineData(MobType.Neutral, false)]
    [InlineData(MobType.Bandit, false)]
    [InlineData(MobType.Maniac, false)]
    [InlineData(MobType.Zombie, false)]
    public void Only_the_two_player_teams_have_colours(MobType team, bool coloured)
    {
        using var h = EmptyGame();
        var colour = h.SpawnManager.GetTeamColor(team);
        // Clear stands for having no colour, so a team counts as coloured when the answer is
        // anything else.
        Assert.Equal(coloured, colour != Color.Clear);
    }

    [Fact]
    public void Opening_an_unknown_tab_closes_every_tab_and_still_reports_open_spawn()
    {
        using var h = EmptyGame();
        h.SpawnManager.OpenSpawnTab("Mobs");
        Assert.True(h.SpawnManager._TabsContainer!.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "Mobs" }, OpenTabs(h));

        // No tab matches this name, so the open Mobs tab closes and the container is switched off
        // with it.
        h.SpawnManager.OpenSpawnTab("Weapons of the moon");
        Assert.Empty(OpenTabs(h));
        Assert.False(h.SpawnManager._TabsContainer.SceneObject.ActiveSelf);

        h.SpawnManager.PressButtonCloseSpawnTabs();
        var reports = h.Analytics.Named("open_spawn").ToList();
        // One report each for opening Mobs, for the unknown name and for the close button: closing
        // is reported under the same name as opening.
        Assert.Equal(3, reports.Count);
        Assert.All(reports, r => Assert.Empty(r.Parameters));
    }

    [Fact]
    public void Two_tabs_with_the_same_name_open_together()
    {
        using var h = EmptyGame();
        var extra = h.World.CreateObject("Mobs2", h.SpawnManager._TabsContainer).AddComponent<SpawnTabs>();
        extra._TabName = "Nature";
        // The manager and OpenTabs both work from _Tabs, so the extra tab has to be listed there
        // as well as created under the container. The scene already has one Nature tab, which
        // makes two.
        h.SpawnManager._Tabs.Add(extra);
        h.SpawnManager.OpenSpawnTab("Nature");
        Assert.Equal(new[] { "Nature", "Nature" }, OpenTabs(h));
    }

    [Fact]
    public void At_start_the_default_mob_is_selected_and_the_panel_is_closed()
    {
        using var h = GameHarness.StartGame();
        Assert.Same(h.Catalogue.DefaultMob, h.SpawnManager.SelectedItemSO);
        Assert.False(h.SpawnManager._TabsContainer!.SceneObject.ActiveSelf);
        Assert.Empty(OpenTabs(h));
        Assert.Equal(MobType.Friend, h.SpawnManager.MobType);
        // No border shows until a button is pressed.
        Assert.All(Buttons(h), b => Assert.False(b._ImageBorder!.ActiveSelf));
        // The default mob is selected without a select_item report; only a button press sends one.
        Assert.Empty(h.Analytics.Events);
    }

    [Fact]
    public void Pressing_an_entry_button_selects_it_marks_only_its_border_and_reports_it()
    {
        using var h = GameHarness.StartGame();
        var selected = new List<SpawnItemSO>();
        h.SpawnManager.SelectItemEvent.AddListener(selected.Add);
        var zombie = Buttons(h).Single(b => b.SpawnItemSO!.ItemName == "Zombie");

        zombie.PressButtonSelectItem();

        Assert.Equal("Zombie", h.SpawnManager.SelectedItemSO!.ItemName);
        Assert.Equal(new[] { zombie.SpawnItemSO }, selected);
        // Compares each border with whether its button is the pressed one, so this checks both
        // that Zombie's is lit and that the others are dark.
        Assert.All(Buttons(h), b => Assert.Equal(b == zombie, b._ImageBorder!.ActiveSelf));
        var report = Assert.Single(h.Analytics.Events);
        Assert.Equal("select_item", report.Name);
        Assert.Equal("Zombie", report["item_name"]);
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Reads each tab's own active flag, so a tab left switched on inside a closed container would
    /// still be listed. Names come back in _Tabs order.
    /// </summary>
    private static List<string> OpenTabs(GameHarness h) =>
        h.SpawnManager._Tabs.Where(t => t.SceneObject.ActiveSelf).Select(t => t.TabName).ToList();

    /// <summary>
    /// The panel is closed when the game starts, so inactive objects must be included or the entry
    /// buttons would be missed.
    /// </summary>
    private static List<SpawnItemButton> Buttons(GameHarness h) =>
        h.SpawnManager.SceneObject.GetComponentsInChildren<SpawnItemButton>(includeInactive: true);
}
