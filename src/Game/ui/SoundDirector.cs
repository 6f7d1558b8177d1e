using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// The scene's named sounds: every <see cref="SoundManager"/> on this object and its active
/// descendants when it is created, in hierarchy order. A sound destroyed since is skipped by the
/// lookups, so a later one of the same name answers instead.
/// </summary>
public sealed class SoundDirector : Component
{
    public const string PressButton = "Sound_PressButton";

    [Authored] public List<SoundManager> Sounds = new();

    protected override void Awake()
    {
        Sounds.Clear();
        Collect(SceneObject);
    }

    /// <summary>Plays the first live sound of that name; looping starts its source's own playback. Returns it, or null.</summary>
    public SoundManager? PlaySound(string soundName, bool loop = false, bool waitEnd = false, bool vibrate = false)
    {
        _ = vibrate; // phones buzz; the desktop has nothing to buzz
        var sound = GetSound(soundName);
        if (sound is null) return null;
        if (loop) sound.Sound?.Play();
        else sound.PlaySound(waitEnd, false);
        return sound;
    }

    public void StopSound(string soundName) => GetSound(soundName)?.StopSound();

    public SoundManager? GetSound(string soundName)
    {
        foreach (var sound in Sounds)
            if (sound.Exists() && sound.SceneObject.Name == soundName) return sound;
        return null;
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveSelf) return;
        foreach (var c in obj.Components)
            if (c is SoundManager s) Sounds.Add(s);
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject);
    }
}
