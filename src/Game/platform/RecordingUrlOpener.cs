namespace BattleSandbox.Game.Platform;

/// <summary>Keeps the pages it was asked to open instead of opening them (tests, runs without a browser).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<Uri> _opened = new();

    public IReadOnlyList<Uri> Opened => _opened;

    /// <summary>Whether the recorded opens report success (false plays a machine without a browser).</summary>
    public bool Succeeds { get; set; } = true;

    public bool Open(Uri url)
    {
        _opened.Add(url);
        return Succeeds;
    }
}
