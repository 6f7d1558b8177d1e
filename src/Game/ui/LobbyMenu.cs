using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Platform;

namespace BattleSandbox.Game.Ui;

/// <summary>The lobby's menu: play loads the game scene, quit asks the program to close.</summary>
public sealed class LobbyMenu : Component
{
    public const string GameScene = "SampleScene";

    public string _Title = "Battle Sandbox";

    [Runtime] public AppLifetime? Lifetime;

    public string Title => _Title;

    public void PressButtonPlay() => World.Scenes.Load(GameScene);

    public void PressButtonQuit() => Lifetime?.RequestQuit();
}
