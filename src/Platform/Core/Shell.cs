using System.Diagnostics;

namespace Trailbreaker.Platform.Core;

/// <summary>
/// Opening an address with the operating system. Only web addresses are handed on: a store link
/// is a setting, and a setting must never be able to start an arbitrary program or open a local file.
/// </summary>
public static class Shell
{
    static readonly List<string> opened = new();

    /// <summary>What actually opens an accepted address. Headless runs replace it so no browser starts.</summary>
    public static Action<string> Opener { get; set; } = OpenWithSystem;

    /// <summary>Every address handed to the opener in this run, in order.</summary>
    public static IReadOnlyList<string> Opened => opened;

    public static bool OpenAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)
            || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refusing to open the address \"{address}\": only http and https addresses are opened");
            return false;
        }
        var text = uri.AbsoluteUri;
        opened.Add(text);
        Log.Info("Opening " + text);
        try
        {
            Opener(text);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open {text}: {e.Message}");
        }
        return true;
    }

    internal static void Reset()
    {
        opened.Clear();
    }

    static void OpenWithSystem(string address)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        // One argument, never a command line: the address cannot add options or commands.
        info.ArgumentList.Add(address);
        using var _ = Process.Start(info);
    }
}
