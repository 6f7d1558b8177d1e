using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Tweens;

namespace BattleSandbox.Game.Ui;

/// <summary>A button's press feedback: a quick squash of its rectangle and the click sound.</summary>
public sealed class ButtonPressAnim : Component
{
    // Scenes without sounds (the lobby) still punch.
    [Inject(Optional = true)] private SoundDirector? _sounds = null;
    private RectTransform? _rectTransform;

    /// <summary>False on a control that clicks by itself (a settings switch), so a press never clicks twice.</summary>
    [Authored] internal bool _PlayClick = true;

    public void Press()
    {
        // A press that left the scene (Home, when no frame is running) has nothing left to animate or play.
        if (!SceneObject.Exists() || SceneObject.IsTemplate) return;
        _rectTransform = GetComponent<RectTransform>();
        var target = _rectTransform?.Transform ?? Transform;
        // Interface feedback runs on real time, so it plays in the pause menu too.
        target.DOPunchScale(new Vector3(-0.1f, -0.1f, -0.1f), 0.1f, 10, 1f)
            .SetEase(Ease.InOutQuad)
            .SetUnscaledTime()
            .SetLink(SceneObject)
            .OnComplete(() => target.DORewind());
        if (_PlayClick) _sounds?.PlaySound(SoundDirector.PressButton, false, false, false);
    }

    /// <summary>Gives <paramref name="button"/> its press feedback, the one click a press plays.</summary>
    public static ButtonPressAnim AddTo(Button button)
    {
        var anim = button.GetComponent<ButtonPressAnim>() ?? button.SceneObject.AddComponent<ButtonPressAnim>();
        button.OnClick.AddListener(anim.Press);
        anim._PlayClick = button.GetComponent<CheckBox>() is null;
        return anim;
    }
}
