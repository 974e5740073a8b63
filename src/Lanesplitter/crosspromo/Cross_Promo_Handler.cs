namespace Lanesplitter.CrossPromo;

using System.Collections;
using System.Globalization;
using Lanesplitter.Ads;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Services;

/// <summary>
/// The cross-promotion: downloads the studio's catalogue of other apps, keeps it and one icon per app in
/// the data folder, finds the apps that are not installed and, when the ad manager asks, shows the next one
/// in a small panel whose button opens that app's store page. It lives on a persistent object with its
/// panel, from the boot scene to the end of the process.
///
/// Everything downloaded is treated as hostile: bodies are capped, addresses must be http or https, icons
/// are checked (PNG or JPEG, at most 1024 × 1024) before they are decoded, decoding and file writes run off
/// the frame loop, file names come from the app's position only, and a store link is opened only for a
/// plain package id, through the safe opener.
/// </summary>
public class Cross_Promo_Handler : Behaviour, ICrossPromoPanel
{
    public const string KEY_VERSION = CatalogueReader.KEY_VERSION, KEY_APPLIST = CatalogueReader.KEY_APPLIST,
        KEY_ANDROID = CatalogueReader.KEY_ANDROID, KEY_IOS = CatalogueReader.KEY_IOS;
    public const string CatalogueFileName = "Lanesplitter_MoreApps.json";
    public const int CatalogueMaxBytes = 256 * 1024, IconMaxBytes = 2 * 1024 * 1024;
    public const int MaxUrlLength = 2048;
    /// <summary>How much of an app's name the panel shows.</summary>
    public const int MaxShownTitle = 40;

    // ------------------------------------------------------------ catalogue

    /// <summary>Enables the informational lines ("data path", "First time file load").</summary>
    public bool logOn;
    /// <summary>Web address of the catalogue document; empty fetches nothing.</summary>
    public string configFileUrl = "";
    /// <summary>Seconds one request may take, body included.</summary>
    public float requestTimeout = 5f;
    public MoreAppsDescriptor? _currentDesc;
    /// <summary>True once a download has been started in this process.</summary>
    public static bool _updatesChecked;

    // ------------------------------------------------------------ presentation

    public CrossPromoItemView? ItemView_;
    public AdScreenHandler? AdScreenHandler_;
    public ItemContainer? itemData;
    /// <summary>Store package id of the app the panel shows.</summary>
    public string? id;
    public int index_of_promo = -1;
    public int index_Not_installed_Apps = -1;
    /// <summary>Catalogue indexes of the apps found not installed, in catalogue order.</summary>
    public readonly List<int> Not_installed_Apps = new();
    public bool is_app_installed;

    /// <summary>The start flag: true while the mediation service last reported a rewarded video available.</summary>
    public static bool _start_My_cp
    {
        get => AdNetwork._start_My_cp;
        set => AdNetwork._start_My_cp = value;
    }

    static Cross_Promo_Handler? stored;

    /// <summary>The handler of the running game, found on first use; never made here (callers test for null).</summary>
    public static Cross_Promo_Handler? instance
    {
        get
        {
            if (stored != null && !stored.IsDestroyed) return stored;
            stored = Runtime.Current?.FindObjectOfType<Cross_Promo_Handler>();
            return stored;
        }
    }

    internal static void ResetClassWide()
    {
        stored = null;
        _updatesChecked = false;
    }

    /// <summary>Decoded icons by app index, made off the frame loop when an icon is fetched or first read.</summary>
    readonly Dictionary<int, Texture2D> pictures = new();

    string DataFolder => gameObject.runtime.Application.persistentDataPath;
    public string CatalogueFilePath => Path.Combine(DataFolder, CatalogueFileName);
    /// <summary>Built from the index alone: nothing downloaded ever names a file.</summary>
    public string IconFilePath(int index) => Path.Combine(DataFolder, "MoreAppIcon_" + index.ToString(CultureInfo.InvariantCulture) + ".png");
    TimeSpan Timeout => TimeSpan.FromSeconds(Math.Clamp(requestTimeout, 0.05f, 30f));

    public override void Awake()
    {
        // One handler per process: a boot scene loaded again brings a second one, which goes at once.
        var live = instance;
        if (live != null && live != this && !live.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        stored = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        if (stored != this) return;
        if (File.Exists(CatalogueFilePath))
        {
            loadConfig();
            StartCoroutine(updateUI(false));
        }
        else checkForUpdates();
        if (logOn) Debug.Log("MoreAppsPage: data path: " + CatalogueFilePath);
    }

    public void checkForUpdates()
    {
        _updatesChecked = true;
        StartCoroutine(DownloadJsonDescriptor());
    }

    /// <summary>Reads the cached catalogue; one that can't be read or parsed leaves no catalogue.</summary>
    public void loadConfig()
    {
        string text;
        try
        {
            var info = new FileInfo(CatalogueFilePath);
            // Only we write this file, and never more than the download cap.
            if (info.Length > CatalogueMaxBytes) { Debug.LogError("MoreAppsPage: Json parse error"); _currentDesc = null; return; }
            text = File.ReadAllText(CatalogueFilePath, System.Text.Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("MoreAppsPage: catalogue file can't be read: " + e.Message);
            _currentDesc = null;
            return;
        }
        _currentDesc = parseResponse(text);
    }

    public MoreAppsDescriptor? parseResponse(string json)
    {
        var desc = CatalogueReader.Parse(json, out string reason);
        if (desc == null)
        {
            Debug.LogError("MoreAppsPage: Json parse error");
            if (reason.Length > 0) Debug.LogWarning("MoreAppsPage: " + reason);
        }
        else if (reason.Length > 0) Debug.LogWarning("MoreAppsPage: " + reason);
        return desc;
    }

    public static AppItem parseItem(System.Text.Json.Nodes.JsonNode? node) => CatalogueReader.parseItem(node);

    /// <summary>Only http and https are fetched, and only addresses of a sane length.</summary>
    static bool Fetchable(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(url)) { reason = "no address"; return false; }
        if (url.Length > MaxUrlLength) { reason = $"an address longer than {MaxUrlLength} characters"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
        { reason = "not an http or https address"; return false; }
        return true;
    }

    IEnumerator DownloadJsonDescriptor()
    {
        if (!Fetchable(configFileUrl, out string why))
        {
            // No address is the game without cross-promotion, not an error.
            if (!string.IsNullOrEmpty(configFileUrl)) Debug.LogWarning("MoreAppsPage: catalogue not fetched: " + why);
            yield break;
        }
        var www = WebRequest.Get(configFileUrl, CatalogueMaxBytes, Timeout);
        yield return www;
        if (www.isNetworkError)
        {
            if (www.error != null && www.error.StartsWith("Response body exceeds", StringComparison.Ordinal))
                Debug.LogWarning("MoreAppsPage: downloaded descriptor refused: " + www.error);
            www.Dispose();
            yield break;
        }
        string body = www.text;
        yield return StartCoroutine(updateMoreAppsPage(body));
        www.Dispose();
    }

    IEnumerator updateMoreAppsPage(string responseJson)
    {
        var desc = parseResponse(responseJson);
        if (desc == null)
        {
            Debug.LogError("MoreAppsPage: Error parsing downloaded descriptor file");
            yield break;
        }
        bool firstLoad = !File.Exists(CatalogueFilePath);
        if (firstLoad)
        {
            if (logOn) Debug.Log("MoreAppsPage: First time file load");
        }
        else
        {
            int old = _currentDesc?.AppsCount ?? 0;
            for (int i = desc.AppsCount; i < old; i++)
            {
                pictures.Remove(i);
                try { File.Delete(IconFilePath(i)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                { Debug.LogWarning("MoreAppsPage: icon file " + i + " can't be deleted: " + e.Message); }
            }
        }
        var write = Write(CatalogueFilePath, System.Text.Encoding.UTF8.GetBytes(responseJson), "catalogue file");
        yield return write;
        _ = write.Succeeded; // a cache that can't be written is logged; the catalogue still serves this run
        _currentDesc = desc;
        // A catalogue that replaces a cached one brings its icons anew.
        yield return StartCoroutine(updateUI(forceReplace: !firstLoad));
    }

    /// <summary>Brings icons, the installed check and the first panel data up to date for the current catalogue.</summary>
    public IEnumerator updateUI(bool forceReplace)
    {
        var desc = _currentDesc;
        if (desc == null)
        {
            Debug.LogError("MoreAppsPage: desciptor is NULL");
            yield break;
        }
        Debug.Log(desc.AppsCount.ToString(CultureInfo.InvariantCulture) + "_currentDesc.AppsCount");
        Not_installed_Apps.Clear();
        for (int i = 0; i < desc.AppsCount; i++)
        {
            if (!File.Exists(IconFilePath(i)) || forceReplace)
            {
                var download = new CoroutineWithData(this, downloadImage(desc, i));
                yield return download.coroutine;
                if (download.result is not true)
                {
                    Debug.LogError("MoreAppsPage: Failded to load image");
                    continue;
                }
            }
            else if (!pictures.ContainsKey(i)) yield return ReadIcon(i);
            if (!CheckAppInstallation(desc.Items[i].Id)) Not_installed_Apps.Add(i);
        }
        itemData = new ItemContainer();
        if (desc.AppsCount > 0)
        {
            itemData.appName = desc.Items[0].AppTitle;
            id = desc.Items[0].Id;
            itemData.sprite = Picture(0);
            Debug.Log("iddd" + id);
        }
        if (!forceReplace && !_updatesChecked) checkForUpdates();
    }

    /// <summary>Downloads app <paramref name="index"/>'s icon; its last value is true when the icon was saved.</summary>
    public IEnumerator downloadImage(int index) => downloadImage(_currentDesc, index);

    IEnumerator downloadImage(MoreAppsDescriptor? desc, int index)
    {
        string? url = desc != null && index >= 0 && index < desc.Items.Count ? desc.Items[index].Image_1_Url : null;
        if (!Fetchable(url, out string why))
        {
            Debug.LogWarning("MoreAppsPage: icon " + index + " not fetched: " + why);
            yield return false;
            yield break;
        }
        var www = WebRequest.Get(url!, IconMaxBytes, Timeout);
        yield return www;
        if (www.isNetworkError)
        {
            Debug.LogError(LastPart(configFileUrl) + ": Error: " + www.error);
            www.Dispose();
            yield return false;
            yield break;
        }
        byte[] bytes = www.bytes;
        www.Dispose();
        // Decode first: a file on disk is always an icon that decodes.
        var decode = Task.Run(() => (IconImage.Decode(bytes, "MoreAppIcon_" + index, out string reason), reason));
        yield return new TaskWait(decode);
        var (tex, refusal) = decode.Result;
        if (tex == null)
        {
            Debug.LogWarning("MoreAppsPage: icon " + index + " refused: " + refusal);
            yield return false;
            yield break;
        }
        var write = Write(IconFilePath(index), bytes, "icon file " + index);
        yield return write;
        if (!write.Succeeded) { yield return false; yield break; }
        pictures[index] = tex;
        yield return true;
    }

    /// <summary>Reads and decodes a cached icon off the frame loop; one that fails the checks gives no picture.</summary>
    IEnumerator ReadIcon(int index)
    {
        string path = IconFilePath(index);
        var read = Task.Run(() =>
        {
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists) return ((Texture2D?)null, "");
                if (info.Length > IconMaxBytes) return (null, "larger than an icon may be");
                var tex = IconImage.Decode(File.ReadAllBytes(path), "MoreAppIcon_" + index, out string reason);
                return (tex, reason);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, e.Message); }
        });
        yield return new TaskWait(read);
        var (picture, refusal) = read.Result;
        if (picture != null) pictures[index] = picture;
        else if (refusal.Length > 0) Debug.LogWarning("MoreAppsPage: icon file " + index + " refused: " + refusal);
    }

    Texture2D? Picture(int index) => pictures.TryGetValue(index, out var t) ? t : null;

    /// <summary>A whole-file write off the frame loop: a temporary file, flushed, renamed over the old one.</summary>
    FileWrite Write(string path, byte[] bytes, string what) => new(path, bytes, what);

    public bool CheckAppInstallation(string? bundleId)
    {
        is_app_installed = false;
        if (gameObject.runtime.Application.platform != RuntimePlatform.Android) return false;
        if (bundleId == null) return false;
        try
        {
            if (gameObject.runtime.Services.InstalledApps.HasLaunchIntent(bundleId))
            {
                is_app_installed = true;
                return true;
            }
        }
        catch (Exception) { } // the query failed: the app counts as not installed
        return false;
    }

    /// <summary>Fills and opens the panel with the next not-installed app (or a random one).</summary>
    public void Show_My_Cross_Promo(bool is_random_order)
    {
        int removeAds = SavedProgress.ReadInt(ProgressKeys.removeAds);
        Debug.Log(removeAds.ToString(CultureInfo.InvariantCulture) + "removeAds");
        var desc = _currentDesc;
        if (Not_installed_Apps.Count == 0 || removeAds == 1 || !_start_My_cp || itemData == null || desc == null)
        {
            Debug.Log("Not_Ready_Yet!!!");
            SavedProgress.WriteInt(ProgressKeys.is_cross_promo_available, 0);
            return;
        }
        Debug.Log(desc.AppsCount.ToString(CultureInfo.InvariantCulture));
        SavedProgress.WriteInt(ProgressKeys.is_cross_promo_available, 1);
        int p;
        if (!is_random_order)
        {
            p = index_Not_installed_Apps + 1 < Not_installed_Apps.Count ? index_Not_installed_Apps + 1 : 0;
            index_Not_installed_Apps = p;
        }
        else p = gameObject.runtime.Random.Range(0, Not_installed_Apps.Count);
        index_of_promo = Not_installed_Apps[p];
        var app = index_of_promo < desc.Items.Count ? desc.Items[index_of_promo] : new AppItem();
        itemData.appName = app.AppTitle;
        id = app.Id;
        itemData.sprite = Picture(index_of_promo);
        ItemView_?.Show(itemData);
        if (ItemView_ != null && AdScreenHandler_ != null) AdScreenHandler_.showDialog(0);
    }

    /// <summary>The panel's button.</summary>
    public void _Cross_Promo_Button_Click() => getBtnAction();

    public void getBtnAction()
    {
        if (ItemView_ != null && AdScreenHandler_ != null) AdScreenHandler_.hideDialog();
        if (id == null) return;
        if (!SafeUrlOpener.IsAppId(id))
        {
            Debug.LogWarning("MoreAppsPage: '" + CrossPromoItemView.Shown(id, 80) + "' is not a store package id; no link opened");
            return;
        }
        Application.OpenURL("market://details?id=" + id);
    }

    static string LastPart(string url)
    {
        int slash = url.LastIndexOf('/');
        return slash >= 0 ? url[(slash + 1)..] : url;
    }

    /// <summary>Lets a routine wait for work running off the frame loop.</summary>
    sealed class TaskWait : IYieldInstruction
    {
        readonly Task task;
        public TaskWait(Task task) { this.task = task; }
        public bool keepWaiting => !task.IsCompleted;
    }

    /// <summary>One whole-file write on a worker; a routine yields it and then reads <see cref="Succeeded"/>.</summary>
    sealed class FileWrite : IYieldInstruction
    {
        readonly Task<string?> task;
        readonly string what;
        bool reported;

        public FileWrite(string path, byte[] bytes, string what)
        {
            this.what = what;
            task = Task.Run(() => WriteWhole(path, bytes));
        }

        public bool keepWaiting => !task.IsCompleted;

        public bool Succeeded
        {
            get
            {
                string? error = task.IsCompleted ? task.Result : "still writing";
                if (error != null && !reported) { reported = true; Debug.LogError("MoreAppsPage: " + what + " can't be written: " + error); }
                return error == null;
            }
        }

        static string? WriteWhole(string path, byte[] bytes)
        {
            string tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using (var f = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    f.Write(bytes);
                    f.Flush(true);
                }
                File.Move(tmp, path, overwrite: true);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try { File.Delete(tmp); } catch (Exception) { }
                return e.Message;
            }
        }
    }
}

/// <summary>
/// Steps through a routine and remembers the last value it produced, so the caller can read a routine's
/// result once it has finished.
/// </summary>
public sealed class CoroutineWithData
{
    public readonly Coroutine coroutine;
    public object? result;
    readonly IEnumerator target;

    public CoroutineWithData(Behaviour owner, IEnumerator target)
    {
        this.target = target;
        coroutine = owner.StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        while (target.MoveNext())
        {
            result = target.Current;
            yield return result;
        }
    }
}
