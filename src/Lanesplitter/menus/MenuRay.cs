namespace Lanesplitter.Menus;

using System.Numerics;
using Lanesplitter.Engine;
using Lanesplitter.Ride;

/// <summary>What the 3-D menus share: a ray from the menu camera through the pointer, and the click.</summary>
public static class MenuRay
{
    /// <summary>How far a menu ray reaches.</summary>
    public const float Reach = 500f;

    /// <summary>The nearest object under a screen point, seen through the menu camera; false when there is none.</summary>
    public static bool Cast(Camera? camera, Vector2 screenPoint, out RaycastHit hit)
    {
        hit = default;
        if (camera == null || !camera.isActiveAndEnabled) return false;
        // A press or release on a widget button (a dialogue over the 3-D menu) is the widget's.
        if (camera.gameObject.runtime.Ui.PointerOnWidget) return false;
        // A widget over the 3-D menu (a dialogue) takes the pointer first.
        if (camera.gameObject.runtime.Ui.PointerOnWidget) return false;
        return Physics.Raycast(camera.ScreenPointToRay(screenPoint), out hit, Reach);
    }

    /// <summary>The scene's click, when the scene has a sound controller.</summary>
    public static void Click()
    {
        var s = SoundController.Static;
        if (s != null && !s.IsDestroyed) s.PlayClickSound();
    }

    /// <summary>A clip once on the main camera's audio source, as the widget menus play their click.</summary>
    public static void ClickOnMainCamera(AudioClip? clip)
    {
        if (clip == null) return;
        Camera.main?.GetComponent<AudioSource>()?.PlayOneShot(clip);
    }

    /// <summary>Swaps a 3-D button's picture between released (0) and pressed (1).</summary>
    public static void SetTexture(MeshRenderer? button, Texture2D?[]? textures, int index)
    {
        if (button == null || textures == null || index >= textures.Length) return;
        var t = textures[index];
        if (t != null && button.material != null) button.material.mainTexture = t;
    }
}
