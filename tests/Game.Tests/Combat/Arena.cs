using System.Numerics;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Combat;

/// <summary>The real game scene with its generated scenery and fog cleared away, for fights on open ground.</summary>
public sealed class Arena : IDisposable
{
    public Arena(int seed = 1)
    {
        H = GameHarness.StartGame(new HarnessOptions { Seed = seed });
        foreach (var item in H.Items) H.World.Destroy(item.SceneObject);
        H.RunFrames(1);
    }

    public GameHarness H { get; }

    public Mob Mob(string entry, float x, float z, MobType team) => (Mob)H.Spawn(entry, new Vector3(x, 0f, z), team);

    public SpawnItem Item(string entry, float x, float z, MobType team = MobType.Neutral) => H.Spawn(entry, new Vector3(x, 0f, z), team);

    public VFXManager Vfx => H.Find<VFXManager>();

    public List<Mob> Mobs => H.World.FindObjectsOfType<Mob>();

    /// <summary>Effects of a name alive in the scene.</summary>
    public int EffectCount(string name) => H.World.Objects.Count(o => o.ActiveInHierarchy && o.Name == name && o.Transform.Parent is null);

    public void Dispose() => H.Dispose();
}
