namespace BattleSandbox.Game.Platform;

/// <summary>Opens a web page in the player's browser; the program supplies it (the desktop's URL opener).</summary>
public interface IUrlOpener
{
    /// <summary>True when the page was handed to a browser; false when nothing could open it.</summary>
    bool Open(Uri url);
}
