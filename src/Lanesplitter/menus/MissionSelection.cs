namespace Lanesplitter.Menus;

using System.Globalization;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Scenes;

/// <summary>The mission screen: ten levels, each opened by winning the one before.</summary>
public class MissionSelection : Behaviour
{
    public GameObject? loadingImage;
    public AudioClip? clickSound;
    /// <summary>The level buttons in level order; each has its lock overlay as its first child.</summary>
    public List<GameObject> Buttons = new();
    /// <summary>The highest unlocked level as read at start.</summary>
    public int unlocking_no;
    /// <summary>The last level passed to <see cref="levelSelect"/>, plus one.</summary>
    public int levelNum = 1;
    public GameObject? BackButton;

    public override void Start()
    {
        if (SavedProgress.ReadInt(ProgressKeys.unlocking_no_pref) == 0)
            SavedProgress.WriteInt(ProgressKeys.unlocking_no_pref, 1);
        unlocking_no = SavedProgress.ReadInt(ProgressKeys.unlocking_no_pref);
        ModeSelection.EnsureTrafficChosen();
        // A stored value past the buttons (or below one) must not break the screen.
        int open = Math.Clamp(unlocking_no, 0, Buttons.Count);
        for (int i = 0; i < open; i++)
        {
            var b = Buttons[i];
            if (b != null && b.transform.childCount > 0) b.transform.GetChild(0).gameObject.SetActive(false);
        }
    }

    /// <summary>A level button: starts that level if it is unlocked.</summary>
    public void myBtnUpFunctions(int btn)
    {
        if (SavedProgress.ReadInt(ProgressKeys.unlocking_no_pref) < btn) return;
        MenuRay.ClickOnMainCamera(clickSound);
        SavedProgress.WriteInt(ProgressKeys.Level, btn);
        SavedProgress.Flush();
        loadingImage?.SetActive(true);
        SceneManager.LoadScene(GameScenes.GamePlay);
        Debug.Log("Button---Level_No." + btn.ToString(CultureInfo.InvariantCulture));
    }

    public void levelSelect(int level)
    {
        levelNum = level + 1;
        Debug.Log("(levelSelect)Level Number " + level.ToString(CultureInfo.InvariantCulture) + " is Clicked ");
    }

    public void BackButton_OnClickListener()
    {
        MenuRay.ClickOnMainCamera(clickSound);
        loadingImage?.SetActive(true);
        SceneManager.LoadScene(GameScenes.Home);
    }

    /// <summary>A press does nothing; the release starts the level.</summary>
    public void myBtnDownFunctions(RaycastHit hit) { }

    public override void Update()
    {
        if (Input.GetKeyUp(KeyCode.Escape)) BackButton_OnClickListener();
    }
}
