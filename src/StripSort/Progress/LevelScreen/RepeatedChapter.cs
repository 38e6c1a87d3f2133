using StripSort.Engine.Scene;

namespace StripSort.Progress.LevelScreen;

/// <summary>A repeated chapter of the list: what it copies and where it stands; its node exists while it is made.</summary>
internal sealed class RepeatedChapter
{
    public RepeatedChapter(Node source, int buttonCount, int number, float height)
    {
        this.source = source;
        this.buttonCount = buttonCount;
        this.number = number;
        this.height = height;
    }

    /// <summary>Its node while it is made (a child of the list), null otherwise.</summary>
    public Node? chapter;

    /// <summary>Its height on the list, as its source's.</summary>
    public float height { get; }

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

    /// <summary>Its last node while it is not made but kept to be made again, null otherwise (see
    /// <see cref="LevelScreenManager.KeptChapterBudget"/>).</summary>
    public Node? kept;

    /// <summary>The buttons of <see cref="kept"/>.</summary>
    public Node[]? keptButtons;

    /// <summary>Made because a button of it was asked for, rather than for the view.</summary>
    public bool requested;

    /// <summary>When it was last made or seen near the screen; the chapter seen longest ago is taken down first.</summary>
    public long lastUsed;
}
