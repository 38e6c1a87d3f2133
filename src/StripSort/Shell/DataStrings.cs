namespace StripSort.Shell;
/// <summary>The preference-store key names.</summary>
public static class DataStrings
{
    /// <summary>1 once the first-level drag tutorial is done; default 0.</summary>
    public const string _Tutorial = "Tutorial";
    /// <summary>Level counter of the level-end flow; default 1.</summary>
    public const string _Level = "Level";
    /// <summary>Float: vertical world position of the level list when a level was started.</summary>
    public const string _LastScrollPos = "LastScrollPosition";
    /// <summary>Music on (1) or off (0); default 1.</summary>
    public const string _MusicVolume = "MusicVolume";
    /// <summary>Sound effects on (1) or off (0); default 1.</summary>
    public const string _SFXVolume = "SFXVolume";
    /// <summary>Haptic feedback on (1) or off (0); default 1.</summary>
    public const string _Vibrations = "Vibrations";
    /// <summary>1 asks the next load of the game scene to open the shop.</summary>
    public const string _OpenShopNextTime = "OpenShopNextTime";
    /// <summary>1 asks the next load of the game scene to show the star requirement of the next chapter.</summary>
    public const string _OpenStarRerquirementPanel = "OpenStarRerquirementPanel";
}
