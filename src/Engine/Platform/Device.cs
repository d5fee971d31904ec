using System.Diagnostics;

namespace Yumlira.Engine;

/// <summary>Facts about the device, and opening addresses outside the game.</summary>
public interface IDevice
{
    /// <summary>A text that identifies this device and stays the same across runs.</summary>
    string UniqueIdentifier { get; }
    /// <summary>Two-letter code of the system language ("fr", "en", "de"…).</summary>
    string SystemLanguage { get; }
    string PackageIdentifier { get; }
    void OpenUrl(string url);
}

/// <summary>The desktop device: identity from the machine id, language from the user's culture.</summary>
public sealed class DesktopDevice : IDevice
{
    readonly Lazy<string> id;

    public DesktopDevice(IFileStore files)
    {
        id = new Lazy<string>(() =>
        {
            foreach (var p in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
                try { var t = File.ReadAllText(p).Trim(); if (t.Length > 0) return t; } catch (IOException) { } catch (UnauthorizedAccessException) { }
            // No machine id: keep a random one of our own in the data folder.
            // A copy that cannot be read or kept only seeds a new identity, so a fresh one serves.
            const string file = "device-id";
            try
            {
                if (files.Exists(file))
                {
                    var kept = System.Text.Encoding.UTF8.GetString(files.ReadAllBytes(file)).Trim();
                    if (kept.Length > 0) return kept;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { DebugLog.Warning("device id unreadable: " + e.Message); }
            var made = Guid.NewGuid().ToString("N");
            try { files.WriteAllBytes(file, System.Text.Encoding.UTF8.GetBytes(made)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { DebugLog.Warning("device id not kept: " + e.Message); }
            return made;
        });
    }

    public string UniqueIdentifier => id.Value;

    public string SystemLanguage => Yumlira.Engine.SystemLanguage.FromEnvironment();

    public string PackageIdentifier => "com.yumlira.cooking";

    /// <summary>Opens web addresses in the browser; store addresses go to the store's web page. Anything else is refused.</summary>
    public void OpenUrl(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        if (url.StartsWith("market://details?id=", StringComparison.Ordinal))
            url = "https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(url["market://details?id=".Length..]);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
        {
            DebugLog.Warning("refused to open " + url);
            return;
        }
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            DebugLog.Warning("could not open " + uri.AbsoluteUri + ": " + e.Message);
        }
    }
}

/// <summary>A device for tests: fixed answers, opened addresses recorded.</summary>
public sealed class FakeDevice : IDevice
{
    public string UniqueIdentifier { get; set; } = "test-device";
    public string SystemLanguage { get; set; } = "en";
    public string PackageIdentifier { get; set; } = "com.yumlira.cooking";
    public List<string> Opened { get; } = new();
    public void OpenUrl(string url) => Opened.Add(url);
}
