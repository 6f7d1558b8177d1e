namespace BattleSandbox.Engine.Tweens;

/// <summary>What a looping tween does at the end of each cycle.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and run again.</summary>
    Restart,

    /// <summary>Run backwards to the start value, then forwards again (back and forth).</summary>
    Yoyo,
}
