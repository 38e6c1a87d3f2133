namespace StripSort.Engine.Device;

/// <summary>The host device as the game sees it: platform, network, and opening links in the system.</summary>
/// <remarks>The target frame rate is not here: it is <c>Runtime.targetFrameRate</c>, which the host paces by.</remarks>
public interface IDevice
{
    PlatformKind platform { get; }

    NetworkReachability internetReachability { get; }

    /// <summary>Hands the link to the system to open; returns at once.</summary>
    /// <returns>False when the link was refused or could not be handed over (the reason is logged).</returns>
    bool OpenURL(string url);

    /// <summary>Shows an existing folder of the player's in the system's file manager; returns at once.</summary>
    /// <returns>False when the folder was refused or could not be handed over (the reason is logged).</returns>
    bool OpenFolder(string folder);
}
