using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;
using static BattleSandbox.Game.Content.TemplateKit;

namespace BattleSandbox.Game.Content;

/// <summary>
/// The look of each weapon: a few plain shapes with a silhouette of its own, so a pistol, a rifle, a
/// shotgun, a bat and a sword can be told apart in a hand, on the ground and on their icons. Each model
/// runs along +z from the hand over the weapon's length; only looks: the muzzle and the numbers stay
/// the entry's.
/// </summary>
public static class WeaponModels
{
    private static readonly Color Dark = new(0.16f, 0.17f, 0.19f);
    private static readonly Color Grip = new(0.3f, 0.2f, 0.13f);
    private static readonly Color Steel = new(0.78f, 0.8f, 0.85f);
    private static readonly Color Gold = new(0.85f, 0.68f, 0.2f);

    // Cylinders stand along y; a barrel lies along z.
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);

    /// <summary>
    /// Adds the model of the named weapon under <paramref name="gun"/>, <paramref name="size"/> being its
    /// bounding size: one child "Model" at the hand holding the shapes, so a kick moves them together.
    /// </summary>
    public static SceneObject Build(SceneObject gun, string name, Vector3 size, Color color)
    {
        var root = Child(gun, "Model", Vector3.Zero);
        float l = size.Z;
        switch (name)
        {
            case "Pistol":
                Part(root, "Slide", PrimitiveType.Box, new Vector3(0f, 0.03f, l * 0.5f), new Vector3(size.X, size.Y * 0.5f, l), color);
                Part(root, "Grip", PrimitiveType.Box, new Vector3(0f, -size.Y * 0.35f, l * 0.16f), new Vector3(size.X * 0.9f, size.Y * 1.1f, l * 0.28f), Grip);
                Part(root, "Guard", PrimitiveType.Box, new Vector3(0f, -size.Y * 0.2f, l * 0.42f), new Vector3(size.X * 0.5f, size.Y * 0.35f, l * 0.2f), Dark);
                break;
            case "Rifle":
                Part(root, "Stock", PrimitiveType.Box, new Vector3(0f, -0.02f, l * 0.12f), new Vector3(size.X, size.Y * 1.1f, l * 0.24f), Grip);
                Part(root, "Body", PrimitiveType.Box, new Vector3(0f, 0.01f, l * 0.38f), new Vector3(size.X, size.Y * 0.8f, l * 0.3f), color);
                Part(root, "Barrel", PrimitiveType.Cylinder, new Vector3(0f, 0.03f, l * 0.76f), new Vector3(size.X * 0.45f, l * 0.48f, size.X * 0.45f), Dark, rotation: AlongZ);
                Part(root, "Scope", PrimitiveType.Cylinder, new Vector3(0f, size.Y * 0.62f, l * 0.42f), new Vector3(size.X * 0.7f, l * 0.26f, size.X * 0.7f), Dark, rotation: AlongZ);
                Part(root, "Magazine", PrimitiveType.Box, new Vector3(0f, -size.Y * 0.55f, l * 0.42f), new Vector3(size.X * 0.6f, size.Y * 0.8f, l * 0.08f), Dark);
                break;
            case "Shotgun":
                Part(root, "Stock", PrimitiveType.Box, new Vector3(0f, -0.03f, l * 0.15f), new Vector3(size.X, size.Y * 1.2f, l * 0.3f), color);
                Part(root, "BarrelL", PrimitiveType.Cylinder, new Vector3(-size.X * 0.22f, 0.03f, l * 0.64f), new Vector3(size.X * 0.48f, l * 0.7f, size.X * 0.48f), Dark, rotation: AlongZ);
                Part(root, "BarrelR", PrimitiveType.Cylinder, new Vector3(size.X * 0.22f, 0.03f, l * 0.64f), new Vector3(size.X * 0.48f, l * 0.7f, size.X * 0.48f), Dark, rotation: AlongZ);
                Part(root, "Pump", PrimitiveType.Box, new Vector3(0f, -size.Y * 0.2f, l * 0.6f), new Vector3(size.X * 1.1f, size.Y * 0.5f, l * 0.2f), Grip);
                break;
            case "Bat":
                Part(root, "Handle", PrimitiveType.Cylinder, new Vector3(0f, 0f, l * 0.22f), new Vector3(size.X * 0.55f, l * 0.44f, size.X * 0.55f), Grip, rotation: AlongZ);
                Part(root, "Barrel", PrimitiveType.Capsule, new Vector3(0f, 0f, l * 0.68f), new Vector3(size.X * 1.35f, l * 0.64f, size.X * 1.35f), color, rotation: AlongZ);
                break;
            case "Sword":
                Part(root, "Hilt", PrimitiveType.Cylinder, new Vector3(0f, 0f, l * 0.08f), new Vector3(0.06f, l * 0.16f, 0.06f), Grip, rotation: AlongZ);
                Part(root, "Pommel", PrimitiveType.Sphere, new Vector3(0f, 0f, 0f), new Vector3(0.09f), Gold);
                Part(root, "Guard", PrimitiveType.Box, new Vector3(0f, 0f, l * 0.17f), new Vector3(0.34f, 0.06f, 0.06f), Gold);
                Part(root, "Blade", PrimitiveType.Box, new Vector3(0f, 0f, l * 0.59f), new Vector3(size.X, size.Y * 0.6f, l * 0.8f), Steel);
                break;
            case "ZombieHand":
                Part(root, "Palm", PrimitiveType.Sphere, new Vector3(0f, 0f, l * 0.45f), new Vector3(size.X, size.Y * 0.75f, l * 0.9f), color);
                for (int i = 0; i < 3; i++)
                    Part(root, "Claw" + i, PrimitiveType.Box, new Vector3((i - 1) * size.X * 0.3f, 0.02f, l * 1.05f), new Vector3(0.035f, 0.035f, l * 0.45f), Dark);
                break;
            case "Hand":
                Part(root, "Fist", PrimitiveType.Sphere, new Vector3(0f, 0f, l * 0.5f), size, color);
                break;
            default:
                Part(root, "Body", PrimitiveType.Box, new Vector3(0f, 0f, l * 0.5f), size, color);
                break;
        }
        return root;
    }
}
