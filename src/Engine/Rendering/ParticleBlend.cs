namespace BattleSandbox.Engine.Rendering;

/// <summary>How particles mix with what is behind them: covering it (smoke) or adding light (fire, sparks).</summary>
public enum ParticleBlend { Alpha, Additive }
