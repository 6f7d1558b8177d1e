namespace BattleSandbox.Engine.Audio;

/// <summary>
/// One one-shot play of a clip on a source. Ids grow across the whole world, so a backend that
/// remembers the highest id it has started knows which voices are new.
/// </summary>
public readonly record struct AudioVoice(long Id, AudioClip Clip, float VolumeScale, float Pitch, double StartTime, double EndTime)
{
    public bool IsPlayingAt(double time) => time < EndTime;
}
