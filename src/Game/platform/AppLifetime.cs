namespace BattleSandbox.Game.Platform;

/// <summary>The game's request to end the program; the program polls it after each frame.</summary>
public sealed class AppLifetime
{
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;
}
