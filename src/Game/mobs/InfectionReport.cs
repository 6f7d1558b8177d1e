using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// One infection or one rise: the victim, its side when it was struck (Neutral for scenery), the team of the
/// zombie that infected it, and (for a rise) the zombie that stands in its place.
/// </summary>
public readonly record struct InfectionReport(SceneObject Victim, MobType VictimTeam, MobType InfectedBy, SpawnItem? Zombie);
