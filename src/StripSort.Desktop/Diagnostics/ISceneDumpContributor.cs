using StripSort.Engine.Hosting;
using StripSort.Engine.Scene;

namespace StripSort.Desktop.Diagnostics;

/// <summary>Teaches the scene dump about a kind of component: its screen area, its text, whether it can be pressed.</summary>
/// <remarks>
/// Contributors run in order for every node and fill only what is still unset, so the more specific ones
/// (interface widgets) go before the general ones (sprites, colliders).
/// </remarks>
public interface ISceneDumpContributor
{
    void Describe(Node node, Runtime runtime, SceneDumpEntry entry);
}
