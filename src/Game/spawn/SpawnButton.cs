using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Tweens;

namespace BattleSandbox.Game.Spawn;

/// <summary>
/// A button of the spawn panel standing for one catalogue entry: shows the entry's icon and mirrors
/// it when the selected team changes (faces right for Friend, left for every other team). Sits
/// below the spawn manager, whose Init calls <see cref="Init"/>.
/// </summary>
public abstract class SpawnButton : Component
{
    public const float MirrorTime = 0.3f;

    [Authored] internal SpawnItemSO? _SpawnItemSO;
    [Authored] internal Image? _ImageIcon;

    [Inject] protected SpawnManager _spawnManager = null!;

    public SpawnItemSO? SpawnItemSO => _SpawnItemSO;

    public Image? ImageIcon => _ImageIcon;

    public virtual void Init()
    {
        if (_ImageIcon is not null) _ImageIcon.Sprite = _SpawnItemSO?.ItemIcon is { } icon ? icon.Preview ?? icon.Sprite : null;
        _spawnManager.SwitchTeamEvent.AddListener(OnSwitchTeam);
    }

    public abstract void PressButtonSelectItem();

    /// <summary>The last switch wins: a mirror still running is stopped first.</summary>
    public void OnSwitchTeam(MobType mobType)
    {
        if (_ImageIcon is null) return;
        var t = _ImageIcon.Transform;
        t.DOKill();
        t.DOScaleX(mobType == MobType.Friend ? 1f : -1f, MirrorTime);
    }
}
