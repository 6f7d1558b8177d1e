using System.Numerics;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using static BattleSandbox.Game.Content.TemplateKit;

namespace BattleSandbox.Game.Content;

/// <summary>
/// The VIP's escort as the player sees it: a dashed police-blue ring on the ground just outside where the
/// guards stand (clear of their team markers), shown while the VIP has guards. Also names the police as the guards a VIP would bring.
/// </summary>
public static class EscortLook
{
    public static readonly Color RingColor = new(0.3f, 0.5f, 1f, 0.7f);
    private const int Dashes = 24;
    public const float RingRadius = MobVIP.SecurityRadius + 1.1f;

    public static void Apply(SpawnItemMobSO vipEntry, SpawnItemMobSO policeEntry)
    {
        if (vipEntry.ItemPrefab is not MobVIP vip) return;
        vip._SecurityMobSO = policeEntry;
        var ring = Child(vip.SceneObject, "EscortRing", new Vector3(0f, 0.03f, 0f));
        float dash = 2f * MathF.PI * RingRadius / Dashes * 0.55f;
        for (int i = 0; i < Dashes; i++)
        {
            float angle = i * 2f * MathF.PI / Dashes;
            var at = new Vector3(RingRadius * MathF.Cos(angle), 0f, RingRadius * MathF.Sin(angle));
            // Each dash lies along the circle.
            Part(ring, "Dash", PrimitiveType.Box, at, new Vector3(dash, 0.02f, 0.2f), RingColor,
                rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle + MathF.PI * 0.5f));
        }
        ring.SetActive(false);
        vip._EscortRing = ring;
    }
}
