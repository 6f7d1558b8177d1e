namespace BattleSandbox.Game.Platform;

/// <summary>Keeps the pages it was asked to open instead of opening them (tests, runs without a browser).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<Uri> _opened = new();

    public IReadOnlyList<Uri> Opened => _opened;

    public void Open(Uri url) => _opened.Add(url);
}
