namespace Lanesplitter.Menus;

using Lanesplitter.Engine;
using Lanesplitter.Progress;

/// <summary>
/// The rider's colours in the garage. The body's material slots are its own renderer, or else the
/// renderers of its parts (the figure is built from several); a skin button fills them, in order, with
/// the candidate materials whose names contain the button's name.
/// </summary>
public class ChangeSkin : Behaviour
{
    public GameObject? character_Body;
    public List<Material> Changing_mats = new();
    /// <summary>Panels closed after a change.</summary>
    public List<GameObject> Dialogues_ = new();
    public Material?[] all_character_mats = Array.Empty<Material?>();
    /// <summary>Slots filled so far.</summary>
    public int i;
    public MeshRenderer? My_Rendrer;
    /// <summary>The parts' renderers, when the body has none of its own.</summary>
    public List<MeshRenderer> My_Skin_Rendrer = new();

    public override void Awake()
    {
        if (character_Body == null) return;
        My_Rendrer = character_Body.GetComponent<MeshRenderer>();
        if (My_Rendrer == null) My_Skin_Rendrer = character_Body.GetComponentsInChildren<MeshRenderer>(true);
    }

    public override void Start()
    {
        SavedProgress.WriteString(ProgressKeys.SkinColor, "");
        if (My_Rendrer != null) all_character_mats = new[] { My_Rendrer.material };
        else
        {
            all_character_mats = new Material?[My_Skin_Rendrer.Count];
            for (int s = 0; s < My_Skin_Rendrer.Count; s++) all_character_mats[s] = My_Skin_Rendrer[s].material;
        }
    }

    /// <summary>Applies and saves the skin named after the pressed button.</summary>
    public void ChangeSkin_(string name)
    {
        i = 0;
        foreach (var m in Changing_mats)
        {
            if (!m.name.Contains(name, StringComparison.Ordinal)) continue;
            Debug.Log("yes");
            if (!Fill(m)) break;
            SavedProgress.WriteString(ProgressKeys.SkinColor, name);
        }
        Apply();
        foreach (var d in Dialogues_) d?.SetActive(false);
    }

    /// <summary>The same colours as a preview: nothing saved, no panel closed.</summary>
    public void TempChangeSkin_(string name)
    {
        i = 0;
        foreach (var m in Changing_mats)
        {
            if (!m.name.Contains(name, StringComparison.Ordinal)) continue;
            if (!Fill(m)) break;
            Debug.Log("yes" + i);
        }
        if (My_Rendrer != null || My_Skin_Rendrer.Count > 0) Apply();
    }

    /// <summary>Puts a material into the next slot; more matches than slots are left out.</summary>
    bool Fill(Material m)
    {
        if (i >= all_character_mats.Length) return false;
        all_character_mats[i] = m;
        i++;
        return true;
    }

    void Apply()
    {
        if (My_Rendrer != null) { if (all_character_mats.Length > 0) My_Rendrer.material = all_character_mats[0]; return; }
        for (int s = 0; s < My_Skin_Rendrer.Count && s < all_character_mats.Length; s++)
            My_Skin_Rendrer[s].material = all_character_mats[s];
    }
}
