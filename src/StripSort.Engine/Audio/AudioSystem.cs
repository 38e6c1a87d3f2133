namespace StripSort.Engine.Audio;

/// <summary>The audio device seen by the game's sources; silent when there is none.</summary>
public sealed class AudioSystem
{
    internal void Update(float unscaledDelta) { }
}
