using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Logging;

namespace BattleSandbox.Game.Ui;

/// <summary>The phone's buzz. A desktop has nothing to buzz, so it does nothing and says so once.</summary>
public sealed class Vibration : Component
{
    public const string NoticeText = "Vibration: this device has no vibration motor; buzzes are skipped.";

    protected override void Awake() => World.Log.Once(nameof(Vibration), LogLevel.Info, NoticeText);
}
