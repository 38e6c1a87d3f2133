
namespace StripSort.Content;

/// <summary>The two pieces (correct indices in the level's only set) the tutorial has the player drag, in order.</summary>
public sealed record TutorialDefinition(int firstPiece, int secondPiece);
