namespace StripSort.Engine.Rendering;

/// <summary>Builds the frame's draw list from the active draw layers.</summary>
public sealed class FrameRenderer
{
    private readonly List<DrawLayer> layerList = new();

    /// <summary>The scene's draw layers (cameras, canvases), in the order of the last frame's drawing.</summary>
    public IReadOnlyList<DrawLayer> layers => layerList;

    internal void Register(DrawLayer layer) { if (!layerList.Contains(layer)) layerList.Add(layer); }

    internal void Unregister(DrawLayer layer) => layerList.Remove(layer);

    /// <summary>Frame step 6.</summary>
    internal void Build(DrawList list, Background background, Logging.DebugLog log)
    {
        var layers = layerList;
        list.Clear();
        list.background = background;
        // Few layers: a stable insertion sort by draw order keeps creation order for ties and allocates nothing.
        for (int i = 1; i < layers.Count; i++)
        {
            var item = layers[i];
            int j = i - 1;
            while (j >= 0 && layers[j].drawOrder > item.drawOrder) { layers[j + 1] = layers[j]; j--; }
            layers[j + 1] = item;
        }
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (!layer.isActiveAndEnabled) continue;
            try { layer.BuildDrawList(list); }
            catch (Exception e) { log.Exception(e, $"drawing {layer}"); }
        }
    }
}
