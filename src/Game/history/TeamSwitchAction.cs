using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.History;

/// <summary>A mob switched between the two player teams from its menu.</summary>
public sealed record TeamSwitchAction(ItemRecord Mob, MobType From, MobType To) : PlayerAction;
