
namespace BattleSandbox.Game.Spawn;

/// <summary>
/// How many places carrying a gun are awake in a world. Every mob with its default gun looks for guns on
/// the ground five times a second; while there are none the look can end before its physics query.
/// </summary>
public sealed class GunsOnGround
{
    public static GunsOnGround Of(Engine.Core.World world) => world.Attached(static _ => new GunsOnGround());

    public int Count { get; private set; }

    internal void Add() => Count++;

    internal void Remove() => Count--;
}
