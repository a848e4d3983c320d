using System.ComponentModel;
using System.Diagnostics;

namespace Glimvector.Engine.Platform;

/// <summary>
/// Opens an address with the system's own opener (xdg-open, open, explorer). The address goes in as one
/// argument of that program, never through a shell, and only an http or https address gets this far.
/// </summary>
public sealed class SystemAddressOpener : IAddressOpener
{
    private readonly DebugLog _log;
    private readonly string _program;

    public SystemAddressOpener(DebugLog log)
    {
        _log = log;
        _program = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
    }

    public bool Open(string address)
    {
        // The policy has already checked what reaches here; this keeps a direct caller to the same rules.
        AddressDecision web = AddressPolicy.CheckWeb(address);
        if (!web.Allowed)
        {
            _log.Warn($"open address refused ({web.Reason}): {AddressPolicy.Printable(address)}");
            return false;
        }

        return Start(_program, web.Address, _log);
    }

    internal static bool Start(string program, string address, DebugLog log)
    {
        try
        {
            using Process? process = Process.Start(StartInfo(program, address));
            if (process is not null)
            {
                return true;
            }

            log.Warn($"open address failed: {program} did not start");
            return false;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException
            or PlatformNotSupportedException)
        {
            log.Warn($"open address failed: cannot start {program} ({e.Message})");
            return false;
        }
    }

    internal static ProcessStartInfo StartInfo(string program, string address)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(address);
        return info;
    }
}
