using System.Globalization;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;

namespace BattleSandbox.Game.Ui;

/// <summary>A count badge: shows a number, and hides itself while there is nothing to count.</summary>
public sealed class Notify : Component
{
    /// <summary>The badge itself (a disc or a pill behind the number).</summary>
    [Authored] internal SceneObject? _Vis;

    [Authored] internal Label? _TextCount;

    /// <summary>The count shown last.</summary>
    public int Count { get; private set; }

    // A badge starts hidden until something is counted.
    protected override void Awake() => Init();

    public void Init() => ShowNotify(0);

    /// <summary>Shows <paramref name="count"/>; the badge is visible exactly while it is above 0.</summary>
    public void ShowNotify(int count)
    {
        Count = count;
        if (_TextCount is not null) _TextCount.Text = count.ToString(CultureInfo.InvariantCulture);
        _Vis?.SetActive(count > 0);
    }
}
