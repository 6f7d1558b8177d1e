using BattleSandbox.Engine.Animation;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Tweens;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// The look of a window's "show" state: each time the body opens, its panel grows from a little
/// smaller to full size with a slight overshoot. Runs on real time, so windows opened while the
/// game is paused animate too.
/// </summary>
public sealed class WindowAnimation : Component
{
    /// <summary>The animator whose "show" flag opens the window (on this object by default).</summary>
    [Authored] internal Animator? _Anim;

    /// <summary>What grows (the panel inside a dimmed body); this object when not set.</summary>
    [Authored] internal Transform? _Panel;

    [Authored] internal float _FromScale = 0.85f;
    [Authored] internal float _Duration = 0.22f;

    private long _lastSeenFrame = -2;

    protected override void Update()
    {
        var anim = _Anim ?? GetComponent<Animator>();
        var panel = _Panel ?? Transform;
        long frame = World.Time.FrameCount;
        // A frame missed means the body was closed in between: this is a fresh opening.
        bool opened = frame > _lastSeenFrame + 1;
        _lastSeenFrame = frame;
        if (!opened || anim is null || !anim.GetBool(Window.ShowParameter)) return;
        // An opening cut short ends at full size first; the size at rest is read anew each time,
        // because the screen layout may have resized the panel while it was closed.
        World.Tweens.Kill(panel, complete: true);
        var rest = panel.LocalScale;
        panel.LocalScale = rest * _FromScale;
        panel.DOScale(rest, _Duration).SetEase(Ease.OutBack).SetUnscaledTime().SetLink(SceneObject);
    }
}
