#pragma warning disable CS8981 // the scene data binds this lower-case name
namespace Lanesplitter.Menus;

using System.Globalization;
using Lanesplitter.Engine;

/// <summary>A developer's check of the number display: the second text shows a float in its general form.</summary>
public class floatTruncateTest : Behaviour
{
    public List<Text> guiText = new();

    public const float Sample = 0.3322244f;

    public override void Awake() => Show();
    public override void Update() => Show();

    void Show()
    {
        if (guiText.Count > 1 && guiText[1] != null) guiText[1].text = Sample.ToString(CultureInfo.InvariantCulture);
    }
}
