using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Desktop;

/// <summary>
/// The test-only save loop: each frame one more stone stands and the world is saved through the
/// game's own save path, so a test can kill the program at any moment of a save. It prints
/// "saving N" before each save and "saved N" after it (N: the records written).
/// </summary>
public static class SaveStress
{
    public const string StoneName = "Stone";

    public static void EachFrame(World world)
    {
        var game = world.FindObjectOfType<GameManager>();
        var spawn = world.FindObjectOfType<SpawnManager>();
        var save = world.FindObjectOfType<SaveManager>();
        if (game is null || spawn is null || save is null) return;
        var offset = new Vector3(world.Random.Range(-30f, 30f), 0f, world.Random.Range(-30f, 30f));
        spawn.SpawnItem(StoneName, offset, MobType.Neutral);
        int records = save.Collect().SavedObjects.Count;
        // Both lines are out before and after the write, so a kill in between can be told apart.
        Console.Out.WriteLine($"saving {records}");
        Console.Out.Flush();
        if (game.SaveNow()) Console.Out.WriteLine($"saved {records}");
        Console.Out.Flush();
    }
}
