namespace Lanesplitter.Menus;

using Lanesplitter.Engine;

/// <summary>
/// The garage's bike catalogue. For now only its chosen index lives here: it outlives the garage scene,
/// and the race's speedometer shifts its needle by it.
/// </summary>
public class BIKESelection : Behaviour
{
    /// <summary>The model on show in the garage, in catalogue order.</summary>
    public static int BIKEIndex;
}
