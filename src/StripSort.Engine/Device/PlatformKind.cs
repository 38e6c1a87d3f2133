namespace StripSort.Engine.Device;

/// <summary>The platform the game's platform switches test; every desktop system is <see cref="Other"/>.</summary>
public enum PlatformKind
{
    Other = 0,
    Android = 1,
    IPhonePlayer = 2,
}
