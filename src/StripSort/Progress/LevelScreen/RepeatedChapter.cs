using StripSort.Engine.Scene;

namespace StripSort.Progress.LevelScreen;

/// <summary>A repeated chapter of the list: its node always, its contents (heading, buttons, cover) while it is made.</summary>
internal sealed class RepeatedChapter
{
    public RepeatedChapter(Node chapter, Node source, int buttonCount, int number)
    {
        this.chapter = chapter;
        this.source = source;
        this.buttonCount = buttonCount;
        this.number = number;
    }

    /// <summary>The chapter node, a child of the list, sized as its source.</summary>
    public Node chapter { get; }

    /// <summary>The authored chapter whose contents are copied.</summary>
    public Node source { get; }

    public int buttonCount { get; }

    /// <summary>The number in its heading.</summary>
    public int number { get; }

    /// <summary>Index in the button list of its first button.</summary>
    public int firstButton;

    /// <summary>Its place among the repeated chapters.</summary>
    public int index;

    /// <summary>Its buttons while it is made, null otherwise.</summary>
    public Node[]? buttons;

    /// <summary>Made because a button of it was asked for, rather than for the view.</summary>
    public bool requested;

    /// <summary>When it was last made or seen near the screen; the chapter seen longest ago is taken down first.</summary>
    public long lastUsed;
}
