namespace Lanesplitter.Services;

/// <summary>
/// Which of the studio's apps are on the device. A phone answers from its package manager; the desktop
/// has none of them, and tests pass a list.
/// </summary>
public interface IInstalledApps
{
    /// <summary>True when the package has a launch intent. May throw; the caller counts that as not installed.</summary>
    bool HasLaunchIntent(string packageId);
}

/// <summary>The desktop: nothing is installed, so every app can be promoted.</summary>
public sealed class NoInstalledApps : IInstalledApps
{
    public bool HasLaunchIntent(string packageId) => false;
}

/// <summary>A fixed set of installed packages (tests, and the sample flow in the window).</summary>
public sealed class ListedInstalledApps : IInstalledApps
{
    readonly HashSet<string> installed;
    public ListedInstalledApps(IEnumerable<string> packages) { installed = new HashSet<string>(packages, StringComparer.Ordinal); }
    public bool HasLaunchIntent(string packageId) => installed.Contains(packageId);
}

/// <summary>
/// The cross-promotion's settings: where the catalogue is fetched from and whether its informational
/// lines are logged. An empty address fetches nothing. `--setting crosspromo.url=URL` and
/// `--setting crosspromo.log=on` override them for one run.
/// </summary>
public sealed class CrossPromoSettings
{
    public string configFileUrl = "";
    public bool logOn;
    /// <summary>Seconds a catalogue or icon request may take, body included.</summary>
    public float requestTimeout = 5f;

    /// <summary>One KEY=VALUE of the command line; false with the reason when the key or value is wrong.</summary>
    public bool TrySet(string key, string value, out string error)
    {
        error = "";
        switch (key)
        {
            case "crosspromo.url":
                if (value.Length > 0 && !(Uri.TryCreate(value, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)))
                { error = $"crosspromo.url needs an http or https address, not '{value}'."; return false; }
                configFileUrl = value;
                return true;
            case "crosspromo.log":
                switch (value)
                {
                    case "on" or "true" or "1": logOn = true; return true;
                    case "off" or "false" or "0": logOn = false; return true;
                }
                error = $"crosspromo.log needs on or off, not '{value}'.";
                return false;
            default:
                error = UnknownKey(key);
                return false;
        }
    }

    /// <summary>The answer to a --setting key neither the cross-promotion nor the store knows.</summary>
    internal static string UnknownKey(string key) =>
        $"Unknown setting '{key}'. Settings: crosspromo.url, crosspromo.log, store.coinspack, store.removeads.";
}
