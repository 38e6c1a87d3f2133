using StripSort.Engine.Scene;

namespace StripSort.Engine.Widgets;

/// <summary>Layout sizes a widget asks of the layout group above it; a negative value means not set.</summary>
public sealed class LayoutElement : Component
{
    [SerializeField] private float minHeightValue = -1f;
    [SerializeField] private float preferredHeightValue = -1f;
    [SerializeField] private bool ignoreLayoutValue;

    public float minHeight { get => minHeightValue; set => Set(ref minHeightValue, value); }

    public float preferredHeight { get => preferredHeightValue; set => Set(ref preferredHeightValue, value); }

    /// <summary>Leaves the widget out of its parent's layout.</summary>
    public bool ignoreLayout
    {
        get => ignoreLayoutValue;
        set
        {
            if (ignoreLayoutValue == value) return;
            ignoreLayoutValue = value;
            ParentChanged();
        }
    }

    protected override void OnEnable() => ParentChanged();

    protected override void OnDisable() => ParentChanged();

    private void Set(ref float field, float value)
    {
        // Writing an equal value, such as -1 over the unset -1, stops here and costs no rebuild.
        if (field == value) return;
        field = value;
        ParentChanged();
    }

    private void ParentChanged()
    {
        // Until the component is awoken, a new value is only stored and no group is marked.
        if (!awoken) return;
        node.parent?.GetComponent<LayoutGroup>()?.SetDirty();
        // A group on this same node is marked along with the parent's.
        node.GetComponent<LayoutGroup>()?.SetDirty();
    }
}
