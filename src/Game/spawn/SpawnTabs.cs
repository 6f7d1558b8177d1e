using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.Spawn;

/// <summary>One named tab of the spawn panel; open while its object is active.</summary>
public sealed class SpawnTabs : Component
{
    [Authored] internal string _TabName = "";

    public string TabName => _TabName;

    public void ShowTab(bool show) => SceneObject.SetActive(show);

    public void Init() => ShowTab(false);
}
