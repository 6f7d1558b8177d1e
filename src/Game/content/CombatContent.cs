using System.Numerics;
using BattleSandbox.Engine.Animation;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Effects;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Mobs;
using static BattleSandbox.Game.Content.TemplateKit;

namespace BattleSandbox.Game.Content;

/// <summary>
/// What fighting looks like: the mobs' animator controller and attack clips, the bullet, and the
/// named hit effects of the scene's effect spawner.
/// </summary>
public static class CombatContent
{
    public static readonly AnimationClip ShootClip = new(MobPuppetPose.ShootClip, 0.25f);
    public static readonly AnimationClip SwingClip = new(MobPuppetPose.SwingClip, 0.4f);
    public static readonly AnimationClip PunchClip = new(MobPuppetPose.PunchClip, 0.3f);

    /// <summary>The controller every mob's attack override is made over.</summary>
    public static AnimatorController MobController()
    {
        var controller = new AnimatorController("Mob");
        controller.AddInteger(Mob.AnimationParameter).AddBool(Mob.AttackParameter).AddClip(Mob.AttackClipSlot, PunchClip);
        return controller;
    }

    /// <summary>A short bright tracer; it carries no collider, so no query of another bullet finds it.</summary>
    public static SampleBullet Bullet()
    {
        var (root, bullet) = Root<SampleBullet>("Bullet");
        Part(root, "Core", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.2f), new Color(1f, 0.97f, 0.75f));
        Part(root, "Glow", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.38f), new Color(1f, 0.75f, 0.2f, 0.6f));
        return bullet;
    }

    /// <summary>The six named effects the health kinds and the infection ask for.</summary>
    public static List<SceneObject> Effects() => new()
    {
        // Red drops that spray out and fall.
        Effect(HealthMob.HitEffect, e =>
        {
            e.StartColor = new Color(0.85f, 0.08f, 0.08f);
            e.EndColor = new Color(0.45f, 0.02f, 0.02f, 0f);
            e.BurstCount = 18;
            e.EmissionRate = 0f;
            e.Lifetime = 0.75f;
            e.LifetimeVariation = 0.4f;
            e.StartSpeed = 3.2f;
            e.SpeedVariation = 0.6f;
            e.StartSize = 0.34f;
            e.EndSize = 0.14f;
            e.Spread = 70f;
            e.Gravity = new Vector3(0f, -9f, 0f);
        }, height: 0.9f), // from the chest, not hidden in the legs
        // Splinters of bark and a few leaves.
        Effect(HealthTree.HitEffect, e =>
        {
            e.StartColor = new Color(0.55f, 0.38f, 0.2f);
            e.EndColor = new Color(0.3f, 0.55f, 0.2f, 0f);
            e.BurstCount = 16;
            e.EmissionRate = 0f;
            e.Lifetime = 0.9f;
            e.LifetimeVariation = 0.5f;
            e.StartSpeed = 2.6f;
            e.SpeedVariation = 0.5f;
            e.StartSize = 0.32f;
            e.EndSize = 0.18f;
            e.Spread = 80f;
            e.ShapeRadius = 0.4f;
            e.Gravity = new Vector3(0f, -5f, 0f);
        }, height: 1.2f),
        // Grey chips and a puff of dust.
        Effect(HealthStone.HitEffect, e =>
        {
            e.StartColor = new Color(0.62f, 0.62f, 0.64f);
            e.EndColor = new Color(0.8f, 0.78f, 0.72f, 0f);
            e.BurstCount = 18;
            e.EmissionRate = 0f;
            e.Lifetime = 0.7f;
            e.LifetimeVariation = 0.4f;
            e.StartSpeed = 3f;
            e.SpeedVariation = 0.6f;
            e.StartSize = 0.28f;
            e.EndSize = 0.55f;
            e.Spread = 75f;
            e.Gravity = new Vector3(0f, -8f, 0f);
        }, height: 0.5f),
        // Doused fire: hissing white-grey steam rising for a while.
        Effect(HealthFire.HitEffect, e =>
        {
            e.StartColor = new Color(0.92f, 0.92f, 0.92f, 0.8f);
            e.EndColor = new Color(0.55f, 0.55f, 0.58f, 0f);
            e.BurstCount = 6;
            e.EmissionRate = 14f;
            e.Duration = 2.5f;
            e.Looping = false;
            e.Lifetime = 1.8f;
            e.LifetimeVariation = 0.3f;
            e.StartSpeed = 1.6f;
            e.SpeedVariation = 0.4f;
            e.StartSize = 0.3f;
            e.EndSize = 1.1f;
            e.Spread = 20f;
            e.ShapeRadius = 0.4f;
        }, height: 0.6f),
        // Water boiling off: pale blue vapour and a few droplets.
        Effect(HealthWater.HitEffect, e =>
        {
            e.StartColor = new Color(0.7f, 0.85f, 1f, 0.85f);
            e.EndColor = new Color(0.95f, 0.97f, 1f, 0f);
            e.BurstCount = 8;
            e.EmissionRate = 10f;
            e.Duration = 2.5f;
            e.Looping = false;
            e.Lifetime = 1.5f;
            e.LifetimeVariation = 0.3f;
            e.StartSpeed = 1.3f;
            e.StartSize = 0.25f;
            e.EndSize = 0.9f;
            e.Spread = 30f;
            e.ShapeRadius = 0.9f;
        }, height: 0.15f),
        // Sickly green bubbles that keep rising from the infected until it turns.
        // Green wisps off the victim, over a sick glow on the ground around its feet that reads at the
        // default zoom, where the wisps are a few pixels (InfectionLook pulses it).
        WithGroundGlow(Effect(InfectionZombie.EffectName, e =>
        {
            e.StartColor = new Color(0.45f, 0.95f, 0.3f, 0.9f);
            e.EndColor = new Color(0.2f, 0.5f, 0.15f, 0f);
            e.EmissionRate = 12f;
            e.Looping = true;
            e.Lifetime = 1.2f;
            e.LifetimeVariation = 0.3f;
            e.StartSpeed = 0.9f;
            e.SpeedVariation = 0.5f;
            e.StartSize = 0.34f;
            e.EndSize = 0.08f;
            e.Spread = 25f;
            e.ShapeRadius = 0.35f;
        }, height: 1f), InfectionLook.Glow, diameter: 2.8f),
        // A dark green burst of earth and rot where an infected victim rises.
        Effect(InfectionZombie.RiseEffectName, e =>
        {
            e.StartColor = new Color(0.45f, 0.85f, 0.3f, 0.95f);
            e.EndColor = new Color(0.25f, 0.2f, 0.12f, 0f);
            e.BurstCount = 55;
            e.EmissionRate = 0f;
            e.Lifetime = 1.3f;
            e.LifetimeVariation = 0.4f;
            e.StartSpeed = 3.5f;
            e.SpeedVariation = 0.6f;
            e.StartSize = 0.9f;
            e.EndSize = 0.2f;
            e.Spread = 60f;
            e.ShapeRadius = 0.8f;
            e.Gravity = new Vector3(0f, -6f, 0f);
        }, height: 0.2f),
    };

    /// <summary>A soft ring lying on the ground under the effect, named <see cref="InfectionLook.GlowName"/>.</summary>
    private static SceneObject WithGroundGlow(SceneObject effect, Color color, float diameter)
    {
        var at = Child(effect, InfectionLook.GlowName, new Vector3(0f, 0.012f, 0f)); // under the team marker, which keeps its colour
        at.Transform.LocalRotation = Euler(90f, 0f, 0f); // lying on the ground
        var glow = at.AddComponent<SpriteRenderer>();
        // A soft ring rather than a disc: its brightest part lies just outside the team marker, which covers the middle.
        glow.Sprite = Sprites.FromFunction(64, 64, (x, y) =>
        {
            float r = new Vector2((x + 0.5f) / 32f - 1f, (y + 0.5f) / 32f - 1f).Length();
            float d = (r - 0.68f) / 0.2f;
            return Color.White.WithAlpha(r >= 1f ? 0f : MathF.Exp(-d * d));
        }, pixelsPerUnit: 64f / diameter, name: "infection-ring");
        glow.Color = color;
        return effect;
    }

    private static SceneObject Effect(string name, Action<ParticleEffect> setUp, float height = 0f)
    {
        var root = new SceneObject(name);
        var emitter = Child(root, "Emitter", new Vector3(0f, height, 0f)).AddComponent<ParticleEffect>();
        emitter.Looping = false;
        emitter.Duration = 0.1f;
        setUp(emitter);
        return root;
    }
}
