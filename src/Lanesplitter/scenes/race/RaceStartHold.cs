namespace Lanesplitter.Scenes;

using Lanesplitter.Engine;

/// <summary>
/// Holds a race's riding parts (controls, nitrous, race controller, 3-D head-up layer) switched off while
/// the opening panels show, and switches them on, in the scene's own order, when the ride begins: the bike
/// reaches the start line and the spawners start only once the player has read the objective.
/// </summary>
public sealed class RaceStartHold : Behaviour
{
    public GameObject?[] ride = System.Array.Empty<GameObject?>();
    public bool released;

    public void Release()
    {
        if (released) return;
        released = true;
        for (int i = 0; i < ride.Length; i++) ride[i]?.SetActive(true);
    }
}
