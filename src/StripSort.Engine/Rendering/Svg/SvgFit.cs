namespace StripSort.Engine.Rendering.Svg;

/// <summary>How a picture fills the requested bitmap size.</summary>
public enum SvgFit
{
    /// <summary>Scaled uniformly to fit, centred; the margins stay transparent.</summary>
    PreserveAspect,
    /// <summary>Scaled on each axis to fill the whole bitmap.</summary>
    Stretch,
}
