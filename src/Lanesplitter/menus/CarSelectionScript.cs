namespace Lanesplitter.Menus;

using System.Globalization;
using Lanesplitter.Ads;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Rules;
using Lanesplitter.Scenes;

/// <summary>
/// The garage screen: pages through the bikes one at a time, each with its lockable item, picks the
/// rider figure, and races with the bike on show (or opens its unlock offer).
/// </summary>
public class CarSelectionScript : Behaviour
{
    /// <summary>The bikes on show, in the race's bike order; one active at a time.</summary>
    public List<GameObject> All_Items = new();
    /// <summary>The bikes' container, hidden while the race loads.</summary>
    public GameObject? All_Itemss;
    public int Current_Item_Index;
    public GameObject? Loading_image;
    /// <summary>Each bike's lockable item; its parent (the button group) shows only with its bike.</summary>
    public List<Items_> Item_Buttons = new();
    public GameObject? UnlockDialogue, WatchVideo_Dialogue, NoVideo_Dialogue;
    public AudioClip? ClickSound;
    /// <summary>Two rider figures; exactly one is shown.</summary>
    public List<GameObject> SuperHeroes = new();

    /// <summary>Set by the level buttons; nothing reads them.</summary>
    public static bool UseAccel, UseSteerr;

    public override void Start()
    {
        Current_Item_Index = 0;
        for (int i = 0; i < All_Items.Count; i++)
        {
            All_Items[i]?.SetActive(i == 0);
            Group(i)?.SetActive(i == 0);
        }
        if (LevelCompleteScript.temP_bool)
        {
            Debug.Log("cb");
            LevelCompleteScript.temP_bool = false;
        }
        ManageSuperHeroes();
        AdNetwork.Show_Cross_Promo();
    }

    public override void Update()
    {
        if (Input.GetKeyUp(KeyCode.Escape)) Back_Btn();
    }

    public void SelectNext()
    {
        if (All_Items.Count == 0) return;
        int previous = Current_Item_Index;
        Current_Item_Index++;
        if (Current_Item_Index < All_Items.Count)
        {
            All_Items[Current_Item_Index]?.SetActive(true);
            All_Items[previous]?.SetActive(false);
            Group(Current_Item_Index)?.SetActive(true);
            Group(previous)?.SetActive(false);
        }
        else
        {
            for (int i = 0; i < All_Items.Count; i++) { All_Items[i]?.SetActive(false); Group(i)?.SetActive(false); }
            Current_Item_Index = 0;
            All_Items[0]?.SetActive(true);
            Group(0)?.SetActive(true);
        }
        AfterPage();
    }

    public void SelectPrev()
    {
        if (Current_Item_Index > 0)
        {
            Current_Item_Index--;
            All_Items[Current_Item_Index]?.SetActive(true);
            All_Items[Current_Item_Index + 1]?.SetActive(false);
            Group(Current_Item_Index)?.SetActive(true);
            Group(Current_Item_Index + 1)?.SetActive(false);
            Debug.Log("current_Index" + Current_Item_Index.ToString(CultureInfo.InvariantCulture));
        }
        AfterPage();
    }

    void AfterPage()
    {
        UnlockDialogue?.SetActive(false);
        WatchVideo_Dialogue?.SetActive(false);
        NoVideo_Dialogue?.SetActive(false);
        Click_Sound();
        ManageSuperHeroes();
    }

    public void PlayBtn()
    {
        var item = Current_Item_Index < Item_Buttons.Count ? Item_Buttons[Current_Item_Index] : null;
        // A bike without an item is free to ride.
        if (item == null || item.Item_Status)
        {
            var bike = Current_Item_Index < All_Items.Count ? All_Items[Current_Item_Index] : null;
            SavedProgress.WriteString(ProgressKeys.SelectedCArs, bike?.name ?? "");
            SavedProgress.WriteInt(ProgressKeys.SelectedCArsIndex, Current_Item_Index);
            SavedProgress.Flush();
            All_Itemss?.SetActive(false);
            Loading_image?.SetActive(true);
            GetComponent<AudioSource>()?.Stop();
            Click_Sound();
            StartCoroutine(LoadModes());
        }
        else
        {
            Debug.Log("Not Availabe");
            item.Button_Click();
        }
    }

    System.Collections.IEnumerator LoadModes()
    {
        yield return new WaitForSeconds(0);
        SceneManager.LoadScene(GameScenes.ModeSelection);
    }

    public void Goes_Free_Mode() => GoToLevels();
    public void Goes_Career_Mode() => GoToLevels();
    public void Goes_Butten() => GoToLevels();

    void GoToLevels()
    {
        SceneManager.LoadScene(GameScenes.Levels);
        Loading_image?.SetActive(true);
    }

    public void Back_Btn() => SceneManager.LoadScene(GameScenes.MAinMenu);

    /// <summary>Rider figure 0 rides bikes 2 to 4, figure 1 the others.</summary>
    public void ManageSuperHeroes()
    {
        if (SuperHeroes.Count < 2) return;
        bool first = false;
        for (int i = 2; i <= 4 && i < All_Items.Count; i++)
            if (All_Items[i] != null && All_Items[i].activeSelf) { first = true; break; }
        SuperHeroes[0]?.SetActive(first);
        SuperHeroes[1]?.SetActive(!first);
    }

    public void Click_Sound() => MenuRay.ClickOnMainCamera(ClickSound);

    GameObject? Group(int i)
    {
        if (i < 0 || i >= Item_Buttons.Count || Item_Buttons[i] == null) return null;
        return Item_Buttons[i].transform.parent?.gameObject;
    }
}
