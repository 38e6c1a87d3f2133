namespace StripSort.Engine.Rendering;

/// <summary>Builds the frame's draw list from the active draw layers.</summary>
public sealed class FrameRenderer
{
    private readonly List<DrawLayer> layerList = new();

    /// <summary>The scene's draw layers (cameras, canvases), in the order of the last frame's drawing.</summary>
    public IReadOnlyList<DrawLayer> layers => layerList;

    internal void Register(DrawLayer layer) { if (!layerList.Contains(layer)) layerList.Add(layer); }

    internal void Unregister(DrawLayer layer) => layerList.Remove(layer);

    /// <summary>The picture of the screen last left, drawn over the frames after it while it fades.</summary>
    public HeldFrame held { get; } = new();

    /// <summary>Keeps the picture on screen now over the next frames, fading: the next screen comes in under it.</summary>
    public void HoldLastFrame(DrawList shown) => held.Hold(shown);

    /// <summary>Frame step 6.</summary>
    internal void Build(DrawList list, Background background, Logging.DebugLog log, float unscaledDelta = 0f)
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
        held.DrawOver(list, unscaledDelta);
    }
}
