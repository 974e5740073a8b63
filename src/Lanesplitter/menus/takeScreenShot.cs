#pragma warning disable CS8981 // the scene data binds this lower-case name
namespace Lanesplitter.Menus;

using System.Globalization;
using Lanesplitter.Engine;
using Lanesplitter.Progress;
using Lanesplitter.Services;

/// <summary>
/// A developer key: G sizes the window as a tall phone and saves a numbered screenshot into
/// "screenshots" in the data folder. It does nothing unless the developer keys are switched on.
/// </summary>
public class takeScreenShot : Behaviour
{
    /// <summary>The last width and height written, as width "X" height.</summary>
    public string resolution = "";

    public const string Folder = "screenshots";


    public override void Update()
    {
        if (!GameServices.DevKeysOn || !Input.GetKeyDown(KeyCode.G)) return;
        Take();
    }

    /// <summary>Resizes, names the file from the screen size and the running number, captures, counts on.</summary>
    public void Take()
    {
        Screen.SetResolution(640, 1136, false);
        resolution = Screen.width.ToString(CultureInfo.InvariantCulture) + "X" + Screen.height.ToString(CultureInfo.InvariantCulture);
        int number = SavedProgress.ReadInt(ProgressKeys.number);
        string folder = Path.Combine(Application.persistentDataPath, Folder);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("The screenshot folder " + folder + " can't be made: " + e.Message);
            return;
        }
        Application.CaptureScreenshot(Path.Combine(folder, FileName(resolution, number)));
        SavedProgress.WriteInt(ProgressKeys.number, number + 1);
    }

    public static string FileName(string resolution, int number) =>
        "ScreenShot-" + resolution + "-" + number.ToString(CultureInfo.InvariantCulture) + ".png";
}
