using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.Combat;

/// <summary>The scene's spawner of named particle effects; effects arrive with the damage work.</summary>
public sealed class VFXManager : Component;
