namespace BattleSandbox.Game.Platform;

/// <summary>The game's requests to the program: to end, or to leave the game for a replay; the program polls them after each frame.</summary>
public sealed class AppLifetime
{
    public bool QuitRequested { get; private set; }

    /// <summary>The recording the player chose in the lobby's replays list, or null.</summary>
    public string? ReplayRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    public void RequestReplay(string file) => ReplayRequested = file;
}
