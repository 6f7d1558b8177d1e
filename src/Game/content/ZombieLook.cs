using System.Numerics;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using static BattleSandbox.Game.Content.TemplateKit;

namespace BattleSandbox.Game.Content;

/// <summary>What makes the zombie template read as a zombie: a slow shamble with both arms reaching ahead.</summary>
public static class ZombieLook
{
    public const float Speed = 2.4f;

    public static void Apply(SpawnItemMobSO entry)
    {
        if (entry.ItemPrefab is not Mob { _Puppet: { } puppet } mob) return;
        if (mob.Agent is { } agent) agent.Speed = Speed;
        if (mob.GetComponent<MobPuppetPose>() is { } pose) pose._Shamble = true;
        // Arms held out in front (the body faces +x; mirroring turns it round).
        foreach (float z in new[] { 0.2f, -0.2f })
            Part(puppet.SceneObject, z > 0f ? "ArmL" : "ArmR", PrimitiveType.Capsule, new Vector3(0.42f, 1.32f, z), new Vector3(0.15f, 0.6f, 0.15f),
                Palette.ZombieSkin, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI * 0.47f));
    }
}
