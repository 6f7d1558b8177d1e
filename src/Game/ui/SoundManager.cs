using BattleSandbox.Engine.Audio;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// One named sound: an audio source with a short anti-repeat window, play-unless-playing and slow
/// volume fades. Found by the name of its scene object through the <see cref="SoundDirector"/>.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>How long a chatter-guarded play blocks the next ones.</summary>
    public const float ChatterTime = 0.05f;

    public const float FadeRate = 0.5f;

    [Authored] public AudioSource? Sound;

    private bool _fadeVolume;
    private float _fadeLevel;
    private float _fadeTarget;
    private float _soundVolume = 1f;
    private float _chatter;

    public float SoundPitch => Sound?.Pitch ?? 1f;

    public bool isPlaying => Sound is { } s && s.IsPlaying;

    public float Volume => Sound?.Volume ?? 0f;

    protected override void Awake() => _soundVolume = Sound?.Volume ?? 1f;

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (_fadeVolume && Sound is not null)
        {
            _fadeLevel = Mathf.EaseTowards(_fadeLevel, _fadeTarget, dt, FadeRate);
            Sound.Volume = _fadeLevel;
        }
        if (_chatter > 0f) _chatter -= dt;
    }

    /// <summary>Plays the clip once unless the guard is up; with <paramref name="waitEnd"/> not over a play still sounding.</summary>
    public void PlaySound(bool waitEnd, bool withChatter)
    {
        if (_chatter > 0f) return;
        if (Sound is not null && !(waitEnd && Sound.IsPlaying)) Sound.PlayOneShot(Sound.Clip);
        if (withChatter) _chatter = ChatterTime;
    }

    public void PlaySound(float volume, float destrTime, float pitch)
    {
        if (Sound is null) return;
        Sound.Volume = volume;
        Sound.Pitch = pitch;
        Sound.PlayOneShot(Sound.Clip);
        if (destrTime > 0f) Destr(destrTime);
    }

    /// <summary>Plays the clip once after <paramref name="delay"/> seconds of game time.</summary>
    public void PlaySound(float delay) => Invoke(nameof(PlaySound), delay);

    /// <summary>The delayed play: the clip once, like an unguarded play.</summary>
    public void PlaySound() => PlaySound(false, false);

    public void PlaySoundLoop() => Sound?.Play();

    public void StopSound() => Sound?.Stop();

    public void Destr(float destrTime) => World.Destroy(SceneObject, destrTime);

    public void SetPitch(float pitch)
    {
        if (Sound is not null) Sound.Pitch = pitch;
    }

    public void PlayFadeIn()
    {
        _fadeLevel = 0f;
        _fadeTarget = _soundVolume;
        _fadeVolume = true;
        if (Sound is null) return;
        Sound.Volume = 0f;
        Sound.Play();
    }

    /// <summary>Lowers the volume towards silence; the source keeps playing.</summary>
    public void PlayFadeOut()
    {
        _fadeLevel = Sound?.Volume ?? 0f;
        _fadeTarget = 0f;
        _fadeVolume = true;
    }
}
