using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Audio;

/// <summary>
/// Plays clips: one main channel (<see cref="Play"/>, which may loop) and any number of
/// overlapping one-shots. The engine keeps the playback clock itself, on the world's unscaled
/// time (sound goes on while the game is paused), so <see cref="IsPlaying"/> is right with or
/// without a sound device; a backend only makes it heard. A source routed to no mixer group is
/// heard at its own volume.
/// </summary>
public sealed class AudioSource : Component
{
    // A voice is kept a moment past its end so a backend polling once a frame still sees short ones.
    private const double VoiceGrace = 0.25;

    [Authored] private AudioClip? _clip;
    [Authored] private float _volume = 1f;
    [Authored] private float _pitch = 1f;
    [Authored] private bool _loop;
    [Authored] private bool _mute;
    [Authored] private bool _playOnAwake;
    [Authored] private AudioMixerGroup? _output;

    private readonly List<AudioVoice> _voices = new();
    private AudioSystem? _system;   // kept after destruction, so a stale reference stays harmless
    private bool _playing;
    private double _segmentStart;   // world time when the current pitch segment began
    private double _segmentOffset;  // clip seconds already played before it

    public AudioClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed and pitch together; 1 is as recorded.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value)) value = 1f;
            value = Math.Clamp(value, -3f, 3f);
            if (_playing)
            {
                _segmentOffset = Time;
                _segmentStart = Now;
            }
            _pitch = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    public bool Mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>Starts the main channel before the source's first frame.</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>The mixer group this source is heard through; null bypasses the mixer.</summary>
    public AudioMixerGroup? Output
    {
        get => _output;
        set => _output = value;
    }

    /// <summary>Changes each time the main channel is (re)started, so a backend can tell a restart from a long play.</summary>
    public long PlayId { get; private set; }

    /// <summary>The main channel is sounding (a looping clip until stopped, else until its end).</summary>
    public bool IsMainPlaying
    {
        get
        {
            if (!_playing || _clip is null) return false;
            if (_loop) return true;
            if (Time < _clip.Length) return true;
            _playing = false;
            return false;
        }
    }

    /// <summary>The main channel or any one-shot is sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            if (IsMainPlaying) return true;
            double now = Now;
            foreach (var v in _voices)
                if (v.IsPlayingAt(now)) return true;
            return false;
        }
    }

    /// <summary>Seconds into the main channel's clip (wrapped for a looping clip).</summary>
    public float Time
    {
        get
        {
            if (!_playing || _clip is null) return 0f;
            double t = _segmentOffset + (Now - _segmentStart) * Math.Abs(_pitch);
            if (_loop && _clip.Length > 0f) t %= _clip.Length;
            return (float)Math.Min(t, _clip.Length);
        }
    }

    /// <summary>The one-shots recently started; some may have ended (see <see cref="AudioVoice.IsPlayingAt"/>).</summary>
    public IReadOnlyList<AudioVoice> OneShots
    {
        get
        {
            Prune();
            return _voices;
        }
    }

    /// <summary>Volume as heard: own volume × the mixer chain's gain (0 when muted).</summary>
    public float EffectiveVolume => _mute ? 0f : _volume * (_output?.EffectiveGain ?? 1f);

    /// <summary>(Re)starts the clip on the main channel from its beginning.</summary>
    /// <remarks>Does nothing without a clip, on a template or once destroyed.</remarks>
    public void Play()
    {
        if (_clip is null || _system is null || !Exists()) return;
        _playing = true;
        _segmentOffset = 0;
        _segmentStart = Now;
        PlayId = _system.NextId();
    }

    /// <summary>Plays a clip once, over whatever else this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || _system is null || !Exists()) return;
        Prune();
        double now = Now;
        double length = _pitch == 0f ? double.PositiveInfinity : clip.Length / Math.Abs(_pitch);
        _voices.Add(new AudioVoice(_system.NextId(), clip, Math.Clamp(volumeScale, 0f, 1f), _pitch, now, now + length));
    }

    /// <summary>Stops the main channel and every one-shot.</summary>
    public void Stop()
    {
        _playing = false;
        if (_voices.Count == 0) return;
        double now = Now;
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].EndTime > now) _voices[i] = _voices[i] with { EndTime = now };
    }

    protected internal override void Start()
    {
        if (_playOnAwake) Play();
    }

    internal override void OnEnterWorld()
    {
        _system = World.Audio;
        _system.Add(this);
    }

    internal override void OnLeaveWorld()
    {
        Stop();
        _system?.Remove(this);
    }

    private double Now => _system?.Time ?? 0.0;

    private void Prune()
    {
        if (_voices.Count == 0) return;
        // PERF: backends read this every frame; an in-place sweep allocates nothing.
        double cutoff = Now - VoiceGrace;
        int kept = 0;
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].EndTime >= cutoff) _voices[kept++] = _voices[i];
        if (kept < _voices.Count) _voices.RemoveRange(kept, _voices.Count - kept);
    }
}
