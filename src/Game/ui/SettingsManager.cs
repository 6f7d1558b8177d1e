using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Core;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// The player's settings (sensitivity, sound, music). Loading, applying and the settings panel
/// arrive with the settings work; until then Init has nothing to load.
/// </summary>
public sealed class SettingsManager : Component, IInitializable
{
    /// <summary>Camera sensitivity, "Sens" in the preferences; 10 by default.</summary>
    [Runtime] public int Sens = 10;

    public void Init() { }
}
