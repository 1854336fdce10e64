using System.Diagnostics;
using Vell.Platform.Services.Cloud;

namespace Vell.Desktop.Hosting;

/// <summary>The desktop's own browser, where the player signs in at the provider (never a page inside the game).</summary>
public sealed class SystemBrowser : ISystemBrowser
{
    public void Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        // Only the sign-in page of a provider goes out this way: an address of the web, never a file or a command.
        if (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp) throw new ArgumentException("Only web addresses open in the browser.", nameof(address));
        var start = OperatingSystem.IsWindows() ? new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { address.AbsoluteUri }, UseShellExecute = false };
        try { using var _ = Process.Start(start); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Vell.Platform.Debug.LogWarning("The browser did not open: " + e.Message);
        }
    }
}
