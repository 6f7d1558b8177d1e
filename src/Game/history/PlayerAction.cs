namespace BattleSandbox.Game.History;

/// <summary>One thing the player did to the world that can be undone; small values, so a replay can keep them too.</summary>
public abstract record PlayerAction;
