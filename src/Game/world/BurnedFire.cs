using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.WorldItems;

/// <summary>Marks an item a fire has spread to, so it is set alight once in its life; never removed.</summary>
public sealed class BurnedFire : Component;
