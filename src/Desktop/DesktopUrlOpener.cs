using System.Diagnostics;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Game.Platform;

namespace BattleSandbox.Desktop;

/// <summary>
/// Opens https pages in the system's browser by starting the platform's URL opener directly with
/// the address as its one argument: no shell ever parses it. Anything but https is refused.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Log _log;

    public DesktopUrlOpener(Log log) => _log = log;

    public bool Open(Uri url)
    {
        if (!url.IsAbsoluteUri || url.Scheme != Uri.UriSchemeHttps)
        {
            _log.Warning($"Refused to open '{url}': only https pages are opened.");
            return false;
        }
        var info = Command(url.AbsoluteUri);
        if (info is null)
        {
            _log.Warning($"No way to open '{url}' on this system.");
            return false;
        }
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Warning($"Could not open '{url}': {ex.Message}");
            return false;
        }
    }

    /// <summary>The opener of this platform with the address as its only argument.</summary>
    public static ProcessStartInfo? Command(string address)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) info = new ProcessStartInfo("xdg-open");
        else if (OperatingSystem.IsMacOS()) info = new ProcessStartInfo("open");
        else if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else return null;
        info.ArgumentList.Add(address);
        info.UseShellExecute = false;
        return info;
    }
}
