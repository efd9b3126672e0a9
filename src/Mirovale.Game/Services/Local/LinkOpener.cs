using System.Diagnostics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// Opens web links with the system's opener (xdg-open, open, or the Windows shell's URL handler),
/// passing the link as one argument, never through a shell command line. Only absolute http(s)
/// links are opened. A headless run only logs the link it would open.
/// </summary>
public sealed class LinkOpener : ILinkOpener
{
    private readonly Log? _log;
    private readonly bool _launch;

    /// <summary>Links opened (or, headless, that would have been), newest last.</summary>
    public List<string> Opened { get; } = new();

    public LinkOpener(bool launch, Log? log = null)
    {
        _launch = launch;
        _log = log;
    }

    public bool Open(string url)
    {
        if (!ServiceSettings.IsWebLink(url))
        {
            _log?.Warning("link not opened: only http(s) links are opened");
            return false;
        }
        var link = new Uri(url).AbsoluteUri;
        Opened.Add(link);
        if (!_launch)
        {
            _log?.Info("link (not opened in a headless run): " + link);
            return true;
        }
        try
        {
            using var p = Process.Start(StartInfo(link));
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log?.Warning($"link not opened: the system opener failed ({e.Message})");
            return false;
        }
    }

    /// <summary>The opener process for this platform, with the link as its only argument.</summary>
    public static ProcessStartInfo StartInfo(string link)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            psi = new ProcessStartInfo("rundll32.exe");
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        psi.ArgumentList.Add(link);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = false;
        psi.CreateNoWindow = true;
        return psi;
    }
}
