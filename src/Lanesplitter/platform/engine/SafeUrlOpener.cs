using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;

namespace Lanesplitter.Engine;

/// <summary>
/// Opens links in the player's browser or mail program, and nothing else. Links come partly from a
/// downloaded catalogue, so every one is checked: only http, https and mailto pass, store links
/// ("market://details?id=…", "market://search?q=…") become the store's web pages, and the result goes
/// to xdg-open / open / explorer as one argument with no shell in between (a shell, or the OS "open
/// this" call, would run a file:// script or split on metacharacters).
/// </summary>
public sealed class SafeUrlOpener : IUrlOpener
{
    public const int MaxLength = 2048;

    /// <summary>Web page of one app in the store; the app's id is appended.</summary>
    public string StoreDetailsPage = "https://play.google.com/store/apps/details?id=";
    /// <summary>Store search page; the escaped query is appended.</summary>
    public string StoreSearchPage = "https://play.google.com/store/search?q=";

    /// <summary>False where no browser can be shown (a headless run): links are then only reported as failed.</summary>
    public bool CanStartBrowser = true;

    readonly Log? log;
    readonly Action<ProcessStartInfo> launch;
    // Links that could not be opened, for the screen to tell the player. The opener's exit comes on a
    // pool thread, so this is filled from there too and drained by the game's frame.
    readonly ConcurrentQueue<(string target, string? logLine)> failed = new();

    /// <param name="launch">Starts the opener process; tests pass a recorder so nothing is launched.</param>
    public SafeUrlOpener(Log? log = null, Action<ProcessStartInfo>? launch = null)
    {
        this.log = log;
        this.launch = launch ?? StartDetached;
    }

    /// <summary>A link that could not be opened since the last call (oldest first), or false.</summary>
    public bool TryTakeFailure(out string target)
    {
        if (!failed.TryDequeue(out var f)) { target = ""; return false; }
        // Lines from the exit watcher are written here, on the game's thread.
        if (f.logLine != null) L.Error(f.logLine);
        target = f.target;
        return true;
    }

    /// <summary>
    /// The opener program for <paramref name="target"/> ended with <paramref name="exitCode"/>: xdg-open
    /// exits non-zero when it finds no browser. Safe to call from any thread.
    /// </summary>
    public void ReportExit(string target, int exitCode)
    {
        if (exitCode == 0) return;
        failed.Enqueue((target, $"Link '{target}' couldn't be opened: the opener exited with {exitCode}."));
    }

    Log L => log ?? Runtime.Current?.Log ?? Log.Fallback;

    public void Open(string url)
    {
        if (!TryMap(url, out string target, out string reason))
        {
            L.Warning($"Link '{Shorten(url)}' was not opened: {reason}.");
            return;
        }
        if (!CanStartBrowser)
        {
            L.Warning($"Link '{target}' was not opened: no browser in a run without a window.");
            failed.Enqueue((target, null));
            return;
        }
        var psi = StartInfoFor(target);
        try
        {
            launch(psi);
            L.Info($"Opened link '{target}'.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            L.Error($"Link '{target}' couldn't be opened with {psi.FileName} ({e.Message}).");
            failed.Enqueue((target, null));
        }
    }

    /// <summary>The link to hand to the system, or false with the reason it is refused.</summary>
    public bool TryMap(string? url, out string target, out string reason)
    {
        target = "";
        reason = "";
        if (string.IsNullOrEmpty(url)) { reason = "the link is empty"; return false; }
        if (url.Length > MaxLength) { reason = $"longer than {MaxLength} characters"; return false; }
        foreach (char c in url)
            if (c <= ' ' || c == '\u007f') { reason = "it holds spaces or control characters"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "not an absolute link"; return false; }

        switch (uri.Scheme)
        {
            case "http":
            case "https":
                return CheckWeb(uri, out target, out reason);
            case "mailto":
                if (uri.AbsoluteUri.Length <= "mailto:".Length) { reason = "no address"; return false; }
                target = uri.AbsoluteUri;
                return true;
            case "market":
                return MapStore(uri, out target, out reason);
            default:
                reason = $"scheme '{uri.Scheme}' is not allowed";
                return false;
        }
    }

    bool MapStore(Uri uri, out string target, out string reason)
    {
        target = "";
        string web;
        switch (uri.Host)
        {
            case "details":
                string id = QueryValue(uri, "id");
                if (!IsAppId(id)) { reason = $"'{id}' is not an app id"; return false; }
                web = StoreDetailsPage + id;
                break;
            case "search":
                string q = QueryValue(uri, "q");
                if (q.Length == 0) { reason = "a store search without a query"; return false; }
                web = StoreSearchPage + Uri.EscapeDataString(q);
                break;
            default:
                reason = $"store link '{uri.Host}' is not known";
                return false;
        }
        // The store pages are settings: they pass the same check as any web link.
        if (!Uri.TryCreate(web, UriKind.Absolute, out var mapped) || mapped.Scheme is not ("https" or "http"))
        {
            reason = $"the store page setting gives '{web}', not a web link";
            return false;
        }
        return CheckWeb(mapped, out target, out reason);
    }

    static bool CheckWeb(Uri uri, out string target, out string reason)
    {
        target = "";
        if (string.IsNullOrEmpty(uri.Host)) { reason = "no host"; return false; }
        // "https://trusted.example@elsewhere" reads as one site and goes to another.
        if (uri.UserInfo.Length > 0) { reason = "user names in links are not allowed"; return false; }
        reason = "";
        target = uri.AbsoluteUri;
        return true;
    }

    static string QueryValue(Uri uri, string name)
    {
        string q = uri.Query.TrimStart('?');
        foreach (var part in q.Split('&'))
        {
            int eq = part.IndexOf('=');
            if (eq > 0 && part.AsSpan(0, eq).SequenceEqual(name))
            {
                try { return Uri.UnescapeDataString(part[(eq + 1)..]); }
                catch (UriFormatException) { return ""; }
            }
        }
        return "";
    }

    /// <summary>Store ids are dotted names of letters, digits and underscores ("com.studio.game").</summary>
    public static bool IsAppId(string id)
    {
        if (id.Length == 0 || id.Length > 255 || id[0] == '.' || id[^1] == '.') return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '.')) return false;
        return true;
    }

    /// <summary>The opener process for this system, the link as its one argument.</summary>
    public static ProcessStartInfo StartInfoFor(string target)
    {
        string program = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(target);
        return psi;
    }

    void StartDetached(ProcessStartInfo psi)
    {
        // We don't wait for the browser; the exit is watched so a failed opener still reaches the player.
        var p = Process.Start(psi) ?? throw new InvalidOperationException("the opener did not start");
        // explorer exits 1 even when it opened the page, so only the other openers are watched.
        if (OperatingSystem.IsWindows()) { p.Dispose(); return; }
        string target = psi.ArgumentList.Count > 0 ? psi.ArgumentList[0] : "";
        p.Exited += (_, _) =>
        {
            int code;
            try { code = p.ExitCode; }
            catch (InvalidOperationException) { code = 0; }
            p.Dispose();
            ReportExit(target, code);
        };
        // Raised even when the opener has already ended by now.
        p.EnableRaisingEvents = true;
    }

    /// <summary>The refused link as a log can show it: short, one line.</summary>
    static string Shorten(string? url)
    {
        if (url == null) return "";
        var s = url.Length <= 200 ? url : url[..200] + "…";
        return string.Create(s.Length, s, (span, src) =>
        {
            for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? '?' : src[i];
        });
    }
}
