/*
 * Each test drives the spawn panel in a freshly started game, through button presses, taps on the
 * screen or direct calls to SpawnManager. Results are read from the buttons' icons and borders,
 * from the manager's selected entry and from the objects that appear in the world. The later tests
 * bypass the panel and place objects with the harness's Spawn, to check how gun places scale their
 * icons and how fog behaves. Icon turns and fog need time to pass, so those tests run frames or
 * seconds before they assert.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Ui;

/// <summary>The spawn panel as a player sees it: tabs, icons, the selection border, mirroring, spawn places and fog.</summary>
public sealed class SpawnPanelTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test case, theory rows
    /// included, so selection, team and placed objects do not carry over.
    /// </summary>
    private readonly GameHarness _h = GameHarness.StartGame();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Buttons on closed tabs are inactive; without includeInactive they would be missed and the
    /// assertions over this list would check less.
    /// </summary>
    private List<SpawnButton> Buttons => _h.World.FindObjectsOfType<SpawnButton>(includeInactive: true);

    [Fact]
    public void The_tabs_hold_every_entry_a_player_places_each_with_an_icon_painted_from_its_template()
    {
        var shown = _h.World.FindObjectsOfType<SpawnItemButton>(includeInactive: true).Select(b => b.SpawnItemSO!).ToHashSet();
        // Guns and the fog entry are exempt: the tabs need not show them.
        var placeable = _h.Catalogue.All.Where(e => e is not SpawnItemGunSO && e != _h.Catalogue.Fog);
        Assert.All(placeable, e => Assert.Contains(e, shown));
        Assert.Contains(_h.SpawnManager._Tabs, t => t.TabName == "Mobs");
        Assert.DoesNotContain(_h.SpawnManager._Tabs, t => t.TabName == "None");
        foreach (var button in Buttons)
        {
            var sprite = button.ImageIcon!.Sprite;
            Assert.NotNull(sprite);
            Assert.Same(button.SpawnItemSO!.ItemIcon!.Sprite, sprite);
            // Painted, not blank: a good part of the picture is opaque and it is not one flat colour.
            var px = sprite!.Texture.Pixels;
            int opaque = 0;
            var colours = new HashSet<int>();
            // Each pixel takes four bytes, with its alpha in the fourth. Pixels with an alpha
            // below 200 are left out of both counts.
            for (int i = 0; i < px.Length; i += 4)
            {
                if (px[i + 3] < 200) continue;
                opaque++;
                // Dividing by 32 cuts each channel to 0..7, and the three digits are packed in
                // base 8, so slight shading does not count as a new colour. For example (200, 100,
                // 40) gives 6, 3, 1, packed as 6 * 64 + 3 * 8 + 1 = 409.
                colours.Add(px[i] / 32 * 64 + px[i + 1] / 32 * 8 + px[i + 2] / 32);
            }
            // Length / 4 is the number of pixels and / 20 takes 5 % of them: a 128 by 128 icon
            // needs more than 819 opaque pixels.
            Assert.True(opaque > px.Length / 4 / 20, $"{button.SpawnItemSO.ItemName}: {opaque} opaque pixels");
            Assert.True(colours.Count > 2, $"{button.SpawnItemSO.ItemName}: {colours.Count} shades");
        }
    }

    [Fact]
    public void Opening_the_spawn_panel_shows_the_mobs_tab_and_the_tab_buttons_switch_tabs()
    {
        Assert.False(_h.IsVisible("Tabs"));
        _h.Press("SpawnButton");
        Assert.True(_h.IsVisible("Mobs"));
        Assert.False(_h.IsVisible("Nature"));
        _h.Press("TabNature");
        Assert.True(_h.IsVisible("Nature"));
        Assert.False(_h.IsVisible("Mobs"));
        Assert.True(_h.IsVisible("ButtonPine"));
        _h.Press("CloseTabsButton");
        Assert.False(_h.IsVisible("Tabs"));
        // The three presses above, to open, to change tab and to close, leave three events in all.
        Assert.Equal(3, _h.Analytics.Named("open_spawn").Count());
    }

    [Fact]
    public void Pressing_an_entry_marks_only_its_border_and_a_gun_badge_changes_nothing()
    {
        _h.Press("SpawnButton");
        // The list is taken once and its buttons stay the same objects, so later reads of
        // IsBorderShown give the current state.
        var borders = _h.World.FindObjectsOfType<SpawnItemButton>(includeInactive: true);
        Assert.DoesNotContain(borders, b => b.IsBorderShown);
        _h.Press("ButtonBrute");
        Assert.Equal("Brute", _h.SpawnManager.SelectedItemSO!.ItemName);
        Assert.Equal(new[] { "Brute" }, borders.Where(b => b.IsBorderShown).Select(b => b.SpawnItemSO!.ItemName));

        var gun = _h.World.FindObjectsOfType<SpawnGunButton>().First();
        // The gun's handler is called directly, and both the selected entry and the marked border
        // must survive it.
        gun.PressButtonSelectItem();
        Assert.Equal("Brute", _h.SpawnManager.SelectedItemSO!.ItemName);
        Assert.Equal(new[] { "Brute" }, borders.Where(b => b.IsBorderShown).Select(b => b.SpawnItemSO!.ItemName));
    }

    [Fact]
    public void The_team_button_mirrors_every_icon_and_two_quick_switches_leave_them_facing_as_they_started()
    {
        _h.Press("SpawnButton");
        _h.Press("SwitchTeamButton");
        _h.RunSeconds(0.4f);
        // 0.4 s is long enough for the turn to finish. Mirroring is a scale of -1 on X, compared
        // to three decimals.
        Assert.All(Buttons, b => Assert.Equal(-1f, b.ImageIcon!.Transform.LocalScale.X, 3));
        Assert.Equal(_h.SpawnManager._ColorTeam_2, _h.SpawnManager._ImageTeamColor!.GetComponent<Engine.Interface.Image>()!.Color);

        // Back to blue, then two switches in quick succession: the last one wins.
        _h.Press("SwitchTeamButton");
        _h.RunSeconds(0.4f);
        _h.SpawnManager.PressButtonSwitchTeam();
        _h.RunFrames(3);
        // Three frames in, each icon is strictly between its two facings, which proves that the
        // second switch arrives while the first turn is still running.
        Assert.All(Buttons, b => Assert.InRange(b.ImageIcon!.Transform.LocalScale.X, -0.999f, 0.999f));
        _h.SpawnManager.PressButtonSwitchTeam();
        _h.RunSeconds(0.4f);
        Assert.All(Buttons, b => Assert.Equal(1f, b.ImageIcon!.Transform.LocalScale.X, 3));
        // Y is compared exactly, since only X takes part in the turn.
        Assert.All(Buttons, b => Assert.Equal(1f, b.ImageIcon!.Transform.LocalScale.Y));
        Assert.Equal(_h.SpawnManager._ColorTeam_1, _h.SpawnManager._ImageTeamColor!.Color);
    }

    [Fact]
    public void Entries_placed_after_a_team_switch_join_the_red_team()
    {
        // The world is emptied first, so the single item found at the end can only be the one the
        // tap placed.
        _h.ClearWorld();
        _h.Press("SpawnButton");
        _h.Press("SwitchTeamButton");
        _h.Tap(new Vector2(_h.World.Screen.Width / 2f, _h.World.Screen.Height * 0.7f));
        _h.RunFrames(2);
        Assert.Equal(MobType.Enemy, Assert.Single(_h.Items).MobType);
    }

    /// <summary>
    /// The scale is 100 divided by the pixel size on each axis: 200 by 50 gives 0.5 and 2, and 40
    /// by 80 gives 2.5 and 1.25.
    /// </summary>
    [Theory]
    [InlineData(200, 50, 0.5f, 2f)]
    [InlineData(100, 100, 1f, 1f)]
    [InlineData(40, 80, 2.5f, 1.25f)]
    public void A_spawn_places_icon_is_scaled_to_one_by_one_unit(int width, int height, float sx, float sy)
    {
        var place = (SpawnPlaceItem)_h.Spawn("PistolPlace", new Vector3(5f, 0f, 5f));
        var icon = place._SpriteIcon!;
        // Depth is remembered because UpdateScale must leave Z as it was.
        float z = icon.Transform.LocalScale.Z;
        icon.Sprite = Sprites.Solid(width, height, Engine.Maths.Color.White);
        place.UpdateScale();
        Assert.Equal(new Vector3(sx, sy, z), icon.Transform.LocalScale);
    }

    [Fact]
    public void A_placed_gun_shows_its_own_icon_at_one_unit_and_a_place_without_a_sprite_keeps_its_scale()
    {
        var place = (SpawnPlaceItem)_h.Spawn("RiflePlace", new Vector3(5f, 0f, 5f));
        Assert.Same(place.ItemSO!.ItemIcon!.Sprite, place._SpriteIcon!.Sprite);
        var size = place._SpriteIcon.Bounds.Size;
        Assert.Equal(1f, MathF.Max(size.X, size.Y), 1);
        // Without a sprite there is no size to scale from, so the uneven 3, 4, 5 must come through
        // unchanged.
        place._SpriteIcon.Sprite = null;
        place._SpriteIcon.Transform.LocalScale = new Vector3(3f, 4f, 5f);
        place.UpdateScale();
        Assert.Equal(new Vector3(3f, 4f, 5f), place._SpriteIcon.Transform.LocalScale);
    }

    [Fact]
    public void Fog_drifts_lets_a_bullet_pass_and_clears_when_a_mob_walks_in()
    {
        _h.ClearWorld();
        var fog = (SpawnItemFog)_h.Spawn("Fog", new Vector3(30f, 0f, 30f));
        var puff = fog._Puffs[0];
        var home = puff.LocalPosition;
        _h.RunSeconds(1f);
        Assert.NotEqual(home, puff.LocalPosition);
        // The puff may stray from its home by the drift radius, with 0.3 allowed on top.
        Assert.True(Vector3.Distance(home, puff.LocalPosition) <= SpawnItemFog.DriftRadius + 0.3f);
        Assert.True(fog.SceneObject.GetComponentsInChildren<BillboardRenderer>().All(b => b.Color.A < 0.8f), "fog is see-through");

        // A ray a bullet or a tap would cast passes through it to the ground.
        var down = new Engine.Maths.Ray(new Vector3(30f, 20f, 30f), -Vector3.UnitY);
        // The ray falls straight through the middle of the fog, so a ground hit shows that the fog
        // does not catch rays cast with the default mask.
        Assert.True(_h.World.Physics.Raycast(down, out var hit, 50f, Layers.DefaultRaycastMask));
        Assert.Equal(Tags.Ground, hit.Collider!.SceneObject.Tag);
        // With nobody inside, the fog has to last these frames; its end below can then be put down
        // to the soldier.
        _h.RunFrames(10);
        Assert.True(fog.Exists());

        _h.Spawn("Soldier", new Vector3(30f, 0f, 30f), MobType.Friend);
        _h.RunFrames(5);
        Assert.False(fog.Exists());
    }
}
