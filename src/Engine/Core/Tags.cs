namespace BattleSandbox.Engine.Core;

/// <summary>Tags the engine itself knows. Games use any other strings freely.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Ground = "Ground";
    public const string MainCamera = "MainCamera";
}
