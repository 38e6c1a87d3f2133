using StripSort.Engine.Hosting;
using StripSort.Engine.Serialization;
using StripSort.Engine.Storage;

namespace StripSort.Content;

/// <summary>The build's configuration from content/build-settings.json: cipher values, publisher, SDK keys, ad units, links.</summary>
/// <remarks>Nothing here is built into the code; a build that must read existing save files keeps the cipher values
/// of the build that wrote them.</remarks>
[Serializable]
public sealed class BuildSettings
{
    /// <summary>The file's name in the installation data folder.</summary>
    public const string FileName = "build-settings.json";

    /// <summary>The save file's cipher key: 32 ASCII characters.</summary>
    public string cipherKey = "";

    /// <summary>The save file's initialisation vector: 16 ASCII characters.</summary>
    public string cipherVector = "";

    /// <summary>The publisher this build is made for, as the integer of the analytics routing.</summary>
    public int publisher;

    /// <summary>The Android application identifier.</summary>
    public string packageName = "";

    /// <summary>The numeric iOS store identifier.</summary>
    public string appleAppId = "";

    public string gameAnalyticsGameKey = "";
    public string gameAnalyticsSecretKey = "";
    public string appsFlyerDevKey = "";
    public string facebookAppId = "";
    public string facebookClientToken = "";

    /// <summary>The ad network's SDK key.</summary>
    public string maxSdkKey = "";

    public string androidInterstitialAdId = "";
    public string androidVideoAdId = "";
    public string androidBannerAdId = "";
    public string iosInterstitialAdId = "";
    public string iosVideoAdId = "";
    public string iosBannerAdId = "";

    /// <summary>The Android store's link to the game's page.</summary>
    public string playStoreUrl = "";

    /// <summary>The iOS store's link to the game's page.</summary>
    public string appStoreUrl = "";

    public string privacyPolicyUrl = "";

    /// <summary>The maker's social page.</summary>
    public string instagramPageUrl = "";

    /// <exception cref="JsonRecordException">The text is not a settings record.</exception>
    public static BuildSettings Parse(string json) => JsonRecords.Read<BuildSettings>(json);

    /// <summary>The settings in an installation data folder.</summary>
    public static BuildSettings Load(FileStore files) => Parse(files.ReadAllText(FileLocation.Install, FileName));

    /// <summary>The settings shipped beside the running executable (its content folder).</summary>
    public static BuildSettings LoadShipped() =>
        Parse(File.ReadAllText(Path.Combine(ShippedContent.Folder, FileName)));
}
