namespace StripSort.Engine.Imaging;

/// <summary>A player's file that cannot become a picture; <see cref="Exception.Message"/> is a short note to show them.</summary>
public sealed class PictureRefusedException : Exception
{
    public PictureRefusedException(string note, Exception? inner = null) : base(note, inner) { }
}
