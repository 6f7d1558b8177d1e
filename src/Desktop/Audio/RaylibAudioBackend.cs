using BattleSandbox.Engine.Audio;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Logging;
using Raylib_cs;

namespace BattleSandbox.Desktop.Audio;

/// <summary>
/// Makes heard what the world's audio sources describe, through Raylib's audio device. Each clip
/// is loaded once; every play (a source's main channel or a one-shot) gets its own alias of the
/// clip's sound so plays overlap. Without a sound device it stays silent and says so once.
/// Create it after the world, call <see cref="Update"/> once a frame after the world's step.
/// </summary>
public sealed class RaylibAudioBackend : IDisposable
{
    private sealed class ClipSounds
    {
        public Sound Sound;
        public readonly Stack<Sound> Free = new();
    }

    private sealed class MainChannel
    {
        public long PlayId;
        public AudioClip? Clip;
        public Sound Alias;
        public bool HasAlias;
    }

    private readonly record struct ShotPlay(AudioSource Source, long VoiceId, AudioClip Clip, float VolumeScale, Sound Alias);

    private readonly World _world;
    private readonly bool _deviceOpen;
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, MainChannel> _mains = new(ReferenceEqualityComparer.Instance);
    private readonly List<ShotPlay> _shots = new();
    private readonly List<AudioSource> _gone = new();
    private long _lastVoiceId;
    private bool _disposed;

    private RaylibAudioBackend(World world, bool deviceOpen)
    {
        _world = world;
        _deviceOpen = deviceOpen;
    }

    /// <summary>True when nothing is heard (no device, or asked to be silent).</summary>
    public bool IsSilent => !_deviceOpen;

    /// <summary>Plays handed to the device and not yet over (main channels and one-shots), for diagnostics.</summary>
    public int ActiveSoundCount
    {
        get
        {
            int n = _shots.Count;
            foreach (var main in _mains.Values) if (main.HasAlias) n++;
            return n;
        }
    }

    /// <summary>Opens the sound device; with <paramref name="silent"/> (headless runs) it does not try.</summary>
    public static RaylibAudioBackend Create(World world, bool silent = false)
    {
        if (silent) return new RaylibAudioBackend(world, deviceOpen: false);
        string? reason = null;
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) reason = "no sound device is available";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = $"the audio library could not be loaded ({e.GetType().Name})";
        }
        if (reason is not null)
        {
            world.Log.Once("audio.silent", LogLevel.Warning, $"Audio: {reason}; the game runs silent.");
            return new RaylibAudioBackend(world, deviceOpen: false);
        }
        return new RaylibAudioBackend(world, deviceOpen: true);
    }

    /// <summary>Starts, stops and re-levels the device's sounds to match the world's sources.</summary>
    public void Update()
    {
        if (!_deviceOpen || _disposed) return;
        double now = _world.Audio.Time;
        long newest = _lastVoiceId;

        // PERF: index loops over the read-only lists; a foreach on the interface would allocate every frame.
        var sources = _world.Audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            UpdateMain(source);
            var voices = source.OneShots;
            for (int v = 0; v < voices.Count; v++)
            {
                var voice = voices[v];
                if (voice.Id <= _lastVoiceId || !voice.IsPlayingAt(now)) continue;
                var alias = Acquire(voice.Clip);
                Raylib.SetSoundVolume(alias, source.EffectiveVolume * voice.VolumeScale);
                Raylib.SetSoundPitch(alias, DevicePitch(voice.Pitch));
                Raylib.PlaySound(alias);
                _shots.Add(new ShotPlay(source, voice.Id, voice.Clip, voice.VolumeScale, alias));
                if (voice.Id > newest) newest = voice.Id;
            }
        }
        _lastVoiceId = newest;

        UpdateShots(now);
        ForgetGoneSources();
    }

    private void UpdateMain(AudioSource source)
    {
        if (!_mains.TryGetValue(source, out var main))
        {
            if (!source.IsMainPlaying) return;
            _mains[source] = main = new MainChannel();
        }
        if (!source.IsMainPlaying || source.Clip is null)
        {
            StopMain(main);
            return;
        }
        if (!main.HasAlias || main.PlayId != source.PlayId || !ReferenceEquals(main.Clip, source.Clip))
        {
            StopMain(main);
            main.Alias = Acquire(source.Clip);
            main.HasAlias = true;
            main.Clip = source.Clip;
            main.PlayId = source.PlayId;
            Raylib.PlaySound(main.Alias);
        }
        else if (!Raylib.IsSoundPlaying(main.Alias) && source.Loop)
        {
            Raylib.PlaySound(main.Alias); // a loop: start the next lap
        }
        Raylib.SetSoundVolume(main.Alias, source.EffectiveVolume);
        Raylib.SetSoundPitch(main.Alias, DevicePitch(source.Pitch));
    }

    private void StopMain(MainChannel main)
    {
        if (!main.HasAlias || main.Clip is null) return;
        Raylib.StopSound(main.Alias);
        Release(main.Clip, main.Alias);
        main.HasAlias = false;
        main.Clip = null;
    }

    private void UpdateShots(double now)
    {
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            var shot = _shots[i];
            bool over = !shot.Source.Exists() || !Raylib.IsSoundPlaying(shot.Alias) || VoiceEnded(shot, now);
            if (over)
            {
                Raylib.StopSound(shot.Alias);
                Release(shot.Clip, shot.Alias);
                _shots.RemoveAt(i);
                continue;
            }
            // The mixer may change mid-play (a switch turned off).
            Raylib.SetSoundVolume(shot.Alias, shot.Source.EffectiveVolume * shot.VolumeScale);
        }
    }

    /// <summary>The engine ended the voice early (the source was stopped).</summary>
    private static bool VoiceEnded(in ShotPlay shot, double now)
    {
        var voices = shot.Source.OneShots;
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Id == shot.VoiceId) return !voices[i].IsPlayingAt(now);
        return true;
    }

    private void ForgetGoneSources()
    {
        foreach (var (source, main) in _mains)
        {
            if (source.Exists() && source.SceneObject.World == _world) continue;
            StopMain(main);
            _gone.Add(source);
        }
        foreach (var source in _gone) _mains.Remove(source);
        _gone.Clear();
    }

    private Sound Acquire(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var sounds))
            _clips[clip] = sounds = new ClipSounds { Sound = Load(clip) };
        return sounds.Free.Count > 0 ? sounds.Free.Pop() : Raylib.LoadSoundAlias(sounds.Sound);
    }

    private void Release(AudioClip clip, Sound alias)
    {
        if (_clips.TryGetValue(clip, out var sounds)) sounds.Free.Push(alias);
    }

    private static float DevicePitch(float pitch) => MathF.Max(0.01f, MathF.Abs(pitch));

    /// <summary>Hands the clip's samples to the device as 16-bit PCM; Raylib copies them into its own buffer.</summary>
    /// <remarks>Raylib-cs calls the wave's frame count <c>SampleCount</c>; it is frames, as in raylib itself.</remarks>
    private static unsafe Sound Load(AudioClip clip)
    {
        var src = clip.Samples.Span;
        var pcm = new short[src.Length];
        for (int i = 0; i < src.Length; i++) pcm[i] = (short)Math.Clamp(src[i] * 32767f, -32768f, 32767f);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_deviceOpen) return;
        foreach (var shot in _shots) Raylib.StopSound(shot.Alias);
        foreach (var main in _mains.Values) StopMain(main);
        foreach (var shot in _shots) Release(shot.Clip, shot.Alias);
        _shots.Clear();
        _mains.Clear();
        foreach (var sounds in _clips.Values)
        {
            foreach (var alias in sounds.Free) Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(sounds.Sound);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
