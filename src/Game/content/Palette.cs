/*
 * Shared colours given as red, green and blue parts from 0 to 1, which builders read while making
 * objects, so one edit here reaches whatever uses that entry, as SampleScene does with Grass for
 * the ground and Sky for the camera background.
 */
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Game.Content;

/// <summary>The game's colours, in one place so the look stays consistent.</summary>
public static class Palette
{
    public static readonly Color Grass = new(0.45f, 0.66f, 0.33f);
    public static readonly Color Sky = new(0.62f, 0.78f, 0.9f);
    public static readonly Color Skin = new(0.96f, 0.78f, 0.62f);
    public static readonly Color ZombieSkin = new(0.55f, 0.75f, 0.45f);
    public static readonly Color Bark = new(0.45f, 0.3f, 0.18f);
    public static readonly Color PineGreen = new(0.16f, 0.45f, 0.25f);
    public static readonly Color LeafGreen = new(0.3f, 0.6f, 0.22f);
    public static readonly Color StoneGrey = new(0.58f, 0.58f, 0.6f);
    public static readonly Color RockGrey = new(0.45f, 0.44f, 0.47f);
    /// <summary>
    /// The fourth number is alpha: 0.9 here, 0.95 for the puffs, 0.6 for Marker. Colours with three
    /// numbers leave it to the constructor's default.
    /// </summary>
    public static readonly Color Fog = new(0.9f, 0.92f, 0.96f, 0.9f);
    public static readonly Color FogPuff = new(0.97f, 0.98f, 1f, 0.95f);
    public static readonly Color Metal = new(0.25f, 0.26f, 0.3f);
    public static readonly Color Wood = new(0.66f, 0.46f, 0.26f);
    public static readonly Color Flame = new(1f, 0.5f, 0.1f);
    public static readonly Color FlameCore = new(1f, 0.85f, 0.25f);
    public static readonly Color Water = new(0.25f, 0.55f, 0.9f, 0.9f);
    public static readonly Color Pad = new(0.78f, 0.74f, 0.62f);
    public static readonly Color Marker = new(1f, 1f, 1f, 0.6f);
    public static readonly Color Friend = new(0.2f, 0.55f, 1f);
    public static readonly Color Enemy = new(0.95f, 0.25f, 0.2f);
}
