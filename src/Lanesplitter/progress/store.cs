namespace Lanesplitter.Progress;

using Lanesplitter.Engine;

/// <summary>A marker the store scenes carry; it does nothing.</summary>
public class store : Behaviour
{
}
