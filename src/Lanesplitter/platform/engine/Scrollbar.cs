namespace Lanesplitter.Engine;

/// <summary>A scroll bar's position: 0 at one end of what it scrolls, 1 at the other.</summary>
public sealed class Scrollbar : Behaviour
{
    public float value;
}
