using System.Reflection;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Platform;

namespace BattleSandbox.Game.Ui;

/// <summary>The lobby's menu: play loads the game scene, quit asks the program to close.</summary>
public sealed class LobbyMenu : Component
{
    public const string GameScene = "SampleScene";

    [Authored] internal string _Title = "Battle Sandbox";

    public AppLifetime? Lifetime { get; set; }

    public string Title => _Title;

    /// <summary>The game's version, as built (without the source revision the build may append).</summary>
    public static string Version
    {
        get
        {
            var info = typeof(LobbyMenu).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? typeof(LobbyMenu).Assembly.GetName().Version?.ToString(3) ?? "";
            int plus = info.IndexOf('+', StringComparison.Ordinal);
            return plus < 0 ? info : info[..plus];
        }
    }

    public void PressButtonPlay() => World.Scenes.Load(GameScene);

    public void PressButtonQuit() => Lifetime?.RequestQuit();
}
