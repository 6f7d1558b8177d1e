using BattleSandbox.Engine.Animation;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Content;

/// <summary>
/// The finish of the game's interface, put on once its panels and buttons are built: every button
/// gets its press feedback (the one click a press plays), the panels open as windows with their
/// animation, and the Spawn button pulses on a first run.
/// </summary>
public static class InterfaceWidgets
{
    /// <summary>Puts the finish on the game scene's interface (see the class summary).</summary>
    public static void Finish(GameInterface.Wiring w, Spawn.SpawnManager spawnManager, HelpOverlay help, params Transform[] canvases)
    {
        if (w.Settings._Vis is { } settings) AsDimmedWindow(settings);
        if (w.InGame._PauseMenu is { } pause) AsDimmedWindow(pause);
        if (help._Vis is { } helpPanel) AsDimmedWindow(helpPanel);
        foreach (var menu in w.InGame._ObjectMenu)
            if (menu._Vis is { } menuPanel) AsWindow(menuPanel);
        if (spawnManager._TabsContainer is { } tabs) AsWindow(tabs.SceneObject);
        foreach (var canvas in canvases)
            foreach (var stats in canvas.SceneObject.GetComponentsInChildren<TeamStatsPanel>(includeInactive: true))
                if (stats._Vis is { } statsPanel) AsWindow(statsPanel);
        AddPressFeedback(canvases);
    }

    /// <summary>Gives every button under <paramref name="roots"/> that has none its press feedback.</summary>
    public static void AddPressFeedback(params Transform[] roots)
    {
        foreach (var root in roots)
            foreach (var button in root.SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
                if (button.GetComponent<ButtonPressAnim>() is null) ButtonPressAnim.AddTo(button);
    }

    /// <summary>
    /// Makes <paramref name="body"/> a window: an animator with the "show" flag, and an opening that
    /// grows <paramref name="panel"/> (the body itself when null) into place.
    /// </summary>
    public static Window AsWindow(SceneObject body, Transform? panel = null, SceneObject? backdrop = null)
    {
        var anim = body.GetComponent<Animator>() ?? body.AddComponent<Animator>();
        var window = body.GetComponent<Window>() ?? body.AddComponent<Window>();
        window.Anim = anim;
        window.FadeObj = backdrop;
        var look = body.GetComponent<WindowAnimation>() ?? body.AddComponent<WindowAnimation>();
        look._Anim = anim;
        look._Panel = panel;
        return window;
    }

    /// <summary>The window made of a dimmed body whose child "Panel" is what grows.</summary>
    public static Window AsDimmedWindow(SceneObject body) => AsWindow(body, body.Transform.Find("Panel"));
}
