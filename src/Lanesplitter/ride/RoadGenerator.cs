namespace Lanesplitter.Ride;

using Lanesplitter.Engine;

/// <summary>
/// One of two road blocks that leapfrog each other: when the bike enters this block, the other block
/// jumps ahead by <see cref="BlockDistance"/>, so the road never ends.
/// </summary>
public sealed class RoadGenerator : Behaviour
{
    /// <summary>Number for the next moved block's name; counts for the whole program.</summary>
    public static int roadBlockCount = 1;

    /// <summary>
    /// The first names a moved block takes, made with the first race rather than in the frame of a move,
    /// which would make a string every few seconds of a race; hours of riding go by before they run out.
    /// </summary>
    static readonly IReadOnlyList<string> Names = Array.AsReadOnly(Enumerable.Range(0, 1024).Select(i => "road" + i).ToArray());

    static string NameFor(int count) => count >= 0 && count < Names.Count ? Names[count] : "road" + count;

    public GameObject? otherRoadBlock;
    public float BlockDistance;
    public bool justOnce;

    public override void OnEnable() => playerBIKEControl.gameEnded += cancelDestroy;
    public override void OnDisable() => playerBIKEControl.gameEnded -= cancelDestroy;

    public override void OnTriggerEnter(Collider other)
    {
        if (justOnce || !other.tag.Contains("Player")) return;
        if (otherRoadBlock != null)
        {
            otherRoadBlock.name = NameFor(roadBlockCount);
            roadBlockCount++;
            otherRoadBlock.transform.Translate(0, 0, BlockDistance, Space.Self);
        }
        justOnce = true;
        // The bike stays inside this block for a while; ignore it until the move has settled.
        Invoke(nameof(SwitchRoadBlocks), 0.5f);
    }

    public void SwitchRoadBlocks() => justOnce = false;

    /// <summary>After the crash the block stays as it is: a pending re-arm is dropped.</summary>
    public void cancelDestroy(object? sender, EventArgs e) => CancelInvoke(nameof(SwitchRoadBlocks));
}
