using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Effects;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.WorldItems;
using static BattleSandbox.Game.Content.TemplateKit;

namespace BattleSandbox.Game.Content;

/// <summary>
/// What makes fire, water and carried cargo look alive: the flames' particles and flicker, the pool's
/// shimmer and ripples, the point on a mob's back where its load rides.
/// </summary>
public static class NatureLooks
{
    /// <summary>Tongues of flame and sparks rising from the fire, its shapes flickering, a wisp of smoke above.</summary>
    public static void Flames(SceneObject root, InteractableFire fire, params MeshRenderer[] shapes)
    {
        // Two thinner tongues beside the main flame, and a warm glow on the ground that pulses with it.
        var tongues = new List<MeshRenderer>(shapes)
        {
            Part(root, "TongueL", PrimitiveType.Cone, new Vector3(-0.28f, 0.55f, 0.05f), new Vector3(0.42f, 1.05f, 0.42f), Palette.Flame),
            Part(root, "TongueR", PrimitiveType.Cone, new Vector3(0.26f, 0.5f, -0.06f), new Vector3(0.38f, 0.9f, 0.38f), Palette.FlameCore),
        };
        var glowAt = Child(root, "Glow", new Vector3(0f, 0.04f, 0f));
        glowAt.Transform.LocalRotation = Euler(90f, 0f, 0f); // lying on the ground
        var glow = glowAt.AddComponent<SpriteRenderer>();
        glow.Sprite = Sprites.SoftDisc(64, Color.White, hardness: 0f, pixelsPerUnit: 64f / 3f);
        glow.Color = new Color(1f, 0.55f, 0.15f, 0.85f);
        foreach (var shape in tongues) shape.Unlit = true; // flames give light, they are not lit
        var flames = Child(root, "Flames", new Vector3(0f, 0.35f, 0f)).AddComponent<ParticleEffect>();
        flames.Blend = ParticleBlend.Additive;
        flames.StartColor = new Color(1f, 0.78f, 0.25f, 0.95f);
        flames.EndColor = new Color(0.9f, 0.18f, 0.02f, 0f);
        flames.EmissionRate = 40f;
        flames.Lifetime = 0.85f;
        flames.LifetimeVariation = 0.4f;
        flames.StartSpeed = 2.3f;
        flames.SpeedVariation = 0.5f;
        flames.StartSize = 0.7f;
        flames.EndSize = 0.15f;
        flames.Spread = 18f;
        flames.ShapeRadius = 0.3f;
        flames.MaxParticles = 64;
        fire._ParticleSystem = flames;

        var smoke = Child(flames.SceneObject, "Smoke", new Vector3(0f, 1.1f, 0f)).AddComponent<ParticleEffect>();
        smoke.StartColor = new Color(0.35f, 0.33f, 0.32f, 0.35f);
        smoke.EndColor = new Color(0.6f, 0.6f, 0.62f, 0f);
        smoke.EmissionRate = 5f;
        smoke.Lifetime = 2f;
        smoke.LifetimeVariation = 0.3f;
        smoke.StartSpeed = 1.1f;
        smoke.SpeedVariation = 0.3f;
        smoke.StartSize = 0.35f;
        smoke.EndSize = 1.3f;
        smoke.Spread = 14f;
        smoke.ShapeRadius = 0.15f;
        smoke.MaxParticles = 24;

        var flicker = root.AddComponent<FlameFlicker>();
        flicker._Fire = fire;
        flicker._Flames.AddRange(tongues);
        flicker._Glow = glow;
        flicker.KeepRestPose();
        flicker._Smoke = smoke;
    }

    /// <summary>Rings of light spreading over the pool and a glint or two on the surface.</summary>
    public static void Shimmer(SceneObject root, InteractableWater water, MeshRenderer pool)
    {
        var shimmer = root.AddComponent<WaterShimmer>();
        shimmer._Water = water;
        shimmer._Pool = pool;
        for (int i = 0; i < 3; i++)
        {
            var ring = Part(root, "Ripple" + (i + 1), PrimitiveType.Cylinder, new Vector3(0f, 0.065f + i * 0.002f, 0f),
                new Vector3(1f, 0.004f, 1f), new Color(0.75f, 0.9f, 1f, 0f));
            ring.Unlit = true;
            shimmer._Ripples.Add(ring);
        }
        var glints = Child(root, "Glints", new Vector3(0f, 0.08f, 0f)).AddComponent<ParticleEffect>();
        glints.Blend = ParticleBlend.Additive;
        glints.StartColor = new Color(0.95f, 0.98f, 1f, 0.9f);
        glints.EndColor = new Color(0.7f, 0.85f, 1f, 0f);
        glints.EmissionRate = 7f;
        glints.Lifetime = 0.6f;
        glints.LifetimeVariation = 0.4f;
        glints.StartSpeed = 0.15f;
        glints.StartSize = 0.18f;
        glints.EndSize = 0.02f;
        glints.Spread = 10f;
        glints.ShapeRadius = 1.05f;
        glints.MaxParticles = 16;
        water._ParticleSystem = glints;
    }

    /// <summary>Where a carried load rides: on the back, turned upright and a little smaller, so it turns with the body.</summary>
    public static Transform CargoPoint(SceneObject puppet)
    {
        var point = Child(puppet, "CargoPoint", new Vector3(-0.42f, 0.85f, 0.05f));
        point.Transform.LocalRotation = Euler(0f, 0f, 90f);
        point.Transform.LocalScale = new Vector3(0.6f);
        return point.Transform;
    }
}
