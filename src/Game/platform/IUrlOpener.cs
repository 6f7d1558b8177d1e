namespace BattleSandbox.Game.Platform;

/// <summary>Opens a web page in the player's browser; the program supplies it (the desktop's URL opener).</summary>
public interface IUrlOpener
{
    void Open(Uri url);
}
