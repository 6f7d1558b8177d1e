using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Tests.Harness;

/// <summary>A mob kind with nothing of its own, for tests that need a mob whose health they set.</summary>
public sealed class StandInMob : Mob;

/// <summary>A health component whose value a test sets directly.</summary>
public sealed class StandInHealth : HealthController
{
    public void SetHealth(float health) => SetHealthValue(health);
}

/// <summary>An item that writes down what it saw at creation and at Init, to check the spawning order.</summary>
public sealed class ProbeItem : SpawnItem
{
    public bool AwakeSawInjection;
    public bool InitSawInjection;
    public MobType TeamSeenByInit = (MobType)(-1);
    public int InitCalls;
    public bool AwokenBeforeInit;

    [Inject] private SpawnManager _spawnForProbe = null!;
    [Inject] private InputManager _inputForProbe = null!;

    private bool _awoken;

    protected override void Awake()
    {
        _awoken = true;
        AwakeSawInjection = _spawnForProbe is not null && _inputForProbe is not null && _diContainer is not null;
    }

    public override void Init(SpawnItemSO spawnItemSO)
    {
        base.Init(spawnItemSO);
        InitCalls++;
        AwokenBeforeInit = _awoken;
        TeamSeenByInit = MobType;
        InitSawInjection = _spawnManager is not null && _inputManager is not null;
    }
}

/// <summary>Catalogue entries made by tests.</summary>
public static class TestEntries
{
    public static SpawnPlacesSO Probe(string name = "Probe")
    {
        var root = new SceneObject(name);
        return new SpawnPlacesSO { ItemName = name, ItemPrefab = root.AddComponent<ProbeItem>() };
    }

    /// <summary>A mob entry whose template carries a stand-in health at 100; the test sets it after spawning.</summary>
    public static SpawnItemMobSO StandInMob(string name = "StandIn", bool dontSave = false)
    {
        var root = new SceneObject(name);
        var mob = root.AddComponent<StandInMob>();
        mob._DontSave = dontSave;
        mob.HealthController = root.AddComponent<StandInHealth>();
        return new SpawnItemMobSO { ItemName = name, ItemPrefab = mob };
    }
}
