namespace Lanesplitter.Rules;

using System.Globalization;
using Lanesplitter.Engine;
using Lanesplitter.Progress;

/// <summary>
/// The mission set-up: on creation it shows the chosen level's objective object, that level's environment
/// and its sky; the panel's map buttons show and hide the level's map camera. A level number outside the
/// table sets up nothing.
/// </summary>
public class LevelObjectivesManager : Behaviour
{
    /// <summary>Objective objects, entry n − 1 for level n.</summary>
    public List<GameObject> Level_Objectives = new();
    public GameObject? Summer_Env;
    public GameObject? Winter_Env;
    public GameObject? Autm_Env;
    /// <summary>At least four sky materials: summer, winter, autumn and the special sky of level 6.</summary>
    public List<Material> skyboxes = new();
    public GameObject? mapCam1;
    public GameObject? mapCam2;

    /// <summary>The level this race was started for.</summary>
    public int level;

    public const int FirstLevel = 1, LastLevel = 10;

    enum Env { Summer, Winter, Autumn }

    // The level set-up table: environment, sky index, and whether the map shows through the second camera.
    static readonly (Env env, int sky, bool secondMap)[] SetUp =
    {
        (Env.Autumn, 2, true),   // 1
        (Env.Winter, 1, false),  // 2
        (Env.Summer, 0, false),  // 3
        (Env.Autumn, 2, true),   // 4
        (Env.Autumn, 2, true),   // 5
        (Env.Summer, 3, false),  // 6
        (Env.Winter, 1, false),  // 7
        (Env.Autumn, 2, true),   // 8
        (Env.Summer, 0, false),  // 9
        (Env.Winter, 1, false),  // 10
    };

    static bool InTable(int level) => level >= FirstLevel && level <= LastLevel;

    public override void Awake()
    {
        level = SavedProgress.ReadInt(ProgressKeys.Level);
        Debug.Log(level.ToString(CultureInfo.InvariantCulture));

        // Shown again on every pass, so when the loop ends only the level's own objective is left showing.
        int mine = level - 1;
        for (int i = 0; i < Level_Objectives.Count; i++)
        {
            Level_Objectives[i]?.SetActive(false);
            if (mine >= 0 && mine < Level_Objectives.Count) Level_Objectives[mine]?.SetActive(true);
        }

        if (!InTable(level)) return;
        var row = SetUp[level - 1];
        var env = row.env switch { Env.Summer => Summer_Env, Env.Winter => Winter_Env, _ => Autm_Env };
        env?.SetActive(true);
        if (row.sky < skyboxes.Count) RenderSettings.skybox = skyboxes[row.sky];
        else Debug.LogWarning($"Level {level} wants sky {row.sky}, but the scene has only {skyboxes.Count} skies.");
    }

    /// <summary>Shows the level's map camera.</summary>
    public void mapEnable()
    {
        if (!InTable(level)) return;
        var cam = SetUp[level - 1].secondMap ? mapCam2 : mapCam1;
        cam?.SetActive(true);
    }

    public void mapDisEnable()
    {
        mapCam1?.SetActive(false);
        mapCam2?.SetActive(false);
    }
}
