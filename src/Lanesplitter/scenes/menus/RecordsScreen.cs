namespace Lanesplitter.Menus;

using System.Globalization;
using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Scenes;
using Lanesplitter.Scenes.UI;

/// <summary>
/// The records screen over the main menu: best distances per traffic pattern and per environment race,
/// each mission's best and wins, and the totals of every race. Read from the saved progress each time it
/// opens; Escape, the pad's B or the back button close it and give the menu back.
/// </summary>
public sealed class RecordsScreen : Behaviour
{
    /// <summary>What the screen hides while it is up (the 3-D menu and its widgets), shown again on close.</summary>
    public GameObject? menu;
    public AudioClip? clickSound;

    public readonly Text?[] patternBest = new Text?[Records.Patterns];
    public readonly Text?[] raceBest = new Text?[GameScenes.EnvironmentRaces.Length];
    public readonly Text?[] missionBest = new Text?[Records.Missions];
    public readonly Text?[] missionCaption = new Text?[Records.Missions];
    public Text? coinsEarned, racesRidden, closeCalls, longestRide;
    public RideChart? chart;

    int openedFrame = -1;

    public const int Layer = 40;

    public static readonly string[] PatternNames = { "ONE WAY", "ONCOMING", "TWO-WAY" };
    public static readonly string[] RaceNames = { "HIGHWAY", "CITY", "NIGHT", "URBAN" };

    public void Open()
    {
        MenuRay.ClickOnMainCamera(clickSound);
        Refresh();
        menu?.SetActive(false);
        gameObject.SetActive(true);
        openedFrame = Time.frameCount;
    }

    public void Close()
    {
        MenuRay.ClickOnMainCamera(clickSound);
        gameObject.SetActive(false);
        menu?.SetActive(true);
    }

    public override void Update()
    {
        // The key that opened the screen is not the one that closes it.
        if (Time.frameCount != openedFrame && Input.GetKeyUp(KeyCode.Escape)) Close();
    }

    /// <summary>Every figure anew from the saved progress.</summary>
    public void Refresh()
    {
        for (int i = 0; i < patternBest.Length; i++) Set(patternBest[i], Metres(Records.BestOf(ProgressKeys.RecordPatternDistance(i + 1))));
        for (int i = 0; i < raceBest.Length; i++) Set(raceBest[i], Metres(Records.BestOf(ProgressKeys.RecordRaceDistance(GameScenes.EnvironmentRaces[i]))));
        for (int i = 0; i < missionBest.Length; i++)
        {
            int level = i + 1, wins = Records.Count(ProgressKeys.RecordMissionWins(level));
            Set(missionBest[i], Metres(Records.BestOf(ProgressKeys.RecordMissionDistance(level))));
            Set(missionCaption[i], wins > 0 ? $"LEVEL {level}  WON {wins}" : $"LEVEL {level}");
            if (missionBest[i] is Text t) t.color = wins > 0 ? Theme.Gold : Theme.Text;
        }
        Set(coinsEarned, Records.Count(ProgressKeys.Records_CoinsEarned).ToString("N0", CultureInfo.InvariantCulture));
        Set(racesRidden, Records.Count(ProgressKeys.Records_RacesRidden).ToString(CultureInfo.InvariantCulture));
        Set(closeCalls, Records.Count(ProgressKeys.Records_CloseCalls).ToString(CultureInfo.InvariantCulture));
        Set(longestRide, Duration(Records.BestOf(ProgressKeys.Records_LongestRide)));
        chart?.Show(Records.LastDistances());
    }

    static void Set(Text? t, string s) { if (t != null) t.text = s; }

    /// <summary>"1,234 m", or a dash before the first ride.</summary>
    public static string Metres(float m) => m <= 0 ? "-" : ((long)m).ToString("N0", CultureInfo.InvariantCulture) + " m";

    /// <summary>"m:ss", or "h:mm:ss" past an hour.</summary>
    public static string Duration(float seconds)
    {
        if (seconds <= 0) return "-";
        var t = TimeSpan.FromSeconds(Math.Min(seconds, 359_999));
        return t.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", t.Minutes, t.Seconds);
    }

    // ------------------------------------------------------------ building

    const float ColumnWidth = 360, ColumnGap = 18, Width = 3 * ColumnWidth + 2 * ColumnGap + 24, Height = 660;
    const float HeadTop = 92, RowsTop = 136;

    /// <summary>Builds the screen hidden, on a layer of its own over the menu, scaled into small windows by its dialogue.</summary>
    public static RecordsScreen Build(GameObject menu)
    {
        var canvas = Kit.Screen("RecordsCanvas", Layer);
        var screen = canvas.gameObject.AddComponent<RecordsScreen>();
        screen.menu = menu;
        screen.clickSound = Ride.SoundClips.Click;
        Kit.Dim(canvas, 0.86f);
        var d = Kit.Dialogue(canvas, "RecordsDialogue", "RECORDS", new Vector2(Width, Height));
        d.title.color = Theme.Gold;

        var best = Column(d.body, "BestColumn", "BEST DISTANCE", 0);
        for (int i = 0; i < PatternNames.Length; i++) screen.patternBest[i] = Row(best, "Pattern" + (i + 1), PatternNames[i], i);
        for (int i = 0; i < RaceNames.Length; i++) screen.raceBest[i] = Row(best, GameScenes.EnvironmentRaces[i], RaceNames[i], PatternNames.Length + i);

        var missions = Column(d.body, "MissionColumn", "MISSIONS", 1);
        for (int i = 0; i < Records.Missions; i++)
        {
            screen.missionBest[i] = Row(missions, "Mission" + (i + 1), $"LEVEL {i + 1}", i);
            screen.missionCaption[i] = missions.Find("Mission" + (i + 1) + "Row")?.Find("Caption")?.GetComponent<Text>();
        }

        var totals = Column(d.body, "TotalsColumn", "TOTALS", 2);
        screen.coinsEarned = Row(totals, "CoinsEarned", "COINS EARNED", 0);
        screen.coinsEarned.color = Theme.Gold;
        screen.racesRidden = Row(totals, "RacesRidden", "RACES RIDDEN", 1);
        screen.closeCalls = Row(totals, "CloseCalls", "CLOSE CALLS", 2);
        screen.longestRide = Row(totals, "LongestRide", "LONGEST RIDE", 3);
        screen.chart = RideChart.Build(totals, RowsTop - HeadTop + 4 * Theme.ListRowPitch + 22, ColumnWidth);

        var back = Kit.Button(d.body, "RecordsBack", "< BACK", Theme.Alarm, Anchor.Bottom, new Vector2(0, -20), new Vector2(240, 64));
        back.Bind(screen, nameof(Close));
        canvas.gameObject.SetActive(false);
        return screen;
    }

    /// <summary>A column of the dialogue with its heading; rows hang from its top.</summary>
    static Transform Column(Transform body, string name, string heading, int index)
    {
        float x = (index - 1) * (ColumnWidth + ColumnGap);
        var col = Layout.At(body, name, Anchor.Top, new Vector2(x, HeadTop), new Vector2(ColumnWidth, Height - HeadTop - 100));
        Kit.Label(Layout.At(col.transform, "ColumnHeading", Anchor.Top, Vector2.Zero, new Vector2(ColumnWidth, 38)), heading, Theme.BodySize, TextAnchor.MiddleCenter, Theme.Caption, outline: false);
        return col.transform;
    }

    static Text Row(Transform column, string name, string caption, int index) =>
        Kit.ListRow(column, name, caption, RowsTop - HeadTop + index * Theme.ListRowPitch, ColumnWidth, Theme.Text);
}
