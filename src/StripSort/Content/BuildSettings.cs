using StripSort.Engine.Hosting;
using StripSort.Engine.Security;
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

    /// <summary>Largest settings file read.</summary>
    public const long MaxFileBytes = 1L << 20;

    /// <exception cref="JsonRecordException">The text is not a settings record.</exception>
    public static BuildSettings Parse(string json) => JsonRecords.Read<BuildSettings>(json);

    /// <summary>The settings in an installation data folder.</summary>
    public static BuildSettings Load(FileStore files) => Parse(files.ReadAllText(FileLocation.Install, FileName, MaxFileBytes));

    /// <summary>The settings shipped beside the running executable (its content folder).</summary>
    public static BuildSettings LoadShipped() =>
        Parse(RegularFile.ReadAllText(Path.Combine(ShippedContent.Folder, FileName), MaxFileBytes));

    /// <summary>Why the save file's cipher cannot work with these values, or null when it can.</summary>
    /// <remarks>Checked at start: a wrong key would otherwise only show at the first save, after the player
    /// has played. The message never shows the values, which are secrets of the build.</remarks>
    public string? CipherProblem() =>
        CipherValueProblem("cipherKey", cipherKey, AesCipher.KeyLength) ?? CipherValueProblem("cipherVector", cipherVector, AesCipher.VectorLength);

    private static string? CipherValueProblem(string name, string? value, int length)
    {
        if (string.IsNullOrEmpty(value)) return $"content/{FileName}: \"{name}\" is missing; it must be {length} ASCII characters";
        foreach (var c in value)
            if (c > 0x7F || char.IsControl(c)) return $"content/{FileName}: \"{name}\" must be {length} ASCII characters, and it holds other characters";
        if (value.Length != length) return $"content/{FileName}: \"{name}\" must be {length} ASCII characters, not {value.Length}";
        return null;
    }
}
