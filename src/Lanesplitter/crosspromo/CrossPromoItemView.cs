namespace Lanesplitter.CrossPromo;

using Lanesplitter.Engine;

/// <summary>The panel's parts: the app's icon, its name and the button that opens its store page.</summary>
public sealed class CrossPromoItemView : Behaviour
{
    public Image? icon;
    public Text? appName;
    public Button? button;
    /// <summary>Shown in place of an icon that is missing.</summary>
    public Texture2D? placeholder;

    public void Show(ItemContainer item)
    {
        if (appName != null) appName.text = Shown(item.appName, Cross_Promo_Handler.MaxShownTitle);
        if (icon != null) icon.sprite = item.sprite ?? placeholder;
    }

    /// <summary>Downloaded text as the screen or the log may show it: one line, control characters replaced, cut short.</summary>
    public static string Shown(string? text, int max)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var s = text.Length <= max ? text : text[..(max - 1)] + "…";
        return string.Create(s.Length, s, (span, src) =>
        {
            for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) || char.IsSurrogate(src[i]) ? '?' : src[i];
        });
    }
}
