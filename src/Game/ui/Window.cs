using BattleSandbox.Engine.Animation;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// A panel that opens and closes: its animator's object is the window body, shown with the
/// animator's "show" flag, an optional sound each way, an optional dimming backdrop, and a list
/// of objects put away while it is open. Closing hides the body at once.
/// </summary>
public sealed class Window : Component
{
    public const string ShowParameter = "show";

    [Authored] public Animator? Anim;
    [Authored] public SoundManager? SoundShow;
    [Authored] public SoundManager? SoundHide;
    [Authored] public List<SceneObject> HidedObjects = new();
    [Authored] public SceneObject? FadeObj;

    /// <summary>Whether the body is showing.</summary>
    public bool IsShown => Anim is { } anim && anim.SceneObject.ActiveSelf;

    public void ShowWindow()
    {
        Anim?.SceneObject.SetActive(true);
        Anim?.SetBool(ShowParameter, true);
        SoundShow?.PlaySound(false, false);
        FadeObj?.SetActive(true);
        foreach (var obj in HidedObjects) obj.SetActive(false);
    }

    public void HideWindow()
    {
        Anim?.SetBool(ShowParameter, false);
        SoundHide?.PlaySound(1f, 0f, 1f);
        FadeObj?.SetActive(false);
        Anim?.SceneObject.SetActive(false);
        foreach (var obj in HidedObjects) obj.SetActive(true);
    }

    /// <summary>
    /// Opens or closes <paramref name="body"/>: through its window when it has one (so the opening
    /// animation, sounds and backdrop come along), else by switching it on or off.
    /// </summary>
    public static void Show(SceneObject? body, bool show)
    {
        if (body is null) return;
        var window = body.GetComponent<Window>();
        if (window is null)
        {
            body.SetActive(show);
            return;
        }
        if (show == window.IsShown) return;
        if (show) window.ShowWindow();
        else window.HideWindow();
    }
}
