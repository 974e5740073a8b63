namespace Lanesplitter.RaceAids;

using Lanesplitter.Engine;

/// <summary>
/// Shows and hides the developer log console with the back-quote key. The console only listens to the
/// log while it is shown, so a hidden console costs nothing during a race.
/// </summary>
public class DevConsoleToggle : Behaviour
{
    /// <summary>Hosts set this to open the console as every scene starts (a developer setting).</summary>
    public static bool ShowOnStart;

    public GameObject? console;
    public KeyCode key = KeyCode.BackQuote;

    public override void Start()
    {
        if (ShowOnStart) console?.SetActive(true);
    }

    public override void Update()
    {
        if (console != null && Input.GetKeyDown(key)) console.SetActive(!console.activeSelf);
    }
}
