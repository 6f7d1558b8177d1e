using BattleSandbox.Engine.Physics;
using BattleSandbox.Game.Mobs;

namespace BattleSandbox.Game.Spawn;

/// <summary>A patch of fog over unexplored ground; a mob walking into it clears it.</summary>
public sealed class SpawnItemFog : SpawnItem
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponent<Mob>() is not null) World.Destroy(SceneObject);
    }
}
