/*
 * Opens a mob's menu, then a house's, and checks that the first has closed and can no longer
 * delete its mob. The menus are separate components, so each test of one kind alone would miss a
 * menu left open by the other.
 */
using System.Numerics;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Tests.Ui;

/// <summary>Opening a context menu closes the one of another kind open before, so it cannot stay live underneath.</summary>
public sealed class OneMenuAtATimeTests : IDisposable
{
    private readonly GameHarness _h = GameHarness.StartGame();

    public OneMenuAtATimeTests() => _h.ClearWorld();

    public void Dispose() => _h.Dispose();

    private Mob StandingMob(Vector3 at)
    {
        var mob = (Mob)_h.Spawn("Soldier", at, MobType.Friend);
        // Without its agent the mob stays where it was put, so the later tap finds it there.
        mob.Agent!.Enabled = false;
        _h.RunFrames(1);
        return mob;
    }

    [Fact]
    public void A_menu_of_another_kind_closes_the_first_and_its_delete_no_longer_reaches_the_first_item()
    {
        var mob = StandingMob(new Vector3(-4f, 0f, 0f));
        var house = (House)_h.Spawn("WoodHouse", new Vector3(6f, 0f, 4f), MobType.Friend);
        _h.RunFrames(1);
        _h.TapWorld(mob.Transform.Position + new Vector3(0f, 1f, 0f));
        Assert.True(_h.Find<ObjectMenuMob>().IsOpen);
        _h.TapWorld(house.Transform.Position + new Vector3(0f, 1.5f, 0f));
        Assert.True(_h.Find<ObjectMenuHouse>().IsOpen);
        Assert.False(_h.Find<ObjectMenuMob>().IsOpen);
        // Calls the closed menu's delete directly. A handler left behind on it would remove the
        // mob here, even though the house's menu is the one on show.
        _h.Find<ObjectMenuMob>().PressButtonDeleteObject();
        _h.RunFrames(1);
        Assert.True(mob.Exists());
    }
}
