/*
 * Acts as the player does, by taps, drags, menus and keys, and checks that the undo history can
 * take each action back and do it again. Placing, deleting and switching team each add a step to
 * the history; undo moves a step over to the redo side, and a new action empties that side. World
 * changes are followed by one or more frames before items are counted. Items are compared by team
 * and position, because one that was removed and brought back need not be the same object.
 */
using System.Numerics;
using BattleSandbox.Engine.Input;
using BattleSandbox.Game.History;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Tests.Ui;

/// <summary>Undo and redo of placements, deletions from a menu and team switches, through the player's own taps and keys.</summary>
public sealed class UndoHistoryTests : IDisposable
{
    private readonly GameHarness _h = GameHarness.StartGame();

    /// <summary>
    /// Starts from an empty world, so the counts in the tests cover only what they place
    /// themselves.
    /// </summary>
    public UndoHistoryTests() => _h.ClearWorld();

    public void Dispose() => _h.Dispose();

    private UndoHistory History => _h.Find<UndoHistory>();

    /// <summary>
    /// Screen points in a row, 200 apart: index 0 is at x = 240 and index 4 at x = 1040.
    /// </summary>
    private Vector2 Spot(int i) => new(240f + i * 200f, 470f);

    /// <summary>
    /// Opens the spawn panel with its button, which turns the spawn tool on, then selects the entry
    /// directly without looking for its tab.
    /// </summary>
    private void PickEntry(string itemName)
    {
        _h.Press("SpawnButton");
        _h.SpawnManager.SelectItem(_h.Catalogue[itemName]);
    }

    /// <summary>
    /// Sorted, because undo and redo may bring items back in another order than they were placed.
    /// </summary>
    private List<string> Houses() => _h.ItemsNamed("WoodHouse").Select(Describe).OrderBy(s => s).ToList();

    private static string Describe(SpawnItem i) => $"{i.MobType} {i.Transform.Position.X:F2} {i.Transform.Position.Z:F2}";

    /// <summary>
    /// Goes the player's way, since the deletion must come from the menu to be a step in the
    /// history. The move tool is chosen first so that the tap opens the house's menu and does not
    /// place something; the tap is aimed above the base to hit the body.
    /// </summary>
    private void DeleteFromMenu(SpawnItem item)
    {
        _h.Press("NavigateButton");
        _h.TapWorld(item.Transform.Position + new Vector3(0f, 1.5f, 0f));
        Assert.True(_h.Find<ObjectMenuHouse>().IsOpen);
        _h.Press("DeleteButton");
        _h.RunFrames(1);
    }

    [Fact]
    public void Place_five_delete_two_undo_three_times_and_redo_once_leaves_exactly_the_expected_items()
    {
        PickEntry("WoodHouse");
        for (int i = 0; i < 5; i++)
        {
            if (i == 3) _h.SpawnManager.PressButtonSwitchTeam(); // the last two are Enemy
            _h.Tap(Spot(i));
            _h.RunSeconds(0.5f); // past the spawn tool's shot delay
        }
        var placed = _h.ItemsNamed("WoodHouse");
        Assert.Equal(5, placed.Count);
        var all = placed.Select(Describe).OrderBy(s => s).ToList();
        // Sorting by x makes the index follow the order of placement, so byX[3] and byX[4] are the
        // two Enemy houses.
        var byX = placed.OrderBy(p => p.Transform.Position.X).ToList();
        DeleteFromMenu(byX[1]);
        DeleteFromMenu(byX[3]);
        Assert.Equal(3, _h.ItemsNamed("WoodHouse").Count);
        // Five placements and two deletions, each a step of its own.
        Assert.Equal(7, History.UndoCount);

        History.PressButtonUndo(); // the second deletion: it comes back
        History.PressButtonUndo(); // the first deletion
        History.PressButtonUndo(); // the fifth placement goes
        _h.RunFrames(1);
        // The removed item is still referenced here and its team and position are read from it
        // once more, to find its line in the full list.
        var withoutFifth = all.Where(d => d != Describe(byX[4])).ToList();
        Assert.Equal(withoutFifth, Houses());

        History.PressButtonRedo(); // the fifth placement again
        _h.RunFrames(1);
        Assert.Equal(all, Houses());
        // Three steps undone and one redone leave 3 - 1 = 2.
        Assert.Equal(2, History.RedoCount);
        Assert.Equal(2, _h.ItemsNamed("WoodHouse").Count(i => i.MobType == MobType.Enemy));

        // Redoing a deletion whose undo restored the item deletes the restored item.
        History.PressButtonRedo();
        _h.RunFrames(1);
        Assert.Equal(all.Where(d => d != Describe(byX[1])).ToList(), Houses());
    }

    [Fact]
    public void One_drag_of_the_spawn_tool_is_one_step()
    {
        PickEntry("Stone");
        // Covers 800 pixels in 40 moves of 20 each, enough for several stones from a single touch.
        _h.Drag(Spot(0), Spot(4), steps: 40);
        _h.RunSeconds(0.5f);
        int placed = _h.ItemsNamed("Stone").Count;
        Assert.True(placed > 2, $"the drag placed {placed}");
        // Placed 150 pixels off the line of the drag, this tap adds one more stone as a second
        // step.
        _h.Tap(Spot(2) + new Vector2(0f, 150f));
        _h.RunFrames(2);
        Assert.Equal(placed + 1, _h.ItemsNamed("Stone").Count);
        Assert.Equal(2, History.UndoCount);
        History.Undo();
        _h.RunFrames(1);
        Assert.Equal(placed, _h.ItemsNamed("Stone").Count);
        // One undo has to take away all the stones of the drag together.
        History.Undo();
        _h.RunFrames(1);
        Assert.Empty(_h.ItemsNamed("Stone"));
    }

    [Fact]
    public void A_team_switch_undoes_and_redoes_with_the_keys()
    {
        var mob = (Mob)_h.Spawn("Soldier", Vector3.Zero, MobType.Friend);
        // Keeps the mob from walking off while the test aims at it.
        mob.Agent!.Enabled = false;
        _h.RunFrames(1);
        _h.TapWorld(mob.Transform.Position + new Vector3(0f, 1f, 0f));
        _h.Press("ChangeTeamButton");
        Assert.Equal(MobType.Enemy, mob.MobType);

        // Control stays down through the next taps, so each Z or Y is read as a shortcut.
        _h.HoldKey(Key.Control);
        _h.TapKey(Key.Z);
        _h.RunFrames(1);
        Assert.Equal(MobType.Friend, mob.MobType);
        _h.TapKey(Key.Y);
        _h.RunFrames(1);
        Assert.Equal(MobType.Enemy, mob.MobType);
        _h.TapKey(Key.Z);
        _h.RunFrames(1);
        // With Shift added, Z redoes: the switch undone just before is done again and the mob is
        // back on the Enemy team.
        _h.HoldKey(Key.Shift);
        _h.TapKey(Key.Z);
        _h.RunFrames(1);
        Assert.Equal(MobType.Enemy, mob.MobType);
        _h.ReleaseKey(Key.Shift);
        _h.ReleaseKey(Key.Control);
        // Z alone is no command.
        _h.TapKey(Key.Z);
        _h.RunFrames(1);
        Assert.Equal(MobType.Enemy, mob.MobType);
    }

    [Fact]
    public void The_history_keeps_the_last_hundred_steps_and_a_new_step_forgets_the_redos()
    {
        var mob = (Mob)_h.Spawn("Soldier", Vector3.Zero, MobType.Friend);
        mob.Agent!.Enabled = false;
        _h.RunFrames(1);
        _h.TapWorld(mob.Transform.Position + new Vector3(0f, 1f, 0f));
        var menu = _h.Find<ObjectMenuMob>();
        // Goes seven past the limit, so the oldest seven steps must drop out of the history.
        for (int i = 0; i < UndoHistory.Capacity + 7; i++) menu.PressButtonChangeTeam();
        Assert.Equal(UndoHistory.Capacity, History.UndoCount);
        // Undo returns false once nothing is left, which ends the loop; the count therefore equals
        // the steps that were really kept.
        int undone = 0;
        while (History.Undo()) undone++;
        Assert.Equal(UndoHistory.Capacity, undone);
        // 107 switches from Friend, the first 7 beyond reach: those 7 stay done, an odd number.
        Assert.Equal(MobType.Enemy, mob.MobType);
        // After this redo there are still steps left to redo, so the zero below can only come from
        // the new switch.
        History.Redo();
        menu.PressButtonChangeTeam();
        Assert.Equal(0, History.RedoCount);
    }

    [Fact]
    public void Undoing_the_placement_of_an_item_the_battle_destroyed_does_nothing_more()
    {
        PickEntry("WoodHouse");
        _h.Tap(Spot(1));
        _h.RunFrames(2);
        var house = Assert.Single(_h.ItemsNamed("WoodHouse"));
        // Removes the house directly in the world, as a fight would, so the history still holds
        // the placement.
        _h.World.Destroy(house.SceneObject);
        _h.RunFrames(1);
        // Undo still succeeds and uses up the step though there is nothing to remove; the redo
        // then places the house anew.
        Assert.True(History.Undo());
        Assert.True(History.Redo());
        _h.RunFrames(1);
        Assert.Single(_h.ItemsNamed("WoodHouse"));
    }
}
