using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Combat;

/// <summary>
/// A mob's gun manager; guns go into the mob's hand point "GunConnect". It runs its own frame while its
/// object is active (hiding it on death stops the firing), whatever the mob's kind does with its own frame.
/// </summary>
public sealed class MobGunManager : GunManager
{
    public const string HandPointName = "GunConnect";

    protected override void Update()
    {
        if (WantsTick) Tick();
    }

    protected override bool SleepsWhenIdle => true;

    public override void SetGun(SpawnItemSO gun)
    {
        if (_currentGun is not null) World.Destroy(_currentGun.SceneObject);
        var hand = FindHandPoint();
        var template = gun.ItemPrefab ?? throw new InvalidOperationException($"Gun entry '{gun.ItemName}' has no template.");
        var copy = _diContainer.InstantiatePrefab(template.SceneObject, parent: hand);
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        Equip(copy, gun);
    }

    // The parent first, then its active descendants in hierarchy order; no hand point: no parent.
    private Transform? FindHandPoint()
    {
        var parent = Transform.Parent;
        return parent is null ? null : Find(parent, HandPointName, isRoot: true);
    }

    private static Transform? Find(Transform t, string name, bool isRoot)
    {
        if (!isRoot && !t.SceneObject.ActiveSelf) return null;
        if (t.SceneObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name, isRoot: false) is { } found) return found;
        return null;
    }
}
