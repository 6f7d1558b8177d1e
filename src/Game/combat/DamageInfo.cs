using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Combat;

/// <summary>One hit, passed by value: a receiver that changes its copy changes nothing for the sender.</summary>
public record struct DamageInfo(float Damage, SceneObject? Sender, Vector3 TargetPos, MobType MobType);
